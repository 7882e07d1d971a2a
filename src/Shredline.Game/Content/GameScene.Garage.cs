/*
 * Builds the garage's objects in code and hands them to the controllers that run them. BuildGarage
 * sets the order and stores the finished controllers on the main UI controller, while the nested
 * GarageLayout creates the objects, places them and fills in the controllers' fields. Panels,
 * popups and labels hang under the main canvas; the showroom with its camera and disc stands apart
 * in the world and reaches the garage panel through a shared picture name. The context's managers,
 * main canvas, main UI and game controller must exist beforehand, while the start panel may be
 * missing.
 */
using Shredline.Engine.UI;
using Shredline.Game.Camera;
using Shredline.Game.Economy;
using Shredline.Game.UI;

namespace Shredline.Game.Content;

// The garage and the coins earned while away: on the start panel the garage button and the next car's
// countdown with its picture; the garage itself (the chosen car's picture, name and bars above a sheet
// with the car cards and the driver choice); the car-unlock timer; the new-car popup; the
// offline-earnings offer; the results screen's upgrade bonus; the notifications and their toast.
// Laid out for the 1080 x 1920 portrait canvas (origin bottom left, y up).
public static partial class GameScene
{
    /// <summary>
    /// The order follows the references: the garage panel comes first because the car choice needs
    /// its card manager, and the start buttons come after both because they link to both. The toast
    /// is added last, so it follows the panels among the canvas's children.
    /// </summary>
    static partial void BuildGarage(GameSceneContext ctx)
    {
        // These two hang under the managers and not under the canvas, which is inactive when it is
        // created, so hiding the canvas does not switch them off.
        new GameObject("NotificationManagerForCoins", ctx.Managers.Transform).AddComponent<NotificationManagerForCoins>();
        new GameObject("AdsForWaitForMoney", ctx.Managers.Transform).AddComponent<AdsForWaitForMoney>();

        var canvas = ctx.MainCanvas.Transform;
        var garage = GarageLayout.BuildGaragePanel(canvas, ctx);
        ctx.MainUI.garagePanelController = garage;
        GarageLayout.BuildShowroom();

        // BuildGaragePanel has already set carObjectManager when it returns, which is what makes
        // the null-forgiving mark valid here.
        var choice = GarageLayout.BuildCarChoice(canvas, garage.carObjectManager!);
        ctx.MainUI.chooseCarPanelController = choice;

        // Without a start panel there is no garage button and no next-car box, and the choice
        // panel's nextCarCountdown and nextCarBox stay unset.
        if (ctx.BonusPanel is { } start) GarageLayout.BuildStartButtons(start, garage, choice);

        GarageLayout.BuildBonusCoinsLabel(canvas);
        var popup = GarageLayout.BuildNewCarPopup(canvas);
        // One popup has two holders, the main UI and the car choice; both must be given this same
        // instance.
        ctx.MainUI.newCarUnlockedPanelController = popup;
        choice.newCarUnlockedPopup = popup;
        ctx.MainUI.moneyForWaitingPanelController = GarageLayout.BuildOfflineEarnings(canvas);
        GarageLayout.BuildToast(canvas);
    }

    private static class GarageLayout
    {
        /// <summary>
        /// Used as both anchors, this makes a position an offset from the parent's centre, with y
        /// up.
        /// </summary>
        private static readonly Vector2 Mid = new(0.5f, 0.5f);

        /// <summary>Height of the garage's top part (the chosen car) and of the sheet under it.</summary>
        private const float TopHeight = 700f, SheetHeight = 1220f;

        /// <summary>The car cards: three to a row.</summary>
        private static readonly Vector2 CardSize = new(320f, 330f);
        /// <summary>
        /// A 320 x 330 card on steps of 340 and 350 leaves gaps of 20 both ways. Three columns take
        /// 2 x 340 + 320 = 1000 of the 1080 width, so 40 stays free at each side. CardsTop is
        /// measured down from the sheet's top edge and clears the tabs. The car cards and paint
        /// cards share this grid, and the driver entry shares CardsTop.
        /// </summary>
        private const float CardColumnStep = 340f, CardRowStep = 350f, CardsTop = -150f;

        /// <summary>
        /// Shared by the plate behind the chosen car and by the popups' backdrop, so a change here
        /// shows in both.
        /// </summary>
        private static readonly Color Dim = Color.FromHex("#0E1126C8");

        // ---- start panel ----

