/*
 * Draws the ad card and the banner strip by polling. Create builds every widget hidden and
 * registers the overlay in AdsRun; from then on each Update calls Refresh, which reads the
 * network's current playback and the banner slot and shows, updates or hides the two parts. The
 * fields shown and bannerShownAs remember what is already on screen, so a promo is picked and
 * filled in only when the ad or the slot's state changes, while the countdown and progress bar
 * follow the clock. Close passes the player's click to the network and then refreshes, so the
 * network stays the source of truth.
 */
using System.Globalization;
using Shredline.Engine.UI;
using Shredline.Game.Content;
using Shredline.Game.Platform;

namespace Shredline.Game.Services;

/// <summary>
/// The desktop's own interstitial and banner, drawn over the game: while the local ad network plays
/// an interstitial, a full-window promo card (a map or a car still ahead) with a countdown and, once
/// the ad may be skipped, a close button; while a banner is up, a promo strip along the bottom edge,
/// tagged as the ad network's or as our cross-promotion. The card only reads the network and the
/// banner slot and calls the network's Close. One per run, kept across scene loads.
/// </summary>
public sealed class AdOverlay : Component
{
    public const string ObjectName = "AdOverlay";

    /// <summary>Above the game's canvases and its video card, below the consent notice.</summary>
    public const int CanvasSortOrder = 950;

    public const float BannerHeight = 170f;

    /// <summary>
    /// Full size of the progress bar. The track uses it as it stands, and ShowCard scales the
    /// fill's width from it, so both stay in step when it changes.
    /// </summary>
    private static readonly Vector2 ProgressSize = new(840f, 18f);

    /// <summary>
    /// The widgets are null until Build has run, and Refresh uses card without a check, so Build
    /// must come before the first Update. Create sees to that order.
    /// </summary>
    private GameObject card = null!;
    private Label cardTag = null!;
    private Label title = null!;
    private Label body = null!;
    private Label countdown = null!;
    private Image progress = null!;
    private GameObject mapPicture = null!;
    private Image sky = null!, horizon = null!, ground = null!, road = null!, laneMark = null!;
    private GameObject carPicture = null!;
    private Image carBody = null!, carCabin = null!, carStripe = null!, wheelBack = null!, wheelFront = null!, rimBack = null!, rimFront = null!;

    private GameObject banner = null!;
    private Label bannerTag = null!;
    private Label bannerLine = null!;
    private Image bannerSwatch = null!, bannerSwatchLow = null!;

    /// <summary>
    /// The playback the card was filled for, compared by reference: a new playback object counts as
    /// a new ad even when its values are equal.
    /// </summary>
    private AdPlayback? shown;
    /// <summary>
    /// The second count last handled. A count still to be shown is at least 1, so -1 never matches
    /// one and forces the text to be written.
    /// </summary>
    private int shownSeconds = -1;
    /// <summary>
    /// Three states: null for no banner, false for the ad network's, true for cross-promotion.
    /// ShowBanner runs only when this differs from the slot.
    /// </summary>
    private bool? bannerShownAs;
    /// <summary>
    /// Counts picks for card and banner together, so each new promo of either kind gets the next
    /// number.
    /// </summary>
    private int turn;

    public Button CloseButton { get; private set; } = null!;

    /// <summary>The overlay of this run, if it has been made.</summary>
    public static AdOverlay? Current => AdsRun.Current.Overlay is { } o && o.IsAlive() ? o : null;

    /// <summary>The network whose ads are drawn; the facade's unless set (tests).</summary>
    public IAdNetwork? Network { get; set; }

    /// <summary>
    /// Looked up on each read, so a facade that starts later is found without rewiring. With
    /// neither a set network nor a facade it is null, and Refresh then treats the card as having no
    /// ad.
    /// </summary>
    private IAdNetwork? Ads => Network ?? Zarkit.Existing?.Platform.Ads;

    /// <summary>An interstitial card is up.</summary>
    public bool IsCardShown => card.ActiveSelf;

