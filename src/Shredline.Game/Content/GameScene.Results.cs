/*
 * Builds the objects for the end of a race and for rewarded videos, and hands references to them
 * to the components that run them. BuildResults is the entry point: it hangs the results panel on
 * the main canvas, then has ResultsLayout make two more canvases, one for waiting and messages,
 * one for the video card. Each builder first creates the visual tree, then adds a controller and
 * fills its fields. Texts that depend on the race or the video start empty, and several elements
 * start hidden, so the controllers must fill and switch them. Plate, ButtonPlate and Count are the
 * shared building blocks and keep no state.
 */
using Shredline.Engine.UI;
using Shredline.Game.Economy;
using Shredline.Game.UI;

namespace Shredline.Game.Content;

// The results of a race: the card with the outcome, the counts and the coin buttons, which slides in
// from the right once the race is scored, and the next-level view with the next map's preview. Also
// the rewarded videos' parts: the upgrade offer's owner, the please-wait overlay with the popup that
// says why a video paid nothing, and the card that plays the desktop's own video ads.
public static partial class GameScene
{
    /// <summary>
    /// Reads MainCanvas, MainUI, Managers and BonusPanel from the context, so they have to be in
    /// place before this step. The finished panel is stored in MainUI, which is how the rest of the
    /// interface reaches it.
    /// </summary>
    static partial void BuildResults(GameSceneContext ctx)
    {
        var panel = ResultsLayout.BuildPanel(ctx.MainCanvas.Transform);
        ctx.MainUI.finishLevelPanelController = panel;

        // These two return nothing and take no parent: each makes a root canvas of its own, so its
        // sort order is independent of the main canvas.
        ResultsLayout.BuildWaitingCanvas();
        ResultsLayout.BuildVideoOverlay();
        var upgrades = new GameObject("AdsForUpgradeButtons", ctx.Managers.Transform).AddComponent<AdsForUpgradeButtons>();
        // The reference is copied once. Giving the context another BonusPanel later would not
        // change the one held here.
        upgrades.panel = ctx.BonusPanel;
    }

    private static class ResultsLayout
    {
        /// <summary>
        /// Passed to Place as both anchors, which makes each plate's position an offset from its
        /// parent's centre, with y pointing up.
        /// </summary>
        private static readonly Vector2 Mid = UiFactory.Center;
        /// <summary>
        /// Reaches 690 units above and below its centre. The title ends at 560 + 75 = 635 and the
        /// lowest button at -420 - 75 = -495, so both stay inside.
        /// </summary>
        private static readonly Vector2 CardSize = new(920f, 1380f);
        private static readonly Vector2 WideButton = new(780f, 190f);
        /// <summary>
        /// Shares its name with the Button component. As a type argument, as in
        /// AddComponent&lt;Button&gt;, the name means the component; in an expression it means this
        /// size.
        /// </summary>
        private static readonly Vector2 Button = new(600f, 150f);

        /// <summary>Sort order of the please-wait overlay: over the game's canvases, under the video card.</summary>
        public const int WaitingSortOrder = 800;