        public static void BuildStartButtons(BonusPanelController start, GaragePanelController garage, ChooseCarPanelController choice)
        {
            // The car and map buttons share one group, which the start panel slides (and keeps hidden on the very first start).
            var group = start.buttonsForChangeCarAndLevel;
            // The group may already have been made by another builder, and then it is reused.
            // Otherwise it is created and stored on the start panel at once, so that whoever comes
            // next finds it and does not make a second one.
            if (!group.IsAlive())
            {
                var go = UiFactory.Group("ButtonsForChangeCarAndLevel", start.Transform);
                group = go.RectTransform!;
                start.buttonsForChangeCarAndLevel = group;
            }

            var button = UiFactory.Ui("GarageButton", group.Transform);
            // Beside the cars, not over them: the player's car stands from about x = 280, the opponent's up to 730,
            // and their name labels hang above y = 940.
            UiFactory.Place(button, Vector2.Zero, Vector2.Zero, new Vector2(UiTheme.Margin, 720f), new Vector2(220f, 120f), Vector2.Zero);
            var plate = button.AddComponent<Image>();
            plate.Sprite = SpriteNames.PanelPill;
            plate.Color = UiTheme.Accent;
            button.AddComponent<Button>();
            var caption = UiFactory.Group("Caption", button.Transform);
            UiFactory.AddLabel(caption, GameTexts.Get(GameTexts.Garage), 44f, UiTheme.Outline, bold: true);
            // The holder sits on the button's own object and points at the garage panel, so the
            // panel has to exist before this button is built.
            var holder = button.AddComponent<GarageReferenceHolder>();
            holder.gpc = garage;

            var box = UiFactory.Ui("NextCar", group.Transform);
            // Anchored and pivoted at the bottom right, the box keeps its right edge one margin
            // from the side and spans y = 690 to 930, just under the name labels. In a group 1080
            // wide its left edge is at 790 minus the margin, so it clears the opponent's car at
            // 730 as long as the margin is at most 60.
            UiFactory.Place(box, new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-UiTheme.Margin, 690f), new Vector2(290f, 240f), new Vector2(1f, 0f));
            var card = box.AddComponent<Image>();
            card.Sprite = SpriteNames.PanelCard;
            card.Color = UiTheme.PanelDark;
            // The plate is only a backdrop; with this off it does not catch presses meant for what
            // lies behind it. The picture below is treated the same way.
            card.RaycastTarget = false;
            UiFactory.AddLabel("Caption", box.Transform, GameTexts.Get(GameTexts.NextCar), new Vector2(0f, 92f), new Vector2(270f, 50f), 34f, UiTheme.TextMuted, bold: true);
            var picture = UiFactory.AddImage("CarImage", box.Transform, "", new Vector2(260f, 110f), new Vector2(0f, 12f));
            picture.PreserveAspect = true;
            picture.RaycastTarget = false;
            start.carImage = picture;
            // The box stands on the start panel, but the car choice controls it: it gets the
            // countdown to drive and the whole box as one object.
            choice.nextCarCountdown = BuildCountdown(box.Transform, new Vector2(0f, -80f));
            choice.nextCarBox = box;
        }

        /// <summary>A "hh:mm:ss" timer of three two-digit labels (the hours hidden below an hour).</summary>
        private static CountdownText BuildCountdown(Transform parent, Vector2 at)
        {
            // The step from one pair of digits to the next is 62 + 18 = 80, which puts hours at
            // -120, minutes at -40 and seconds at 40, with colons at -80 and 0. Minutes and
            // seconds alone are then centred on 0, from -71 to 71.
            const float digitWidth = 62f, colonWidth = 18f, size = 46f, width = 270f;
            var root = UiFactory.Ui("Countdown", parent);
            UiFactory.Place(root, Mid, Mid, at, new Vector2(width, 70f));
            // A layer of its own between the root and the digits, so the row can be shifted
            // sideways while the root keeps its place in the box.
            var content = UiFactory.Ui("Content", root.Transform);
            UiFactory.Place(content, Mid, Mid, Vector2.Zero, new Vector2(width, 70f));
            float step = digitWidth + colonWidth;
            var hoursGroup = UiFactory.Ui("Hours", content.Transform);
            UiFactory.Place(hoursGroup, Mid, Mid, Vector2.Zero, new Vector2(width, 70f));
            var hours = Digits("HoursText", hoursGroup.Transform, -1.5f * step);
            Colon(hoursGroup.Transform, -step);
            var minutes = Digits("MinutesText", content.Transform, -step * 0.5f);
            Colon(content.Transform, 0f);
            var seconds = Digits("SecondsText", content.Transform, step * 0.5f);
            var countdown = root.AddComponent<CountdownText>();
            countdown.hours = hours;
            countdown.minutes = minutes;
            countdown.seconds = seconds;
            countdown.hoursGroup = hoursGroup;
            countdown.content = content.RectTransform;
            // With the hours showing, the row runs from -151 to 71 and its middle lies at -40.
            // Moving the content right by half a step, 40, centres it again.
            countdown.hoursShift = step * 0.5f;
            // The hours start hidden, which matches the unshifted content; showing them without
            // the shift would leave the row off centre.
            hoursGroup.SetActive(false);
            return countdown;

            // The two local functions share the sizes above, so digits and colons cannot drift
            // apart in height or font size. Colons sit 4 units higher than the digits.
            Label Digits(string name, Transform p, float x) =>
                UiFactory.AddLabel(name, p, "00", new Vector2(x, 0f), new Vector2(digitWidth, 70f), size, UiTheme.Accent, bold: true);

            void Colon(Transform p, float x) =>
                UiFactory.AddLabel("Colon", p, ":", new Vector2(x, 4f), new Vector2(colonWidth, 70f), size, UiTheme.Accent, bold: true);
        }

        // ---- the garage ----

