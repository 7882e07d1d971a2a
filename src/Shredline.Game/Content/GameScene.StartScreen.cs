/*
 * Builds the economy managers, the distance markers and the start panel entirely in code and
 * connects them by reference. BuildStartScreen makes the manager objects first, then passes them
 * to the static builders of StartScreenLayout, which create child objects and store labels, rects
 * and buttons in the components that will use them. Results are handed on through the scene
 * context, so its managers object, main canvas and main UI must be set before this step. Order
 * matters throughout: the wallet precedes the panel that gives it a label, and the panel component
 * precedes the buttons that name it as owner.
 */
using System.Globalization;
using Shredline.Engine.Looks;
using Shredline.Engine.UI;
using Shredline.Game.Economy;
using Shredline.Game.Services;
using Shredline.Game.Shredder;
using Shredline.Game.UI;

namespace Shredline.Game.Content;

// The start screen and the economy: the wallet, the upgrades, the distance counter with its marker
// lines and roadside boards, the remote parameters, and on the main canvas the start panel: the
// coin balance at the top, the play area with its prompt, and at the bottom the block of three
// upgrade buttons. Laid out for the 1080 x 1920 portrait canvas (origin bottom left, y up).
public static partial class GameScene
{
    /// <summary>Roadside distance boards stand every this many units, up to <see cref="LastBoardDistance"/>.</summary>
    public const int BoardSpacing = 100, LastBoardDistance = 5000;

    /// <summary>Where the boards stand across the road (right of the kerb) and how high their text hangs.</summary>
    public const float BoardX = 8.5f, BoardTextHeight = 4.5f;

    /// <summary>
    /// Reads Managers, MainCanvas and MainUI from the context without a check, and fills in
    /// CoinsManager, VehicleUpgradeSystem, TotalDistanceManager and BonusPanel. Steps that read
    /// those four must run later.
    /// </summary>
    static partial void BuildStartScreen(GameSceneContext ctx)
    {
        // Made once for the run and kept across scene loads; its first fetch starts here.
        _ = RemoteParametersManager.Instance;
        // ---- outside services (one place): the ads controller is made once per run and kept across
        // scene loads; its start starts the facade, which settles consent, then starts attribution,
        // the remote configuration and the ads. The analytics helper is the scene's.
        AdsController.EnsureForRun();
        new GameObject(AnalyticsHelper.ObjectName, ctx.Managers.Transform).AddComponent<AnalyticsHelper>();

        var managers = ctx.Managers.Transform;
        // The local is kept because BuildStartPanel writes the balance label into the wallet's
        // totalCoinsText, so the wallet has to exist before the panel.
        var wallet = new GameObject("CoinsManager", managers).AddComponent<CoinsManager>();
        wallet.upgradePriceCurve = GameContent.PriceCurve;
        ctx.CoinsManager = wallet;
        ctx.VehicleUpgradeSystem = new GameObject("VehicleUpgradeSystem", managers).AddComponent<VehicleUpgradeSystem>();

        var distance = new GameObject("TotalDistanceManager", managers).AddComponent<TotalDistanceManager>();
        ctx.TotalDistanceManager = distance;
        StartScreenLayout.BuildDistanceLines(distance);
        StartScreenLayout.BuildDistanceBoards();

        var panel = StartScreenLayout.BuildStartPanel(ctx.MainCanvas, wallet);
        // This hint is not built here but looked up among the existing objects, so whatever
        // creates it has to run before this step for the panel to get it.
        panel.holdToDriveInfo = Object.FindFirstObjectByType<HoldToDriveInfo>(true);
        ctx.BonusPanel = panel;
        ctx.MainUI.BonusPanelController = panel;
        // The race HUD is optional here: without a live one the start panel is still complete, and
        // only the link from the main UI and the distance label are left out.
        if (ctx.GameplayPanel.IsAlive())
        {
            ctx.MainUI.gameplayPanelController = ctx.GameplayPanel;
            StartScreenLayout.BuildDistanceLabel(ctx.GameplayPanel);
        }
    }

