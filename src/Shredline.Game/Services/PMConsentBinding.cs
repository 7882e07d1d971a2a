/*
 * Opens the consent notice through the run's plugin, or the in-game panel when none is set, and
 * tracks whether it is visible. The state lives in ServicesRun, so it belongs to the current run.
 * The outcome travels back as a message to PMConsentManager; the panel calls OnConsentClosed
 * before sending its own.
 */
namespace Shredline.Game.Services;

/// <summary>The bridge to the consent notice.</summary>
public static class PMConsentBinding
{
    public const string NativeConsentClosedKey = "PM_NATIVE_CONSENT_CLOSED";

    /// <summary>This run's notice is on screen.</summary>
    public static bool isConsentVisible
    {
        get => ServicesRun.Current.isConsentVisible;
        set => ServicesRun.Current.isConsentVisible = value;
    }

    /// <summary>Shows this run's notice; the in-game notice panel unless something else is set (tests).</summary>
    public static IConsentNoticePlugin? Plugin
    {
        get => ServicesRun.Current.consentPlugin;
        set => ServicesRun.Current.consentPlugin = value;
    }

    public static void Initialize() => isConsentVisible = false;

    public static void OnConsentClosed() => isConsentVisible = false;

    public static void ShowNativeConsent(string title, string message, string accept, string privacy, string tos,
        string privacyURL, string tosURL, bool changeConsents = false)
    {
        // With changeConsents set and a stored value of 1, nothing is shown and the close message
        // goes out at once, so the waiting listener still gets its answer.
        if (changeConsents && Prefs.GetInt(NativeConsentClosedKey, 0) == 1)
        {
            PMConsentManager.SendMessage(PMConsentManager.ObjectName, nameof(PMConsentManager.NativeConsentClose), "");
            return;
        }
        // Set before the popup, so a plugin that closes within the call leaves it false.
        isConsentVisible = true;
        var plugin = Plugin ?? ConsentNoticePanel.Plugin;
        try
        {
            plugin.ShowNativePopup(title, message, accept, privacy, tos, privacyURL, tosURL);
        }
        catch (Exception e)
        {
            Log.Exception(e, "showing the consent notice");
            // Cleared before the message, so its listeners already see the notice as gone.
            isConsentVisible = false;
            PMConsentManager.SendMessage(PMConsentManager.ObjectName, nameof(PMConsentManager.LoadConsentFail), e.Message);
        }
    }
}