        public static GaragePanelController BuildGaragePanel(Transform canvas, GameSceneContext ctx)
        {
            var root = UiFactory.Group("GaragePanel", canvas);
            root.AddComponent<GraphicRaycaster>();

            // The chosen car, its name and its bars.
            var top = UiFactory.Ui("GarageBackgroundPanel", root.Transform);
            // The anchors span the parent's top edge, so a width of 0 means no more and no less
            // than the full width, and the top pivot makes the part hang 700 down.
            UiFactory.Place(top, new Vector2(0f, 1f), new Vector2(1f, 1f), Vector2.Zero, new Vector2(0f, TopHeight), new Vector2(0.5f, 1f));
            var topPlate = top.AddComponent<Image>();
            topPlate.Color = Dim;
            // The garage camera's picture of the car on its disc, under the title and the back button.
            var picture = UiFactory.AddImage("SelectedCarImage", top.Transform, ShowroomPicture, ShowroomPictureSize, new Vector2(0f, 30f));
            picture.PreserveAspect = true;
            picture.RaycastTarget = false;
            var title = UiFactory.Ui("Title", top.Transform);
            UiFactory.Place(title, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(UiTheme.Margin, -40f), new Vector2(500f, 100f), new Vector2(0f, 1f));
            UiFactory.AddLabel(title, GameTexts.Get(GameTexts.Garage), UiTheme.TextTitle, UiTheme.Accent, bold: true, TextAlignment.Left);
            var close = Pill("BackButton", top.Transform, GameTexts.Get(GameTexts.Back), new Vector2(1f, 1f), new Vector2(-UiTheme.Margin, -45f), new Vector2(260f, 100f), new Vector2(1f, 1f), UiTheme.PanelMid, UiTheme.Text);
            var name = UiFactory.AddLabel("SelectedCarName", top.Transform, "", new Vector2(0f, -215f), new Vector2(900f, 80f), UiTheme.TextLarge, UiTheme.Text, bold: true);
            // The two bars are 460 wide and centred 250 to either side, covering -480 to -20 and
            // 20 to 480. They lie in the lowest part of the 700-high panel, whose bottom edge is
            // at -350.
            var engine = Bar("EngineBar", top.Transform, GameTexts.Get(GameTexts.UpgradeEngine), new Vector2(-250f, -290f), new Vector2(460f, 44f), 36f);
            var boost = Bar("BoostBar", top.Transform, GameTexts.Get(GameTexts.UpgradeBoost), new Vector2(250f, -290f), new Vector2(460f, 44f), 36f);

            // The sheet: the tabs and the lists.
            var sheet = UiFactory.Ui("GarageSheet", root.Transform);
            // The sheet rises 1220 from the bottom edge and the top part hangs 700 from the top;
            // together they fill the 1920 canvas exactly. Changing one height without the other
            // opens a gap or makes them overlap.
            UiFactory.Place(sheet, Vector2.Zero, new Vector2(1f, 0f), Vector2.Zero, new Vector2(0f, SheetHeight), new Vector2(0.5f, 0f));
            var sheetPlate = sheet.AddComponent<Image>();
            sheetPlate.Color = Color.FromHex("#1B1F3B");
            // The tabs use the card column step, so each one is centred over a column of cards.
            var carsTab = Tab("CarsTab", sheet.Transform, GameTexts.Get(GameTexts.GarageCars), -CardColumnStep);
            var paintsTab = Tab("PaintsTab", sheet.Transform, GameTexts.Get(GameTexts.GaragePaints), 0f);
            var driverTab = Tab("DriverTab", sheet.Transform, GameTexts.Get(GameTexts.GarageDriver), CardColumnStep);

            var vehicles = UiFactory.Group("VehiclePanel", sheet.Transform);
            var manager = vehicles.AddComponent<CarObjectManager>();
            // The card index is the car's index in this order, and the manager below gets the same
            // order object, so cards and cars must stay in step.
            var templates = ctx.GameController.carsOrder.carsOrder;
            // Three rows fit the sheet: they start 150, 500 and 850 down and the third ends at
            // 1180 of 1220. A tenth car would start at 1200, and nothing here scrolls, so more
            // than nine cars need a new layout. The paint list uses the same grid.
            for (int i = 0; i < templates.Length; i++) BuildCard(vehicles.Transform, i, manager);
            manager.mainEngineSlider = engine;
            manager.mainBoostSlider = boost;
            manager.carOrder = ctx.GameController.carsOrder;

            var paints = UiFactory.Group("SkinPanel", sheet.Transform);
            var paintList = paints.AddComponent<SkinObjectManager>();
            for (int i = 0; i < GameContent.Skins.Count; i++) BuildPaintCard(paints.Transform, i, paintList);
            // The paint list and the driver panel start inactive and the car list stays active, so
            // the garage begins on the cars.
            paints.SetActive(false);

            var dummies = BuildDummyPanel(sheet.Transform);

            var panel = root.AddComponent<GaragePanelController>();
            panel.selectedCarName = name;
            // Mind the names: garagePanel is just the lower sheet and garageBackgroundPanel the
            // upper part with the chosen car. The root holding both is the object this controller
            // sits on.
            panel.garagePanel = sheet.RectTransform;
            panel.garageBackgroundPanel = top.RectTransform;
            panel.vehiclePanel = vehicles;
            panel.dummyPanel = dummies;
            panel.skinPanel = paints;
            panel.skinObjectManager = paintList;
            panel.skinsTab = paintsTab;
            panel.carObjectManager = manager;
            panel.closeButton = close;
            panel.vehiclesTab = carsTab;
            panel.dummyTab = driverTab;
            // Stays null when the start panel or its tapToPlay is missing.
            panel.tapToPlay = ctx.BonusPanel?.tapToPlay?.GameObject;
            return panel;
        }