        /// <summary>
        /// Gathers the card's parts in one EndPanelElements while building, and gives it to the
        /// controller at the end. A new element that the controller must change has to be stored
        /// there too.
        /// </summary>
        public static FinishLevelPanelController BuildPanel(Transform canvas)
        {
            var panelGo = UiFactory.Group("FinishLevelPanel", canvas);
            panelGo.AddComponent<GraphicRaycaster>();
            var e = new EndPanelElements();

            // The outcome, counts and coin buttons are children of this plate, so moving
            // BackgroundPanel moves them together. The next-level view is its sibling and does not
            // move with it.
            var card = Plate("BackgroundPanel", panelGo.Transform, Vector2.Zero, CardSize, SpriteNames.PanelCard, UiTheme.PanelDark);
            e.BackgroundPanel = card.RectTransform;
            var t = card.Transform;

            e.WinText = UiFactory.AddLabel("WinText", t, GameTexts.Get(GameTexts.YouWin), new Vector2(0f, 560f), new Vector2(860f, 150f), UiTheme.TextTitle * 1.2f, UiTheme.Accent, bold: true);
            e.FailText = UiFactory.AddLabel("FailText", t, GameTexts.Get(GameTexts.Shredded), new Vector2(0f, 560f), new Vector2(860f, 150f), UiTheme.TextTitle * 1.2f, UiTheme.Negative, bold: true);
            // Win and fail texts occupy the same rectangle, so only one of them may be active at a
            // time. The card starts in its winning form.
            e.FailText.GameObject.SetActive(false);

            UiFactory.AddLabel("DistanceCaption", t, GameTexts.Get(GameTexts.Distance), new Vector2(0f, 440f), new Vector2(800f, 60f), UiTheme.TextSmall, UiTheme.TextMuted, bold: true);
            e.Distance = UiFactory.AddLabel("Distance", t, "0", new Vector2(0f, 350f), new Vector2(800f, 130f), UiTheme.TextTitle * 1.3f, UiTheme.Text, bold: true);
            e.BestDistance = UiFactory.AddLabel("BestDistance", t, "", new Vector2(0f, 250f), new Vector2(820f, 70f), UiTheme.TextBody, FinishLevelPanelController.BestColor, bold: true);
            var pulse = e.BestDistance.GameObject.AddComponent<UpdateSizeOfText>();
            pulse.multi = 3;
            pulse.amplitude = 0.12f;
            // Only the pulse is off at first; the label itself stays active with an empty text.
            // The component goes into the elements as well, so that it can be switched on without
            // a lookup.
            pulse.Enabled = false;
            e._updateSizeOfTextInBestDistance = pulse;

            // The value labels are 290 wide and their centres 290 apart, so the three columns meet
            // without overlapping: -435 to -145, -145 to 145, 145 to 435. A wider label or a
            // fourth column needs new spacing.
            e.Reward = Count(t, "Reward", GameTexts.ResultsCoins, -290f);
            e.UpgradeCoins = Count(t, "UpgradeCoins", GameTexts.ResultsBonus, 0f);
            e.Stunts = Count(t, "Stunts", GameTexts.ResultsStunts, 290f);

            // The video offer: the multiplier and what it pays.
            var multiplied = Plate("MultipliedCoinsButton", t, new Vector2(0f, -190f), WideButton, SpriteNames.PanelPill, UiTheme.Accent);
            multiplied.AddComponent<Button>();
            e.MultipliedCoinsButton = multiplied.RectTransform;
            UiFactory.AddLabel("VideoIcon", multiplied.Transform, SpriteNames.Inline.Tag(SpriteNames.Inline.Video), new Vector2(-300f, 0f), new Vector2(120f, 120f), 96f, UiTheme.Outline);
            e.MultiplierText = UiFactory.AddLabel("MultiplierText", multiplied.Transform, "", new Vector2(-170f, 0f), new Vector2(160f, 130f), UiTheme.TextTitle, UiTheme.Outline, bold: true);
            // Ends at 150 + 220 = 370, just inside the pill's half width of 390, so a longer
            // amount has little room to grow.
            e.MultipliedCoinsText = UiFactory.AddLabel("MultipliedCoinsText", multiplied.Transform, "", new Vector2(150f, 0f), new Vector2(440f, 130f), UiTheme.TextTitle, UiTheme.Outline, bold: true);

            // After the video: what it paid, in the offer's place.
            var earned = Plate("EarnedScore", t, new Vector2(0f, -190f), WideButton, SpriteNames.PanelPill, UiTheme.PanelMid);
            // A pill without a Button, shown for reading only, so it is taken out of pointer hits.
            // The Image is there because Plate adds one to each object it makes.
            earned.GetComponent<Image>()!.RaycastTarget = false;
            e.EarnedScore = earned.RectTransform;
            e.EarnedScoreText = UiFactory.AddLabel("EarnedScoreText", earned.Transform, "", Vector2.Zero, new Vector2(740f, 150f), UiTheme.TextLarge, UiTheme.Accent, bold: true);
            earned.SetActive(false);

            // This button, NextLevelButton and ContinueCoinsButton have the same place and size.
            // Just this one starts active; showing another means hiding it first, or they would
            // lie on top of each other.
            var normal = ButtonPlate("NormalCoinsButton", t, new Vector2(0f, -420f), UiTheme.PanelMid, "", UiTheme.Text, out var normalText);
            e.NormalCoinsButton = normal.RectTransform;
            e.NormalCoinsText = normalText;

            var next = ButtonPlate("NextLevelButton", t, new Vector2(0f, -420f), UiTheme.Positive, GameTexts.Get(GameTexts.NextLevel), UiTheme.Outline, out var nextText);
            e.NextLevelButton = next.RectTransform;
            e.NextLevelText = nextText;
            next.SetActive(false);

            // The caption is fixed here, so the label is discarded instead of being kept in the
            // elements as the other two are.
            var cont = ButtonPlate("ContinueCoinsButton", t, new Vector2(0f, -420f), UiTheme.Accent, GameTexts.Get(GameTexts.Continue), UiTheme.Outline, out _);
            e.ContinueCoinsButton = cont.RectTransform;
            cont.SetActive(false);

            // Parented to the panel's root and not to the card, so the view can be shown and moved
            // independently of the card.
            var view = BuildNextLevelView(panelGo.Transform, out var preview, out var mapName, out var go);

            var panel = panelGo.AddComponent<FinishLevelPanelController>();
            // The fields are filled after AddComponent returns, so the controller's constructor
            // cannot rely on them.
            panel._endPanelElements = e;
            panel.nextLevelPanel = view.RectTransform;
            panel.windowToDisplayPreview = preview;
            panel.nextLevelNameText = mapName;
            panel.nextLevelGoButton = go;
            // Thumbnails follow the order of Maps.Names: entry 0 belongs to the first map. Code
            // that picks one by map index depends on that order staying the same.
            foreach (var map in GameContent.Maps.Names) panel.levelThumbnails.Add(SpriteNames.MapPreview(map));
            return panel;
        }