    public bool IsBannerShown => banner.ActiveSelf;

    /// <summary>The card's close button is offered.</summary>
    public bool IsClosable => IsCardShown && CloseButton.GameObject.ActiveSelf;

    /// <summary>What the card or banner shows now.</summary>
    public PromoCard? CardPromo { get; private set; }
    public PromoCard? BannerPromo { get; private set; }

    /// <summary>
    /// Hiding does not clear the labels, so these keep the last promo's words; check IsCardShown or
    /// IsBannerShown before relying on them.
    /// </summary>
    public string Title => title.Text;
    public string BannerText => bannerLine.Text;
    public string BannerTag => bannerTag.Text;

    /// <summary>An interstitial covers the game (nothing beneath takes a tap).</summary>
    public static bool IsAdOnScreen => Current is { IsCardShown: true };

    /// <summary>Closes the interstitial when its close button is offered, as the player's click would (the autoplay driver calls it).</summary>
    public static bool CloseIfSkippable()
    {
        // True means the close was passed on to the network; with no overlay, or with the button
        // not yet offered, nothing happens and the result is false.
        var overlay = Current;
        if (overlay is null || !overlay.IsClosable) return false;
        overlay.Close();
        return true;
    }

    /// <summary>The close button.</summary>
    public void Close()
    {
        // Guards calls from code as well as clicks: an ad that can't be skipped yet is left
        // running.
        if (!IsClosable) return;
        Ads?.Close();
        // Reads the network again at once, so the card follows the close in this call and not only
        // at the next Update.
        Refresh();
    }

    protected override void Update() => Refresh();

    /// <summary>Brings the card and the banner in line with the network and the banner slot.</summary>
    public void Refresh()
    {
        var ads = Ads;
        var playing = ads?.Playing;
        // Only an interstitial gets a card. Any other format, or no playback, takes down a card
        // that is still up.
        if (playing is { Format: AdFormat.Interstitial }) ShowCard(playing);
        else if (card.ActiveSelf || shown is not null) HideCard();

        // A living banner mechanism decides alone, even if the network also reports a banner.
        // Without one, a banner shown by the network counts as false (an ad, not cross-promotion),
        // and anything else is null.
        bool? slot = AdsRun.Current.Banner is { } mechanism && mechanism.IsAlive() ? mechanism.IsCrossPromoShown
            : ads is { IsBannerShown: true } ? false : null;
        if (slot != bannerShownAs) ShowBanner(slot);
    }

    /// <summary>
    /// Runs on every refresh while an interstitial plays: the first part only for a new ad, the
    /// rest each time to move the countdown, button and bar.
    /// </summary>
    private void ShowCard(AdPlayback playing)
    {
        double now = GameHost.Current?.Clock.RealTime ?? 0;
        if (!ReferenceEquals(playing, shown))
        {
            shown = playing;
            shownSeconds = -1;
            CardPromo = PromoCard.Pick(turn++);
            FillCard(CardPromo);
            card.SetActive(true);
        }
        // Keeps the time within the ad's length, so a clock that reads 0 because no host runs
        // gives 0 and not a negative time. Duration must not be negative, or Clamp throws.
        double elapsed = Math.Clamp(now - playing.StartedAt, 0, playing.Duration);
        bool closable = elapsed >= playing.SkippableAfter;
        if (CloseButton.GameObject.ActiveSelf != closable) CloseButton.GameObject.SetActive(closable);
        // Rounds up so the countdown never shows 0 while the player still has to wait: skippable
        // after 5 s with 3.2 s elapsed leaves 1.8 s and shows 2.
        int seconds = (int)Math.Ceiling(closable ? playing.Remaining(now) : playing.SkippableAfter - elapsed);
        // The second test catches a countdown whose visibility is out of date, since it must be
        // visible exactly when the close button is not.
        if (seconds != shownSeconds || countdown.GameObject.ActiveSelf == closable)
        {
            shownSeconds = seconds;
            countdown.GameObject.SetActive(!closable);
            if (!closable) countdown.Text = GameTexts.Format(GameTexts.PromoSkipIn, seconds.ToString(CultureInfo.InvariantCulture));
        }
        // 15 s into a 30 s ad gives 0.5, a fill 420 wide out of 840. A zero length counts as
        // complete, which avoids dividing by zero.
        float share = playing.Duration > 0 ? (float)(elapsed / playing.Duration) : 1f;
        progress.RectTransform!.SizeDelta = new Vector2(ProgressSize.X * share, ProgressSize.Y);
    }