        /// <summary>
        /// Builds one car card and hands its parts to a CarObject. The index decides only the
        /// card's place and object name; the name label and thumbnail are left blank, and nothing
        /// about the car itself is read here.
        /// </summary>
        private static void BuildCard(Transform list, int index, CarObjectManager manager)
        {
            // Cards fill the rows from the left. Index 5 gives row 1 and column 2, so x = (2 - 1)
            // x 340 = 340 and y = -150 - 350 = -500.
            int row = index / 3, column = index % 3;
            var go = UiFactory.Ui("CarCard" + index, list);
            UiFactory.Place(go, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f),
                new Vector2((column - 1) * CardColumnStep, CardsTop - row * CardRowStep), CardSize, new Vector2(0.5f, 1f));
            var bg = go.AddComponent<Image>();
            bg.Sprite = SpriteNames.UpgradeButton;
            var button = go.AddComponent<Button>();

            var name = UiFactory.AddLabel("CarName", go.Transform, "", new Vector2(0f, 130f), new Vector2(300f, 56f), UiTheme.TextSmall, UiTheme.Text, bold: true);
            var thumbnail = UiFactory.AddImage("Thumbnail", go.Transform, "", new Vector2(300f, 150f), new Vector2(0f, 30f));
            thumbnail.PreserveAspect = true;
            thumbnail.RaycastTarget = false;
            // The lock is centred on the same point as the thumbnail and added after it. Both are
            // left active here, and the CarObject is given both.
            var lockIcon = UiFactory.Ui("LockIcon", go.Transform);
            UiFactory.Place(lockIcon, Mid, Mid, new Vector2(0f, 30f), new Vector2(110f, 110f));
            UiFactory.AddLabel(lockIcon, SpriteNames.Inline.Tag(SpriteNames.Inline.Lock), 84f, UiTheme.Text);
            var engine = Bar("EngineBar", go.Transform, SpriteNames.Inline.Tag(SpriteNames.Inline.Engine), new Vector2(0f, -65f), new Vector2(280f, 26f), 30f);
            var boost = Bar("BoostBar", go.Transform, SpriteNames.Inline.Tag(SpriteNames.Inline.Boost), new Vector2(0f, -100f), new Vector2(280f, 26f), 30f);

            // The three badges take the same spot and all start hidden, so at most one should be
            // shown at a time. Only this one's label is kept, since the card receives it as
            // goButtonText.
            var goBadge = Badge("GoButton", go.Transform, GameTexts.Get(GameTexts.SelectCar), UiTheme.Accent, UiTheme.Outline, out var goText);
            var tryBadge = Badge("TryButton", go.Transform, GameTexts.Format(GameTexts.TryCar, SpriteNames.Inline.Tag(SpriteNames.Inline.Video)), UiTheme.AccentDark, UiTheme.Text, out _);
            // The card's own tap asks it for the video (it has no button of its own).
            var ad = tryBadge.AddComponent<AdButton>();
            ad.tryCar = true;
            var equipped = Badge("EquipedButton", go.Transform, GameTexts.Get(GameTexts.CarSelected), UiTheme.Positive, UiTheme.Outline, out _);