    /// <summary>
    /// Inside this class the names Ui, Place and AddLabel mean the private helpers at its end. This
    /// AddLabel takes an existing object, unlike the AddLabel calls elsewhere in GameScene that
    /// pass a name and a parent.
    /// </summary>
    private static class StartScreenLayout
    {
        /// <summary>
        /// Serves as both anchors and as the default pivot, so a position given with it runs from
        /// the parent's centre to the element's centre.
        /// </summary>
        private static readonly Vector2 Mid = new(0.5f, 0.5f);

        /// <summary>Height of the block of upgrade buttons and its lift above the bottom edge.</summary>
        private const float BlockHeight = 560f, BlockBottom = 110f;

        private static readonly Vector2 UpgradeButtonSize = new(300f, 400f);
        /// <summary>
        /// Measured from centre to centre: buttons 300 wide at -330, 0 and 330 leave gaps of 30 and
        /// span 960 in all. A wider button or spacing has to be checked against the card, which is
        /// the panel's width less two margins.
        /// </summary>
        private const float UpgradeButtonSpacing = 330f;

        // ---- world ----

        public static void BuildDistanceLines(TotalDistanceManager manager)
        {
            var root = new GameObject("DistanceLines");
            manager.LastDistanceLine = Line("LastDistanceLine", DistanceLineKind.Last);
            manager.BestDistanceLine = Line("BestDistanceLine", DistanceLineKind.Best);
            manager.LastAndBestDistanceLine = Line("LastAndBestDistanceLine", DistanceLineKind.LastAndBest);

            GameObject Line(string name, DistanceLineKind kind)
            {
                var go = new GameObject(name, root.Transform);
                go.AddComponent<DistanceLine>().Kind = kind;
                var look = go.AddComponent<ModelLook>();
                look.Mesh = "DistanceLine";
                // Only the Last kind is white; Best and LastAndBest share one gold tint, so those
                // two look alike. The fourth value is the alpha, which leaves the road faintly
                // visible through the line.
                look.Tint = kind == DistanceLineKind.Last ? new Color(1f, 1f, 1f, 200f / 255f) : new Color(1f, 201f / 255f, 60f / 255f, 230f / 255f);
                go.Transform.Position = new Vector3(0f, 0f, TotalDistanceManager.NoDistance);
                // Placed and shown when a race starts.
                go.SetActive(false);
                return go;
            }
        }

        public static void BuildDistanceBoards()
        {
            var root = new GameObject("DistanceBoards");
            // Starts one spacing out, so no board stands at zero, and includes the end: 100, 200
            // and so on to 5000 makes 50 boards. If the last distance were not a multiple of the
            // spacing, the row would stop short of it.
            for (int d = BoardSpacing; d <= LastBoardDistance; d += BoardSpacing)
            {
                string number = d.ToString(CultureInfo.InvariantCulture);
                string text = GameTexts.Format(GameTexts.DistanceBoard, number);
                var board = new GameObject("DistanceBoard" + number + "m", root.Transform);
                board.Transform.Position = new Vector3(BoardX, 0f, d);
                // This child only marks a place and gets no component here; the string itself goes
                // to UpdateDistanceBoard, together with this transform.
                var textGo = new GameObject("Text", board.Transform);
                textGo.Transform.LocalPosition = new Vector3(0f, BoardTextHeight, 0f);
                var component = board.AddComponent<UpdateDistanceBoard>();
                component.text = text;
                component.textTransform = textGo.Transform;
                var bounds = board.AddComponent<Shredline.Engine.Visibility.RendererBounds>();
                // The height is 4.5 + 2 = 6.5 and the centre lies at half of it, 3.25, so the box
                // runs from the ground to 2 units above the text's anchor. Raising BoardTextHeight
                // moves both along.
                bounds.Size = new Vector3(6f, BoardTextHeight + 2f, 1f);
                bounds.Center = new Vector3(0f, (BoardTextHeight + 2f) * 0.5f, 0f);
            }
        }

        // ---- HUD ----