        /// <summary>
        /// Returns the view itself and passes out the three parts that the controller needs later:
        /// the picture, the map's name and the button that goes on.
        /// </summary>
        private static GameObject BuildNextLevelView(Transform parent, out Image preview, out Label mapName, out Button go)
        {
            var view = Plate("NextLevelPanel", parent, Vector2.Zero, new Vector2(920f, 1300f), SpriteNames.PanelCard, UiTheme.PanelDark);
            var t = view.Transform;
            UiFactory.AddLabel("Title", t, GameTexts.Get(GameTexts.NewMapUnlocked), new Vector2(0f, 520f), new Vector2(860f, 130f), UiTheme.TextTitle, UiTheme.Accent, bold: true);

            // The frame is 40 units wider and higher than the picture inside it, which leaves an
            // accent border of 20 on each side.
            var frame = Plate("PreviewFrame", t, new Vector2(0f, 120f), new Vector2(800f, 600f), SpriteNames.PanelCard, UiTheme.Accent);
            frame.GetComponent<Image>()!.RaycastTarget = false;
            // The picture is chosen when a map unlocks.
            preview = UiFactory.AddImage("Preview", frame.Transform, SpriteNames.PanelCard, new Vector2(760f, 560f), Vector2.Zero);
            preview.Color = UiTheme.PanelMid;
            preview.RaycastTarget = false;

            mapName = UiFactory.AddLabel("MapName", t, "", new Vector2(0f, -280f), new Vector2(860f, 120f), UiTheme.TextTitle, UiTheme.Text, bold: true);
            var button = ButtonPlate("LoadNextLevelButton", t, new Vector2(0f, -470f), UiTheme.Positive, GameTexts.Get(GameTexts.LetsGo), UiTheme.Outline, out _);
            go = button.GetComponent<Button>()!;
            return view;
        }

        /// <summary>
        /// Adds a fixed caption and, 80 units below it, an empty value label, and returns only the
        /// value. The caption argument is a text key that is looked up here, not the text to show.
        /// </summary>
        private static Label Count(Transform card, string name, string caption, float x)
        {
            UiFactory.AddLabel(name + "Caption", card, GameTexts.Get(caption), new Vector2(x, 110f), new Vector2(280f, 56f), UiTheme.TextSmall, UiTheme.TextMuted, bold: true);
            return UiFactory.AddLabel(name, card, "", new Vector2(x, 30f), new Vector2(290f, 90f), UiTheme.TextLarge, UiTheme.Text, bold: true);
        }

        /// <summary>
        /// Adds the Image in each case, which is why callers may use GetComponent&lt;Image&gt;()!
        /// on the result. It leaves RaycastTarget untouched, so callers turn it off for plates that
        /// are mere decoration.
        /// </summary>
        private static GameObject Plate(string name, Transform parent, Vector2 at, Vector2 size, string sprite, Color color)
        {
            var go = UiFactory.Ui(name, parent);
            UiFactory.Place(go, Mid, Mid, at, size);
            var image = go.AddComponent<Image>();
            image.Sprite = sprite;
            image.Color = color;
            return go;
        }