            var card = go.AddComponent<CarObject>();
            card.button = button;
            card.bg = bg;
            // Sprite and colour come in pairs for the two states; the plate starts with the
            // enabled sprite and no colour set here.
            card.enabledBg = SpriteNames.UpgradeButton;
            card.disabledBg = SpriteNames.UpgradeButtonGrey;
            card.enabledColor = UiTheme.PanelMid;
            card.disabledColor = UiTheme.Disabled;
            card.carName = name;
            card.thumbnailImage = thumbnail;
            card.lockIcon = lockIcon;
            card.goButton = goBadge;
            card.goButtonText = goText;
            card.tryButton = tryBadge;
            card.equipedButton = equipped;
            card.engineSlider = engine;
            card.boostSlider = boost;
            card.carObjectManager = manager;
            card.adButton = ad;
        }

        /// <summary>
        /// Tabs hang 30 below the sheet's top edge and are 96 high, so they end at 126, 24 above
        /// the first row of cards. A taller tab needs a lower CardsTop.
        /// </summary>
        private static Button Tab(string name, Transform sheet, string text, float x) =>
            Pill(name, sheet, text, new Vector2(0.5f, 1f), new Vector2(x, -30f), new Vector2(310f, 96f), new Vector2(0.5f, 1f), UiTheme.PanelMid, UiTheme.Text);

        private static void BuildPaintCard(Transform list, int index, SkinObjectManager manager)
        {
            // The same placing as for the car cards: index 4 lands in the middle column of the
            // second row, at x = 0 and y = -500.
            int row = index / 3, column = index % 3;
            var go = UiFactory.Ui("PaintCard" + index, list);
            UiFactory.Place(go, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f),
                new Vector2((column - 1) * CardColumnStep, CardsTop - row * CardRowStep), CardSize, new Vector2(0.5f, 1f));
            var bg = go.AddComponent<Image>();
            bg.Sprite = SpriteNames.UpgradeButton;
            bg.Color = UiTheme.PanelMid;
            var name = UiFactory.AddLabel("SkinName", go.Transform, "", new Vector2(0f, 130f), new Vector2(300f, 56f), UiTheme.TextSmall, UiTheme.Text, bold: true);
            var big = UiFactory.AddImage("BigImage", go.Transform, "", new Vector2(310f, 170f), new Vector2(0f, 20f));
            big.PreserveAspect = true;
            big.RaycastTarget = false;
            // Smaller than the big picture and centred on the same point, but added after it, so
            // it belongs on top.
            var small = UiFactory.AddImage("SmallImage", go.Transform, "", new Vector2(250f, 130f), new Vector2(0f, 20f));
            small.PreserveAspect = true;
            small.RaycastTarget = false;

            // The buy pill, the choose pill and the selected badge share one place at y = -120.
            // Both pills are active when built and just the badge starts hidden, so which one
            // shows is left to the SkinObject.
            var buy = Pill("BuyButton", go.Transform, "", Mid, new Vector2(0f, -120f), new Vector2(270f, 76f), Mid, UiTheme.Accent, UiTheme.Outline);
            // Pill returns the button and keeps its label on a child, so the label has to be
            // looked up. Inactive objects are included because the main canvas is inactive when it
            // is created, and the search must find the label all the same.
            var buyText = buy.GetComponentInChildren<Label>(includeInactive: true)!;
            buyText.FontSize = 40f;
            var choose = Pill("ChooseButton", go.Transform, GameTexts.Get(GameTexts.SelectCar), Mid, new Vector2(0f, -120f), new Vector2(270f, 76f), Mid, UiTheme.PanelDark, UiTheme.Text);
            choose.GetComponentInChildren<Label>(includeInactive: true)!.FontSize = 40f;
            var selected = Badge("SelectedBadge", go.Transform, GameTexts.Get(GameTexts.CarSelected), UiTheme.Positive, UiTheme.Outline, out _);
            // Badge places itself for a car card, at -140; here it is moved up to line up with the
            // two pills.
            selected.RectTransform!.AnchoredPosition = new Vector2(0f, -120f);

            var card = go.AddComponent<SkinObject>();
            card.bigImage = big;
            card.smallImage = small;
            card.buyButton = buy;
            card.buyButtonText = buyText;
            card.chooseButton = choose;
            card.selectedBadge = selected;
            card.skinName = name;
            card.skinObjectManager = manager;
        }

        /// <summary>
        /// A caption on a pill-shaped plate that shows a state and is no button. It comes back
        /// hidden, so a caller that wants it visible from the start must activate it. The label is
        /// handed out for callers that change the text later.
        /// </summary>
        private static GameObject Badge(string name, Transform card, string text, Color plate, Color ink, out Label label)
        {
            var go = UiFactory.Ui(name, card);
            UiFactory.Place(go, Mid, Mid, new Vector2(0f, -140f), new Vector2(260f, 58f));
            var image = go.AddComponent<Image>();
            image.Sprite = SpriteNames.PanelPill;
            image.Color = plate;
            // The plate must not catch the pointer, or a tap on the badge would not count as a tap
            // on the card under it.
            image.RaycastTarget = false;
            var caption = UiFactory.Group("Caption", go.Transform);
            label = UiFactory.AddLabel(caption, text, 34f, ink, bold: true);
            go.SetActive(false);
            return go;
        }

        /// <summary>A stat bar (0 to 0.5: powers 0 to 5) with its caption on the left; it shows a value and takes no input.</summary>
        private static Slider Bar(string name, Transform parent, string caption, Vector2 at, Vector2 size, float captionSize)
        {
            var go = UiFactory.Ui(name, parent);
            UiFactory.Place(go, Mid, Mid, at, size);
            var captionGo = UiFactory.Ui("Caption", go.Transform);
            // The caption takes the left 34% of the width and the track starts at 36%, so a 460
            // wide bar has about 156 for the caption and a track from about 166. The caption box
            // is 1.6 times the bar's height, because the text is larger than a thin bar: 26 gives
            // 41.6.
            UiFactory.Place(captionGo, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(size.X * 0.34f, size.Y * 1.6f), new Vector2(0f, 0.5f));
            UiFactory.AddLabel(captionGo, caption, captionSize, UiTheme.TextMuted, bold: true, TextAlignment.Left);
            var track = UiFactory.Ui("Track", go.Transform);
            // Anchors alone set the track's extent, with a size of zero, so it follows the size
            // given to the bar.
            UiFactory.Place(track, new Vector2(0.36f, 0f), new Vector2(1f, 1f), Vector2.Zero, Vector2.Zero);
            var trackImage = track.AddComponent<Image>();
            trackImage.Sprite = SpriteNames.SliderTrack;
            trackImage.Color = UiTheme.Outline;
            trackImage.RaycastTarget = false;
            var fill = UiFactory.Ui("Fill", track.Transform);
            fill.RectTransform!.Stretch();
            var fillImage = fill.AddComponent<Image>();
            fillImage.Sprite = SpriteNames.SliderFill;
            fillImage.Color = UiTheme.Accent;
            fillImage.RaycastTarget = false;
            var slider = track.AddComponent<Slider>();
            // The slider shows its value through this rectangle, which lies inside the track; a
            // value of 0.25 fills half of it.
            slider.FillRect = fill.RectTransform;
            slider.Interactable = false;
            slider.MaxValue = 0.5f;
            return slider;
        }

        /// <summary>
        /// Builds the driver list with its single entry, and the template object the choice is made
        /// from. The panel is returned inactive, since the garage begins on the cars.
        /// </summary>
        private static GameObject BuildDummyPanel(Transform sheet)
        {
            var go = UiFactory.Group("DummyPanel", sheet);
            var panelRect = UiFactory.Group("ChooseDummyPanel", go.Transform);
            // The template's parent is inactive and stands outside the canvas, so the template
            // itself is never on show in the scene.
            var templates = new GameObject("DummyTemplates");
            templates.SetActive(false);
            var dummy = new GameObject(ChooseDummyPanelController.DummyName, templates.Transform);
            // The factory builds a new object of the same name under the parent it is given, so
            // the result does not land under the inactive template root.
            dummy.Factory = parent => new GameObject(ChooseDummyPanelController.DummyName, parent);

            var entry = UiFactory.Ui("Dummy0", panelRect.Transform);
            UiFactory.Place(entry, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, CardsTop), new Vector2(660f, 330f), new Vector2(0.5f, 1f));
            var open = UiFactory.Group("Button", entry.Transform);
            var plate = open.AddComponent<Image>();
            plate.Sprite = SpriteNames.UpgradeButton;
            plate.Color = UiTheme.PanelMid;
            open.AddComponent<Button>();
            UiFactory.AddLabel("Name", open.Transform, GameTexts.Get(GameTexts.DummyName), new Vector2(0f, 60f), new Vector2(620f, 80f), UiTheme.TextLarge, UiTheme.Text, bold: true);
            // Badges start hidden and are placed for a car card. This one is moved and switched on
            // at once, as the only driver is also the chosen one.
            var badge = Badge("Selected", open.Transform, GameTexts.Get(GameTexts.CarSelected), UiTheme.Positive, UiTheme.Outline, out _);
            badge.RectTransform!.AnchoredPosition = new Vector2(0f, -70f);
            badge.SetActive(true);
            // The open and locked looks are siblings under the entry, and one of them is active:
            // here the open one.
            var locked = UiFactory.Group("ButtonLocked", entry.Transform);
            locked.SetActive(false);

            var panel = go.AddComponent<ChooseDummyPanelController>();
            panel.chooseDummyPanel = panelRect.RectTransform;
            // Entry 0 in dummyButtons stands beside dummy 0 in dummies; a further driver needs an
            // item in both, in the same order.
            panel.dummyButtons.Add(entry);
            panel.dummies = new[] { dummy };
            go.SetActive(false);
            return go;
        }

        /// <summary>
        /// The common pill-shaped button. The one anchor serves as both corners, so the size is
        /// fixed and does not stretch with the parent. Unlike a badge, its plate keeps taking the
        /// pointer, and the caption sits on a child that callers can look up to restyle.
        /// </summary>
        private static Button Pill(string name, Transform parent, string text, Vector2 anchor, Vector2 at, Vector2 size, Vector2 pivot, Color plate, Color ink)
        {
            var go = UiFactory.Ui(name, parent);
            UiFactory.Place(go, anchor, anchor, at, size, pivot);
            var image = go.AddComponent<Image>();
            image.Sprite = SpriteNames.PanelPill;
            image.Color = plate;
            var button = go.AddComponent<Button>();
            var caption = UiFactory.Group("Caption", go.Transform);
            UiFactory.AddLabel(caption, text, UiTheme.TextBody, ink, bold: true);
            return button;
        }

        // ---- the showroom: the garage camera and its display disc ----

        /// <summary>The sprite name of the garage camera's picture, and its size on the canvas.</summary>
        private const string ShowroomPicture = GarageCamera.DefaultPictureName;

        /// <summary>
        /// Gives both the image on the canvas and the picture the camera is asked for, so their
        /// proportions match and the car is neither distorted nor framed by empty borders.
        /// </summary>
        private static readonly Vector2 ShowroomPictureSize = new(1080f, 460f);

        /// <summary>Far from the track and under its ground, where no world camera looks.</summary>
        private static readonly Vector3 ShowroomPlace = new(0f, -500f, -2000f);

        /// <summary>The garage camera, in the showroom's space: in front of the disc and above it, looking down at the car.</summary>
        private static readonly Vector3 GarageCameraAt = new(0f, 5.1f, -9.04f), GarageCameraLooksAt = new(0f, 2.5f, 0f);

        private const float GarageCameraFieldOfView = 30f, DiscStartYaw = 215f;

        /// <summary>
        /// Builds the small world scene behind the garage's picture. Root, camera and disc are each
        /// put on the garage layer by hand, so a new object added here should be given that layer
        /// too.
        /// </summary>
        public static void BuildShowroom()
        {
            var root = new GameObject("Showroom");
            root.Transform.Position = ShowroomPlace;
            root.Layer = GarageCameraServiceLocator.GarageLayer;

            var cameraGo = new GameObject("GarageCamera", root.Transform) { Layer = GarageCameraServiceLocator.GarageLayer };
            cameraGo.Transform.LocalPosition = GarageCameraAt;
            // LookAt is given a world point, so the target is converted from the showroom's space
            // first: (0, 2.5, 0) becomes (0, -497.5, -2000). The root and the camera must already
            // be in place. The camera stands 2.6 above that point and 9.04 away, so it looks down
            // by about 16 degrees.
            cameraGo.Transform.LookAt(root.Transform.TransformPoint(GarageCameraLooksAt));
            var camera = cameraGo.AddComponent<GarageCamera>();
            camera.fieldOfView = GarageCameraFieldOfView;
            // The image on the garage panel uses this same name as its sprite, and that is the one
            // link between the camera and the panel. Both must change together.
            camera.pictureName = ShowroomPicture;
            camera.pictureSize = ShowroomPictureSize;

            var disc = new GameObject("Plane", root.Transform) { Layer = GarageCameraServiceLocator.GarageLayer };
            disc.Transform.LocalPosition = new Vector3(0f, GarageCameraServiceLocator.DiscHeight, 0f);
            // The first car is seen from its front three-quarters.
            disc.Transform.LocalRotation = MathX.Euler(0f, DiscStartYaw, 0f);
            disc.AddComponent<DisplayDiscLook>();
            // Dragging turns the disc this sits on, so the starting yaw above is just the first
            // view.
            disc.AddComponent<RotateWithMouseDrag>().garageCamera = camera;

            var locator = root.AddComponent<GarageCameraServiceLocator>();
            locator.plane = disc.Transform;
            locator.garageCameraGO = cameraGo;
        }

        // ---- the unlock timer and its popup ----

        public static ChooseCarPanelController BuildCarChoice(Transform canvas, CarObjectManager cards)
        {
            // The group gets nothing to see; it gives the controller an object on the canvas. The
            // controller works on the cards built for the garage and takes the unlock times from
            // the loaded content.
            var go = UiFactory.Group("ChooseCarPanel", canvas);
            var panel = go.AddComponent<ChooseCarPanelController>();
            panel.carObjectManager = cards;
            panel.timesToUnlockCars = TimesToUnlockCars.FromContent();
            return panel;
        }

        /// <summary>A popup's frame: its root taking the pointer, a dimmed screen, and the card in its middle.</summary>
        private static (GameObject Root, GameObject Dimmed, GameObject Card) DimmedCard(string name, Transform canvas, string dimmedName, Vector2 size)
        {
            // Three layers with separate jobs: the root carries the raycaster and later the
            // controller, the dimmed layer covers the screen and holds everything visible, and the
            // card carries the contents. Hiding the dimmed layer hides the popup while the root
            // stays active.
            var root = UiFactory.Group(name, canvas);
            root.AddComponent<GraphicRaycaster>();
            var dimmed = UiFactory.Group(dimmedName, root.Transform);
            // This image keeps taking the pointer, so presses beside the card do not reach the
            // screen behind the popup.
            dimmed.AddComponent<Image>().Color = Dim;
            var card = UiFactory.Ui("Card", dimmed.Transform);
            UiFactory.Place(card, Mid, Mid, Vector2.Zero, size);
            var plate = card.AddComponent<Image>();
            plate.Sprite = SpriteNames.PanelCard;
            plate.Color = UiTheme.PanelDark;
            return (root, dimmed, card);
        }

        public static NewCarUnlockedPanelController BuildNewCarPopup(Transform canvas)
        {
            var (root, content, card) = DimmedCard("NewCarUnlockedPanel", canvas, "Content", new Vector2(900f, 780f));
            UiFactory.AddLabel("Title", card.Transform, GameTexts.Get(GameTexts.NewCarUnlocked), new Vector2(0f, 290f), new Vector2(860f, 110f), UiTheme.TextLarge, UiTheme.Accent, bold: true);
            var icon = UiFactory.AddImage("CarIcon", card.Transform, "", new Vector2(800f, 380f), new Vector2(0f, 20f));
            icon.PreserveAspect = true;
            icon.RaycastTarget = false;
            var close = Pill("CloseButton", card.Transform, GameTexts.Get(GameTexts.NewCarGreat), Mid, new Vector2(0f, -285f), new Vector2(480f, 130f), Mid, UiTheme.Accent, UiTheme.Outline);

            var panel = root.AddComponent<NewCarUnlockedPanelController>();
            // Just the content is hidden; the root with the controller stays active, and the
            // controller gets the content to show it when a car is unlocked.
            content.SetActive(false);
            panel.content = content;
            panel.carIcon = icon;
            panel.closeButton = close;
            return panel;
        }

        // ---- offline earnings ----

        public static MoneyForWaitingPanelController BuildOfflineEarnings(Transform canvas)
        {
            var (root, background, card) = DimmedCard("MoneyForWaitingPanel", canvas, "BackgroundPanel", new Vector2(900f, 900f));
            UiFactory.AddLabel("Title", card.Transform, GameTexts.Get(GameTexts.OfflineTitle), new Vector2(0f, 340f), new Vector2(860f, 110f), UiTheme.TextTitle, UiTheme.Accent, bold: true);
            UiFactory.AddLabel("Subtitle", card.Transform, GameTexts.Get(GameTexts.OfflineSubtitle), new Vector2(0f, 250f), new Vector2(860f, 70f), UiTheme.TextBody, UiTheme.TextMuted);
            UiFactory.AddLabel("CoinIcon", card.Transform, SpriteNames.Inline.Tag(SpriteNames.Inline.Coin), new Vector2(0f, 120f), new Vector2(200f, 180f), 150f, UiTheme.Text);

            // The video offer and, after the video, what was earned share one place; the other waits off screen.
            var multiplied = UiFactory.Ui("MultipliedCoinsButton", card.Transform);
            // The offer covers y = -165 to -15 and the plain button below it -365 to -215, leaving
            // 50 between them on a card that reaches down to -450.
            UiFactory.Place(multiplied, Mid, Mid, new Vector2(0f, -90f), new Vector2(640f, 150f));
            var multipliedPlate = multiplied.AddComponent<Image>();
            multipliedPlate.Sprite = SpriteNames.PanelPill;
            multipliedPlate.Color = UiTheme.Positive;
            var multipliedButton = multiplied.AddComponent<Button>();
            var multiplier = UiFactory.AddLabel("MultiplierText", multiplied.Transform, "x2", new Vector2(-220f, 0f), new Vector2(160f, 110f), UiTheme.TextLarge, UiTheme.Outline, bold: true);
            UiFactory.AddLabel("Video", multiplied.Transform, SpriteNames.Inline.Tag(SpriteNames.Inline.Video), new Vector2(-110f, 0f), new Vector2(90f, 90f), UiTheme.TextLarge, UiTheme.Outline);
            var multipliedText = UiFactory.AddLabel("MultipliedCoinsText", multiplied.Transform, "", new Vector2(110f, 0f), new Vector2(380f, 110f), UiTheme.TextLarge, UiTheme.Outline, bold: true);

            var earned = UiFactory.Ui("EarnedScore", card.Transform);
            // Placed at the same height as the offer, so the layout starts with the two on top of
            // each other and the controller has to keep them apart.
            UiFactory.Place(earned, Mid, Mid, new Vector2(0f, -90f), new Vector2(820f, 150f));
            var earnedText = UiFactory.AddLabel(UiFactory.Group("EarnedScoreText", earned.Transform), "", UiTheme.TextLarge, UiTheme.Accent, bold: true);

            var normal = UiFactory.Ui("NormalCoinsButton", card.Transform);
            UiFactory.Place(normal, Mid, Mid, new Vector2(0f, -290f), new Vector2(560f, 150f));
            var normalPlate = normal.AddComponent<Image>();
            normalPlate.Sprite = SpriteNames.PanelPill;
            normalPlate.Color = UiTheme.Accent;
            var normalButton = normal.AddComponent<Button>();
            var normalText = UiFactory.AddLabel(UiFactory.Group("NormalCoinsText", normal.Transform), "", UiTheme.TextLarge, UiTheme.Outline, bold: true);

            var panel = root.AddComponent<MoneyForWaitingPanelController>();
            // The rectangles and labels go into the panel's element holder, while the two Button
            // components are set on the panel itself. The rectangles are passed, not the objects,
            // as the controller moves these parts.
            var e = panel._moneyForWaitingElements;
            e.BackgroundPanel = background.RectTransform;
            e.MultipliedCoinsButton = multiplied.RectTransform;
            e.MultiplierText = multiplier;
            e.MultipliedCoinsText = multipliedText;
            e.EarnedScore = earned.RectTransform;
            e.EarnedScoreText = earnedText;
            e.NormalCoinsButton = normal.RectTransform;
            e.NormalCoinsText = normalText;
            panel.normalCoinsButton = normalButton;
            panel.multipliedCoinsButton = multipliedButton;
            return panel;
        }

        // ---- results and toast ----

        public static void BuildBonusCoinsLabel(Transform canvas)
        {
            // Hangs directly under the canvas and not inside a results panel, 190 below the top
            // edge. The component sits on the outer object and its label on a child.
            var go = UiFactory.Ui("ShowBonusCoins", canvas);
            UiFactory.Place(go, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -190f), new Vector2(800f, 70f), new Vector2(0.5f, 1f));
            var labelGo = UiFactory.Group("Label", go.Transform);
            var label = UiFactory.AddLabel(labelGo, "", UiTheme.TextBody, UiTheme.Accent, bold: true);
            go.AddComponent<ShowBonusCoins>().label = label;
        }

        public static void BuildToast(Transform canvas)
        {
            var go = UiFactory.Ui("NotificationToast", canvas);
            UiFactory.Place(go, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -UiTheme.Margin), new Vector2(980f, 190f), new Vector2(0.5f, 1f));
            // The toast component stays on the outer object and everything visible is under this
            // child, so the toast can be hidden without switching its own component off.
            var content = UiFactory.Group("Content", go.Transform);
            var plate = content.AddComponent<Image>();
            plate.Sprite = SpriteNames.PanelCard;
            plate.Color = UiTheme.PanelMid;
            // The toast lies over the top of the screen, so its plate lets presses through to the
            // buttons beneath it.
            plate.RaycastTarget = false;
            var title = UiFactory.AddLabel("Title", content.Transform, "", new Vector2(0f, 40f), new Vector2(920f, 70f), UiTheme.TextBody, UiTheme.Accent, bold: true);
            var text = UiFactory.AddLabel("Text", content.Transform, "", new Vector2(0f, -40f), new Vector2(920f, 60f), UiTheme.TextSmall, UiTheme.Text);
            var toast = go.AddComponent<NotificationToast>();
            toast.content = content;
            toast.title = title;
            toast.text = text;
        }
    }
}