    private void HideCard()
    {
        // Forgetting the playback makes the next interstitial count as new, so it gets its own
        // promo and a fresh countdown.
        shown = null;
        shownSeconds = -1;
        CardPromo = null;
        card.SetActive(false);
    }

    private void FillCard(PromoCard promo)
    {
        cardTag.Text = GameTexts.Get(GameTexts.PromoAd);
        title.Text = promo.Title;
        body.Text = promo.Body;
        // The car decides which picture shows; a promo without one gets the map picture.
        bool isCar = promo.Car is not null;
        mapPicture.SetActive(!isCar);
        carPicture.SetActive(isCar);
        if (promo.Map is { } map)
        {
            var p = map.Palette;
            sky.Color = p.SkyTop;
            horizon.Color = p.SkyHorizon;
            ground.Color = p.Ground;
            road.Color = p.Road;
            laneMark.Color = p.LaneMarks;
        }
        if (promo.Car is { } car)
        {
            carBody.Color = car.Body;
            carCabin.Color = car.Cabin;
            carStripe.Color = car.Accent;
            // Set both ways because the same widgets serve every promo; a striped car's bar would
            // otherwise stay on the next plain one.
            carStripe.GameObject.SetActive(car.Stripes);
            wheelBack.Color = wheelFront.Color = car.Tyre;
            rimBack.Color = rimFront.Color = car.Rim;
        }
    }

    private void ShowBanner(bool? crossPromo)
    {
        // Recorded before the early return, so the hidden state is remembered too and Refresh
        // doesn't hide the strip again each frame.
        bannerShownAs = crossPromo;
        if (crossPromo is not { } cross)
        {
            BannerPromo = null;
            banner.SetActive(false);
            return;
        }
        BannerPromo = PromoCard.Pick(turn++);
        bannerTag.Text = GameTexts.Get(cross ? GameTexts.PromoCrossPromo : GameTexts.PromoAd);
        bannerLine.Text = BannerPromo.BannerLine;
        // Upper colour of the swatch, the lower one following below: the car's if there is one,
        // else the map's, else the theme's.
        bannerSwatch.Color = BannerPromo.Car?.Cabin ?? BannerPromo.Map?.Palette.SkyHorizon ?? UiTheme.Accent;
        bannerSwatchLow.Color = BannerPromo.Car?.Body ?? BannerPromo.Map?.Palette.Ground ?? UiTheme.AccentDark;
        banner.SetActive(true);
    }

    /// <summary>Makes the overlay (nothing shown) on its own canvas.</summary>
    public static AdOverlay Create()
    {
        // Makes a new overlay on every call and puts it in the run's slot without looking for an
        // old one; AdsController calls it only when the slot is null.
        var canvasGo = new GameObject(ObjectName, null, rectTransform: true);
        Object.DontDestroyOnLoad(canvasGo);
        var canvas = canvasGo.AddComponent<Canvas>();
        canvas.SortOrder = CanvasSortOrder;
        canvasGo.AddComponent<GraphicRaycaster>();
        var overlay = canvasGo.AddComponent<AdOverlay>();
        overlay.Build(canvasGo.Transform);
        // Registered only after Build, so Current never hands out an overlay whose widgets are
        // missing.
        AdsRun.Current.Overlay = overlay;
        return overlay;
    }

    private void Build(Transform canvas)
    {
        card = UiFactory.Group("InterstitialCard", canvas);
        card.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.85f);