        /// <summary>
        /// A Plate of the standard button size with a Button on it, so
        /// GetComponent&lt;Button&gt;()! holds for the result. The label is 560 by 130, keeping the
        /// text 20 units from the sides and 10 from top and bottom.
        /// </summary>
        private static GameObject ButtonPlate(string name, Transform parent, Vector2 at, Color color, string text, Color textColor, out Label label)
        {
            var go = Plate(name, parent, at, Button, SpriteNames.PanelPill, color);
            go.AddComponent<Button>();
            label = UiFactory.AddLabel("Text", go.Transform, text, Vector2.Zero, Button - new Vector2(40f, 20f), UiTheme.TextLarge, textColor, bold: true);
            return go;
        }

        // ---- rewarded videos ----

        public static void BuildWaitingCanvas()
        {
            // One root canvas carries both the wait overlay and the popup. They are siblings, so
            // the popup can be shown while the overlay is hidden.
            var canvasGo = new GameObject("CanvasForPMWaiting", null, rectTransform: true);
            canvasGo.AddComponent<Canvas>().SortOrder = WaitingSortOrder;
            canvasGo.AddComponent<GraphicRaycaster>();

            var wait = UiFactory.Group("PleaseWait", canvasGo.Transform);
            wait.AddComponent<Image>().Color = new Color(0.04f, 0.05f, 0.12f, 0.82f);
            UiFactory.AddLabel("Text", wait.Transform, GameTexts.Get(GameTexts.PleaseWait), new Vector2(0f, 140f), new Vector2(900f, 120f), UiTheme.TextTitle, UiTheme.Text, bold: true);
            var fx = wait.AddComponent<VideoLoadingFX>();
            // Centres the row: the circles sit at x = -110, 0 and 110, with 46 units between their
            // edges. They are written by index, so fx.circles must already have room for three.
            for (int i = 0; i < 3; i++)
            {
                var circle = UiFactory.AddImage("Circle" + i, wait.Transform, SpriteNames.ButtonRound, new Vector2(64f, 64f), new Vector2((i - 1) * 110f, -30f));
                circle.Color = i == 0 ? UiTheme.Accent : i == 1 ? UiTheme.Positive : UiTheme.Negative;
                circle.RaycastTarget = false;
                fx.circles[i] = circle.RectTransform;
            }
            wait.SetActive(false);

            var popup = UiFactory.Group("VideoPopup", canvasGo.Transform);
            var card = Plate("Card", popup.Transform, Vector2.Zero, new Vector2(900f, 640f), SpriteNames.PanelCard, UiTheme.PanelMid.WithAlpha(1f));
            var failed = UiFactory.AddLabel("VideoFailedText", card.Transform, GameTexts.Get(GameTexts.VideoFailed), new Vector2(0f, 110f), new Vector2(820f, 300f), UiTheme.TextBody, UiTheme.Text, bold: true);
            failed.Wrap = true;
            // Lies exactly over the failure text, so the popup must show one message and hide the
            // other.
            var canceled = UiFactory.AddLabel("VideoCanceledText", card.Transform, GameTexts.Get(GameTexts.VideoCanceled), new Vector2(0f, 110f), new Vector2(820f, 300f), UiTheme.TextBody, UiTheme.Text, bold: true);
            canceled.Wrap = true;
            var ok = ButtonPlate("OkButton", card.Transform, new Vector2(0f, -200f), UiTheme.Accent, GameTexts.Get(GameTexts.Ok), UiTheme.Outline, out _);

            // Both components sit on the canvas object, which stays active when the overlay is
            // switched off. They hold the same wait object, so a change one makes to its active
            // state applies to the other too.
            var holder = canvasGo.AddComponent<CanvasForPMWaiting>();
            holder.pleaseWait = wait;
            var controller = canvasGo.AddComponent<VideoFailedPopupController>();
            controller.adLoadingScreen = wait;
            controller.popupContent = popup;
            controller.videoFailedText = failed.GameObject;
            controller.videoCanceledText = canceled.GameObject;
            controller.okButton = ok.GetComponent<Button>();
        }

