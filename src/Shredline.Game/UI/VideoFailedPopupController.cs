using Shredline.Engine.UI;
using Shredline.Game.Core;

namespace Shredline.Game.UI;

/// <summary>
/// Tells the player why a rewarded video paid nothing: none could be shown, or it was closed before
/// its end. The popup lies over the please-wait overlay; its OK closes both.
/// </summary>
public sealed class VideoFailedPopupController : Singleton<VideoFailedPopupController>
{
    /// <summary>The please-wait overlay, closed with the popup.</summary>
    public GameObject? adLoadingScreen;
    public GameObject? popupContent;
    public GameObject? videoFailedText;
    public GameObject? videoCanceledText;
    public Button? okButton;

    public bool IsShown => popupContent.IsAlive() && popupContent.ActiveSelf;

    /// <summary>The message of the popup on screen (null when none is).</summary>
    public PopupType? Shown { get; private set; }

    protected override void Awake()
    {
        okButton?.OnClick.AddListener(OkButtonPressed);
        if (popupContent.IsAlive()) popupContent.SetActive(false);
    }

    public void ShowPopup(PopupType type)
    {
        if (popupContent.IsAlive()) popupContent.SetActive(true);
        if (videoFailedText.IsAlive()) videoFailedText.SetActive(type == PopupType.videoFailed);
        if (videoCanceledText.IsAlive()) videoCanceledText.SetActive(type == PopupType.videoCanceled);
        Shown = type;
    }

    public void ClosePopup()
    {
        if (popupContent.IsAlive()) popupContent.SetActive(false);
        if (adLoadingScreen.IsAlive()) adLoadingScreen.SetActive(false);
        Shown = null;
    }

    /// <summary>Bound to the popup's OK button.</summary>
    public void OkButtonPressed() => ClosePopup();
}