        var panel = UiFactory.Ui("Card", card.Transform);
        UiFactory.Place(panel, UiFactory.Center, UiFactory.Center, Vector2.Zero, new Vector2(940f, 1440f));
        panel.AddComponent<Image>().Color = UiTheme.PanelMid;

        var tagBack = UiFactory.Ui("TagBack", panel.Transform);
        UiFactory.Place(tagBack, UiFactory.Center, UiFactory.Center, new Vector2(-380f, 660f), new Vector2(120f, 64f));
        tagBack.AddComponent<Image>().Color = UiTheme.Accent;
        cardTag = UiFactory.AddLabel("Tag", panel.Transform, "", new Vector2(-380f, 660f), new Vector2(140f, 70f), UiTheme.TextSmall, UiTheme.Outline, bold: true);

        countdown = UiFactory.AddLabel("Countdown", panel.Transform, "", new Vector2(270f, 660f), new Vector2(360f, 70f), UiTheme.TextSmall, UiTheme.TextMuted);

        mapPicture = UiFactory.Ui("MapPicture", panel.Transform);
        UiFactory.Place(mapPicture, UiFactory.Center, UiFactory.Center, new Vector2(0f, 250f), new Vector2(840f, 660f));
        // Sky and ground each fill half of the 660-high picture and meet at its middle; the
        // horizon band covers the lowest 80 units of the sky, and road and lane mark lie on the
        // ground.
        sky = Block("Sky", mapPicture.Transform, new Vector2(0f, 165f), new Vector2(840f, 330f));
        horizon = Block("Horizon", mapPicture.Transform, new Vector2(0f, 40f), new Vector2(840f, 80f));
        ground = Block("Ground", mapPicture.Transform, new Vector2(0f, -165f), new Vector2(840f, 330f));
        road = Block("Road", mapPicture.Transform, new Vector2(0f, -165f), new Vector2(300f, 330f));
        laneMark = Block("LaneMark", mapPicture.Transform, new Vector2(0f, -165f), new Vector2(18f, 330f));

        carPicture = UiFactory.Ui("CarPicture", panel.Transform);
        UiFactory.Place(carPicture, UiFactory.Center, UiFactory.Center, new Vector2(0f, 250f), new Vector2(840f, 660f));
        Block("Backdrop", carPicture.Transform, Vector2.Zero, new Vector2(840f, 660f)).Color = UiTheme.PanelDark;
        Block("Floor", carPicture.Transform, new Vector2(0f, -250f), new Vector2(840f, 160f)).Color = UiTheme.Outline;
        carCabin = Block("Cabin", carPicture.Transform, new Vector2(-30f, 20f), new Vector2(330f, 150f));
        carBody = Block("Body", carPicture.Transform, new Vector2(0f, -90f), new Vector2(640f, 150f));
        carStripe = Block("Stripe", carPicture.Transform, new Vector2(0f, -90f), new Vector2(640f, 26f));
        wheelBack = Disc("WheelBack", carPicture.Transform, new Vector2(-200f, -170f), 150f);
        wheelFront = Disc("WheelFront", carPicture.Transform, new Vector2(200f, -170f), 150f);
        rimBack = Disc("RimBack", carPicture.Transform, new Vector2(-200f, -170f), 70f);
        rimFront = Disc("RimFront", carPicture.Transform, new Vector2(200f, -170f), 70f);

        title = UiFactory.AddLabel("Title", panel.Transform, "", new Vector2(0f, -170f), new Vector2(860f, 120f), UiTheme.TextTitle, UiTheme.Accent, bold: true);
        title.AutoSize = true;
        title.FontSizeMax = UiTheme.TextTitle;
        body = UiFactory.AddLabel("Body", panel.Transform, "", new Vector2(0f, -320f), new Vector2(820f, 160f), UiTheme.TextBody, UiTheme.Text);
        body.Wrap = true;