        public static void BuildDistanceLabel(GameplayPanelController hud)
        {
            // The pattern rules out null before IsAlive is asked, and the HUD itself is the
            // fallback parent. The label's offset of 420 down counts from the top centre of
            // whichever parent is taken.
            var parent = hud.JumpMeter is { } top && top.IsAlive() ? top.Transform : hud.Transform;
            var go = Ui("DistanceLabel", parent);
            Place(go, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -420f), new Vector2(520f, 96f), new Vector2(0.5f, 1f));
            var label = AddLabel(go, DisplayTotalDistance.TextOf(0), UiTheme.TextLarge, UiTheme.Text, bold: true);
            // "<sprite=0>" after the distance is the distance flag, not the coin of the default set.
            label.SpriteSet = "distance";
            go.AddComponent<DisplayTotalDistance>().placeToDisplayDistance = label;
        }

        // ---- start panel ----

        public static BonusPanelController BuildStartPanel(GameObject canvas, CoinsManager wallet)
        {
            var panelGo = Ui("BonusPanel", canvas.Transform);
            panelGo.RectTransform!.Stretch();
            panelGo.AddComponent<GraphicRaycaster>();

            // The play area first, so that the upgrade block (a later sibling) lies on top of it.
            var tap = Ui("TapToPlay", panelGo.Transform);
            tap.RectTransform!.Stretch();
            // The play area shows nothing, but the button needs a graphic that presses can hit,
            // hence a fully transparent image. Its RaycastTarget is not switched off, as it is on
            // the decorative plates.
            var catcher = tap.AddComponent<Image>();
            catcher.Color = Color.Clear;
            tap.AddComponent<Button>();
            BuildPrompt(tap.Transform);
            wallet.totalCoinsText = BuildCoinBalance(tap.Transform);

            var block = Ui("StartView", panelGo.Transform);
            // The anchors span the panel's bottom edge, so the width is relative: -2 margins means
            // the panel's width less one margin on each side. The height is absolute, and with the
            // pivot at the bottom the card reaches from 110 to 670.
            Place(block, new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, BlockBottom), new Vector2(-2f * UiTheme.Margin, BlockHeight), new Vector2(0.5f, 0f));
            var card = block.AddComponent<Image>();
            card.Sprite = SpriteNames.PanelCard;
            card.Color = UiTheme.PanelDark;
            var caption = Ui("Caption", block.Transform);
            Place(caption, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(900f, 70f), new Vector2(0.5f, 1f));
            AddLabel(caption, GameTexts.Get(GameTexts.Upgrades), UiTheme.TextBody, UiTheme.TextMuted, bold: true);

            // Added before the buttons because each of them stores this panel as its owner.
            var panel = panelGo.AddComponent<BonusPanelController>();
            panel.tapToPlay = tap.RectTransform;
            panel.startView = block.RectTransform;
            // The last two arguments are the offset from the card's centre and the wobble's start
            // value. The starts 0, 0.5 and 1 lie a third of WobbleCurve's 1.5 period apart, so the
            // three buttons do not swing in step.
            panel.engineUpgradeButton = BuildUpgradeButton(panel, block.Transform, BonusType.Engine, GameTexts.Get(GameTexts.UpgradeEngine), SpriteNames.Inline.Engine, -UpgradeButtonSpacing, 0f);
            panel.boostUpgradeButton = BuildUpgradeButton(panel, block.Transform, BonusType.Boost, GameTexts.Get(GameTexts.UpgradeBoost), SpriteNames.Inline.Boost, 0f, 0.5f);
            panel.bonusCoinsUpgradeButton = BuildUpgradeButton(panel, block.Transform, BonusType.BonusCoins, GameTexts.Get(GameTexts.UpgradeCoins), SpriteNames.Inline.BonusCoins, UpgradeButtonSpacing, 1f);
            panel.buyUpgradeTutorial = BuildFirstPurchaseHint(block.Transform);
            panel.gameVersion = BuildVersionLabel(panelGo.Transform);

