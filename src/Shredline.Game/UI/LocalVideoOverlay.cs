using System.Globalization;
using Shredline.Engine.UI;
using Shredline.Game.Content;
using Shredline.Game.Platform;
using Shredline.Game.Services;

namespace Shredline.Game.UI;

/// <summary>
/// The desktop's own video ads: while the local ad network plays an ad, a full-window card covers
/// the game with our promo, a countdown and a bar that fills up, and a close button. Closing a
/// rewarded video before its end counts as cancelled (it pays nothing); an interstitial offers its
/// close button once it may be skipped. The card only reads the network and calls its Close.
/// </summary>
public sealed class LocalVideoOverlay : Component
{
    /// <summary>Above the game's canvases and the please-wait overlay, below the consent notice.</summary>
    public const int CanvasSortOrder = 900;

    /// <summary>Width the promo's car icon travels across the card, in canvas units.</summary>
    public const float CarTravel = 760f;

    public GameObject? root;
    public Label? countdownText;
    /// <summary>The bar that fills as the ad plays: its right anchor follows the share played.</summary>
    public RectTransform? progressFill;
    public Button? closeButton;
    public RectTransform? movingCar;

    private int shownSeconds = -1;
    private AdFormat shownFormat;

    /// <summary>The network whose ads this card shows; the facade's when not set (tests set their own).</summary>
    public IAdNetwork? network;

    private IAdNetwork? Network => network ?? Zarkit.Existing?.Platform.Ads;

    /// <summary>An ad is on screen.</summary>
    public bool IsPlaying => root.IsAlive() && root.ActiveSelf;

    protected override void Awake()
    {
        closeButton?.OnClick.AddListener(Close);
        if (root.IsAlive()) root.SetActive(false);
    }

    protected override void Update()
    {
        var playing = Network?.Playing;
        // Interstitials have their promo card of their own (AdOverlay).
        if (playing is null || playing.Format != AdFormat.Rewarded)
        {
            if (root.IsAlive() && root.ActiveSelf) root.SetActive(false);
            shownSeconds = -1;
            return;
        }
        if (root.IsAlive() && !root.ActiveSelf) root.SetActive(true);

        double now = GameHost.Current?.Clock.RealTime ?? 0;
        double left = playing.Remaining(now);
        double elapsed = Math.Clamp(now - playing.StartedAt, 0, playing.Duration);
        int seconds = (int)Math.Ceiling(left);
        if (seconds != shownSeconds || playing.Format != shownFormat)
        {
            shownSeconds = seconds;
            shownFormat = playing.Format;
            if (countdownText.IsAlive())
                countdownText.Text = GameTexts.Format(playing.Format == AdFormat.Rewarded ? GameTexts.VideoRewardIn : GameTexts.VideoEndsIn,
                    seconds.ToString(CultureInfo.InvariantCulture));
        }
        float share = playing.Duration > 0 ? (float)(elapsed / playing.Duration) : 1f;
        if (progressFill.IsAlive()) progressFill.AnchorMax = new Vector2(share, 1f);
        if (movingCar.IsAlive())
            movingCar.AnchoredPosition = new Vector2(-CarTravel / 2f + CarTravel * share, movingCar.AnchoredPosition.Y);
        bool closable = playing.Format == AdFormat.Rewarded || elapsed >= playing.SkippableAfter;
        if (closeButton.IsAlive() && closeButton.GameObject.ActiveSelf != closable) closeButton.GameObject.SetActive(closable);
    }

    /// <summary>The close button: ends the ad now (a rewarded video closed before its end pays nothing).</summary>
    public void Close() => Network?.Close();
}