        var bar = UiFactory.Ui("Progress", panel.Transform);
        UiFactory.Place(bar, UiFactory.Center, UiFactory.Center, new Vector2(0f, -450f), ProgressSize);
        bar.AddComponent<Image>().Color = UiTheme.PanelDark;
        var fill = UiFactory.Ui("Fill", bar.Transform);
        // Anchor and pivot sit at the left edge, so changing only the width in ShowCard makes the
        // bar grow to the right. It starts at width 0.
        UiFactory.Place(fill, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(0f, ProgressSize.Y), pivot: new Vector2(0f, 0.5f));
        progress = fill.AddComponent<Image>();
        progress.RaycastTarget = false;
        progress.Color = UiTheme.Accent;

        var close = UiFactory.Ui("Close", panel.Transform);
        UiFactory.Place(close, UiFactory.Center, UiFactory.Center, new Vector2(0f, -590f), new Vector2(460f, 140f));
        close.AddComponent<Image>().Color = UiTheme.Positive;
        CloseButton = close.AddComponent<Button>();
        CloseButton.OnClick.AddListener(Close);
        UiFactory.AddLabel("Label", close.Transform, GameTexts.Get(GameTexts.PromoClose), Vector2.Zero, new Vector2(440f, 130f), UiTheme.TextBody, UiTheme.Outline, bold: true);
        // Everything starts hidden, which matches the empty shown and bannerShownAs; a first
        // Refresh with no ad and no banner then has nothing to change.
        close.SetActive(false);
        card.SetActive(false);

        banner = UiFactory.Ui("Banner", canvas);
        // Anchored to both bottom corners with no extra width, the strip spans the canvas; raising
        // its centre by half its height, 85, rests it on the bottom edge.
        UiFactory.Place(banner, new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, BannerHeight / 2f), new Vector2(0f, BannerHeight));
        var strip = banner.AddComponent<Image>();
        strip.Color = UiTheme.PanelDark;
        var swatchGo = UiFactory.Ui("Swatch", banner.Transform);
        UiFactory.Place(swatchGo, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(95f, 0f), new Vector2(130f, 130f));
        bannerSwatch = swatchGo.AddComponent<Image>();
        bannerSwatch.RaycastTarget = false;
        bannerSwatchLow = Block("Low", swatchGo.Transform, new Vector2(0f, -32f), new Vector2(130f, 66f));
        var bannerTagGo = UiFactory.Ui("Tag", banner.Transform);
        UiFactory.Place(bannerTagGo, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(330f, -34f), new Vector2(300f, 48f));
        bannerTag = UiFactory.AddLabel(bannerTagGo, "", 30f, UiTheme.Accent, bold: true, alignment: TextAlignment.Left);
        var lineGo = UiFactory.Ui("Line", banner.Transform);
        // Stretches with the strip: 250 narrower and shifted by 95, it runs from 220 units off the
        // left edge, clear of the swatch that ends at 160, to 30 off the right.
        UiFactory.Place(lineGo, new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(95f, -18f), new Vector2(-250f, 110f));
        bannerLine = UiFactory.AddLabel(lineGo, "", UiTheme.TextSmall, UiTheme.Text, bold: true, alignment: TextAlignment.Left);
        bannerLine.Wrap = true;
        bannerLine.AutoSize = true;
        bannerLine.FontSizeMin = 24f;
        bannerLine.FontSizeMax = UiTheme.TextSmall;
        banner.SetActive(false);
    }

    private static Image Block(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var go = UiFactory.Ui(name, parent);
        UiFactory.Place(go, UiFactory.Center, UiFactory.Center, position, size);
        var image = go.AddComponent<Image>();
        // Decoration must not take clicks, so its pictures are left out of the raycast.
        image.RaycastTarget = false;
        return image;
    }

    private static Image Disc(string name, Transform parent, Vector2 position, float size)
    {
        var image = Block(name, parent, position, new Vector2(size, size));
        image.Sprite = SpriteNames.Disc;
        return image;
    }

    protected override void OnDestroy()
    {
        // Clears the slot only if it still holds this overlay, so a late destroy can't remove a
        // newer one.
        if (AdsRun.Current.Overlay == this) AdsRun.Current.Overlay = null;
    }
}