        public static void BuildVideoOverlay()
        {
            var canvasGo = new GameObject("LocalVideo", null, rectTransform: true);
            // This order must stay above WaitingSortOrder, 800, for the video card to cover the
            // please-wait overlay.
            canvasGo.AddComponent<Canvas>().SortOrder = LocalVideoOverlay.CanvasSortOrder;
            canvasGo.AddComponent<GraphicRaycaster>();

            var root = UiFactory.Group("Video", canvasGo.Transform);
            root.AddComponent<Image>().Color = Color.FromHex("#0B0D1E");
            var t = root.Transform;

            var ad = Plate("AdBadge", t, new Vector2(-400f, 850f), new Vector2(160f, 84f), SpriteNames.PanelPill, UiTheme.Accent);
            UiFactory.AddLabel("Text", ad.Transform, GameTexts.Get(GameTexts.VideoAd), Vector2.Zero, new Vector2(150f, 80f), UiTheme.TextSmall, UiTheme.Outline, bold: true);

            // Mirrors the badge across the card: its right edge is at 330 + 150 = 480, the badge's
            // left edge at -400 - 80 = -480.
            var close = Plate("CloseButton", t, new Vector2(330f, 850f), new Vector2(300f, 110f), SpriteNames.PanelPill, UiTheme.PanelMid);
            close.AddComponent<Button>();
            UiFactory.AddLabel("Text", close.Transform, GameTexts.Get(GameTexts.VideoClose), Vector2.Zero, new Vector2(280f, 100f), UiTheme.TextBody, UiTheme.Text, bold: true);

            var card = Plate("Promo", t, new Vector2(0f, 80f), new Vector2(940f, 1100f), SpriteNames.PanelCard, UiTheme.PanelDark);
            UiFactory.AddLabel("Title", card.Transform, GameTexts.Get(GameTexts.VideoTitle), new Vector2(0f, 360f), new Vector2(900f, 220f), UiTheme.TextHuge * 0.8f, UiTheme.Accent, bold: true);
            var tag = UiFactory.AddLabel("TagLine", card.Transform, GameTexts.Get(GameTexts.VideoTagLine), new Vector2(0f, 170f), new Vector2(860f, 160f), UiTheme.TextBody, UiTheme.Text, bold: true);
            tag.Wrap = true;
            var road = Plate("Road", card.Transform, new Vector2(0f, -120f), new Vector2(860f, 120f), SpriteNames.PanelPill, Color.FromHex("#3A3F55"));
            road.GetComponent<Image>()!.RaycastTarget = false;
            // Starts half of CarTravel left of the road's centre, so a full run ends equally far
            // to the right. The label is 120 wide on a road of 860, so it stays within the road
            // while CarTravel is at most 740.
            var car = UiFactory.AddLabel("Car", road.Transform, SpriteNames.Inline.Tag(SpriteNames.Inline.Boost), new Vector2(-LocalVideoOverlay.CarTravel / 2f, 0f), new Vector2(120f, 120f), 100f, UiTheme.Text);
            UiFactory.AddLabel("Upgrades", card.Transform,
                SpriteNames.Inline.Tag(SpriteNames.Inline.Engine) + "  " + SpriteNames.Inline.Tag(SpriteNames.Inline.Boost) + "  " + SpriteNames.Inline.Tag(SpriteNames.Inline.BonusCoins) + "  " + SpriteNames.Inline.Tag(SpriteNames.Inline.Trophy),
                new Vector2(0f, -360f), new Vector2(860f, 150f), 120f, UiTheme.Text);

            var countdown = UiFactory.AddLabel("Countdown", t, "", new Vector2(0f, -640f), new Vector2(900f, 100f), UiTheme.TextLarge, UiTheme.Text, bold: true);
            var bar = Plate("Progress", t, new Vector2(0f, -760f), new Vector2(900f, 36f), "", Color.FromHex("#2C3366"));
            bar.GetComponent<Image>()!.RaycastTarget = false;
            var fillGo = UiFactory.Group("Fill", bar.Transform);
            var fill = fillGo.AddComponent<Image>();
            fill.Color = UiTheme.Accent;
            fill.RaycastTarget = false;
            // With the right anchor at x = 0 the fill has no width, while y = 1 keeps its full
            // height. Progress can then be shown by moving x towards 1: 0.25 covers 225 of the
            // bar's 900 units.
            fillGo.RectTransform!.AnchorMax = new Vector2(0f, 1f);

            // Added to the canvas object and not to root, so root can be hidden without
            // deactivating the component that has to show it again.
            var overlay = canvasGo.AddComponent<LocalVideoOverlay>();
            overlay.root = root;
            overlay.closeButton = close.GetComponent<Button>();
            overlay.countdownText = countdown;
            overlay.progressFill = fillGo.RectTransform;
            overlay.movingCar = car.GameObject.RectTransform;
        }
    }
}
