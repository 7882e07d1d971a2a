namespace Shredline.Game.Services;

/// <summary>
/// What shows the consent notice: the seven texts in, and later one of two messages back to the object
/// "PMConsentManager": "NativeConsentClose" when the player accepts, "LoadConsentFail" when the
/// notice cannot be shown.
/// </summary>
public interface IConsentNoticePlugin
{
    void ShowNativePopup(string title, string message, string accept, string privacy, string tos, string privacyURL, string tosURL);
}