            // A press on the play area starts the race through the panel.
            tap.AddComponent<TapToPlay>();
            return panel;
        }

        private static void BuildPrompt(Transform tap)
        {
            var go = Ui("Prompt", tap);
            Place(go, Mid, Mid, new Vector2(0f, 80f), new Vector2(960f, 170f));
            AddLabel(go, GameTexts.Get(GameTexts.TapToPlay), UiTheme.TextTitle, UiTheme.Accent, bold: true);
            var pulse = go.AddComponent<UpdateSizeOfText>();
            pulse.multi = 3;
            pulse.amplitude = 0.08f;
        }

        /// <summary>
        /// Returns only the amount's label, which the caller gives to the wallet. In the 440 wide
        /// pill the icon covers 24 to 120 from the left; the amount stretches with the pill, 440 -
        /// 160 = 280 wide and shifted by 40, so it covers 120 to 400 and starts where the icon
        /// ends.
        /// </summary>
        private static Label BuildCoinBalance(Transform tap)
        {
            var bar = Ui("CoinBalance", tap);
            Place(bar, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -UiTheme.Margin), new Vector2(440f, 112f), new Vector2(0.5f, 1f));
            var pill = bar.AddComponent<Image>();
            pill.Sprite = SpriteNames.PanelPill;
            pill.Color = UiTheme.PanelDark;
            pill.RaycastTarget = false;

            var icon = Ui("CoinIcon", bar.Transform);
            Place(icon, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(72f, 0f), new Vector2(96f, 96f));
            // The coin is an inline sprite tag in a label, not an image, so its drawn size follows
            // the font size and not the rect.
            AddLabel(icon, SpriteNames.Inline.Tag(SpriteNames.Inline.Coin), UiTheme.TextLarge, UiTheme.Text);

            var amount = Ui("TotalCoins", bar.Transform);
            Place(amount, new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(40f, 0f), new Vector2(-160f, 96f));
            return AddLabel(amount, "0", UiTheme.TextLarge, UiTheme.Accent, bold: true, TextAlignment.Left);
        }

        private static UpgradeButton BuildUpgradeButton(BonusPanelController panel, Transform block, BonusType type, string title, int icon, float x, float phase)
        {
            var go = Ui(type + "UpgradeButton", block);
            // On the 560 high card the button's centre is at 280 - 30 = 250, so it covers 50 to
            // 450 from the bottom. The caption covers 466 to 536, which leaves 16 between them.
            Place(go, Mid, Mid, new Vector2(x, -30f), UpgradeButtonSize);
            var background = go.AddComponent<Image>();
            background.Sprite = SpriteNames.UpgradeButton;
            background.Color = UiTheme.PanelMid;
            var button = go.AddComponent<Button>();

            var titleGo = Ui("Title", go.Transform);
            Place(titleGo, Mid, Mid, new Vector2(0f, 155f), new Vector2(280f, 60f));
            AddLabel(titleGo, title, UiTheme.TextSmall, UiTheme.TextMuted, bold: true);

            var iconGo = Ui("Icon", go.Transform);
            Place(iconGo, Mid, Mid, new Vector2(0f, 45f), new Vector2(150f, 150f));
            AddLabel(iconGo, SpriteNames.Inline.Tag(icon), 120f, UiTheme.Text);

            // Groups level and cost so that they can be switched as one. It is stretched over the
            // whole button, so offsets inside it count from the same centre as those of the title
            // and icon.
            var levelAndCost = Ui("LevelAndCost", go.Transform);
            levelAndCost.RectTransform!.Stretch();
            var levelGo = Ui("Level", levelAndCost.Transform);
            Place(levelGo, Mid, Mid, new Vector2(0f, -70f), new Vector2(280f, 64f));
            var level = AddLabel(levelGo, GameTexts.Format(GameTexts.UpgradeLevel, "1"), UiTheme.TextBody, UiTheme.Text, bold: true);
            var costGo = Ui("Cost", levelAndCost.Transform);
            Place(costGo, Mid, Mid, new Vector2(0f, -145f), new Vector2(280f, 64f));
            var cost = AddLabel(costGo, UpgradeButton.sprite1, UiTheme.TextBody, UiTheme.Text, bold: true);

            var ads = Ui("AdsIcon", go.Transform);
            // Exactly the rectangle of the cost, so the two would print over each other if shown
            // together. This one starts hidden.
            Place(ads, Mid, Mid, new Vector2(0f, -145f), new Vector2(280f, 64f));
            AddLabel(ads, GameTexts.Format(GameTexts.UpgradeFree, SpriteNames.Inline.Tag(SpriteNames.Inline.Video)), UiTheme.TextBody, UiTheme.Accent, bold: true);
            ads.SetActive(false);

            var upgrade = go.AddComponent<UpgradeButton>();
            upgrade.bonusType = type;
            upgrade.owner = panel;
            upgrade.button = button;
            upgrade.levelText = level;
            upgrade.levelRect = levelGo.RectTransform;
            upgrade.costText = cost;
            // One curve object is shared by the three buttons, so a change to it would reach them
            // all; only deltaStartTime differs.
            upgrade.angleAroundZAxis = WobbleCurve;
            upgrade.deltaStartTime = phase;
            // The normal sprite and colour repeat what the background was given above. Change both
            // places together, or the button's look will jump when the normal state is applied
            // again.
            upgrade.updateButtonBackGround = new UpdateButtonBackGround
            {
                buttonBackground = background,
                normalSprite = SpriteNames.UpgradeButton,
                greySprite = SpriteNames.UpgradeButtonGrey,
                normalColor = UiTheme.PanelMid,
                greyColor = UiTheme.Disabled,
                iconRect = iconGo.RectTransform,
                adsIcon = ads,
                levelAndCost = levelAndCost,
            };
            return upgrade;
        }

        /// <summary>The idle wobble of a live upgrade button: ±2.5° over its 1.5 s period.</summary>
        private static readonly LinearCurve WobbleCurve = new(
            [(0f, 0f), (0.375f, 2.5f), (0.75f, 0f), (1.125f, -2.5f), (1.5f, 0f)]);

        /// <summary>
        /// Built hidden and handed to the panel as buyUpgradeTutorial. It covers 452 to 552 from
        /// the card's bottom, hiding the caption while staying 2 above the upgrade buttons.
        /// </summary>
        private static GameObject BuildFirstPurchaseHint(Transform block)
        {
            var go = Ui("BuyUpgradeTutorial", block);
            // Over the card's caption, clear of the cars above the card.
            Place(go, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -8f), new Vector2(900f, 100f), new Vector2(0.5f, 1f));
            var plate = go.AddComponent<Image>();
            plate.Sprite = SpriteNames.PanelPill;
            plate.Color = UiTheme.Accent;
            plate.RaycastTarget = false;
            AddLabel(go, GameTexts.Get(GameTexts.BuyFirstUpgrade), UiTheme.TextBody, UiTheme.Outline, bold: true);
            var pulse = go.AddComponent<UpdateSizeOfText>();
            pulse.multi = 4;
            pulse.amplitude = 0.06f;
            go.SetActive(false);
            return go;
        }

        private static RectTransform BuildVersionLabel(Transform panel)
        {
            var go = Ui("GameVersion", panel);
            // Top right, clear of the machine's art at the bottom of the start screen.
            Place(go, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-UiTheme.Margin, -24f), new Vector2(560f, 56f), new Vector2(1f, 1f));
            var version = typeof(GameScene).Assembly.GetName().Version ?? new Version(1, 0);
            // The label's text is the version with the commit the build came from (VersionDisplay).
            var text = Ui(VersionDisplay.VersionLabelName, go.Transform);
            text.RectTransform!.Stretch();
            AddLabel(text, GameTexts.Format(GameTexts.Version, version.Major.ToString(CultureInfo.InvariantCulture) + "." + version.Minor.ToString(CultureInfo.InvariantCulture)),
                UiTheme.TextSmall, UiTheme.TextMuted, alignment: TextAlignment.Right);
            // Gets no reference to the text object; what ties them is the child's name, taken from
            // VersionDisplay's own constant, so keep that name and its place under this object.
            go.AddComponent<VersionDisplay>();
            return go.RectTransform!;
        }

        // ---- helpers ----

        private static GameObject Ui(string name, Transform parent) => UiFactory.Ui(name, parent);

        /// <summary>
        /// A null pivot stands for the centre, as a Vector2 field cannot be a default argument.
        /// With equal anchors the size is absolute; with anchors apart it is added to the span
        /// between them.
        /// </summary>
        private static void Place(GameObject go, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size, Vector2? pivot = null) =>
            UiFactory.Place(go, anchorMin, anchorMax, position, size, pivot ?? Mid);

        private static Label AddLabel(GameObject go, string text, float fontSize, Color color, bool bold = false, TextAlignment alignment = TextAlignment.Center) =>
            UiFactory.AddLabel(go, text, fontSize, color, bold, alignment);
    }
}
