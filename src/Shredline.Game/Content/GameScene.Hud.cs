using Shredline.CarSpeedData;
using Shredline.Engine.UI;

namespace Shredline.Game.Content;

using CarSpeedData = Shredline.CarSpeedData.CarSpeedData;

// The race HUD: the gearbox managers and the touch input, then the gameplay panel on the main
// canvas with its four sliding groups (speedometer at the bottom, race number at the top, skip
// button on the right, settings on the left), the countdown in the middle and the debug slider.
// Laid out for the 1080 x 1920 portrait canvas (origin bottom left, y up).
public static partial class GameScene
{
    /// <summary>Side of the speedometer, canvas units.</summary>
    public const float GaugeSize = 520f;

    /// <summary>Side of the inner disc (also the ring's starting size).</summary>
    public const float DiscSize = SpeedPointers.RingStartSize;

    /// <summary>Side of the zone markings' square (the band lies between the disc and the rim).</summary>
    public const float ZoneSize = 470f;

    /// <summary>Where the zero mark sits: degrees clockwise from straight down (the scale is symmetric about the top).</summary>
    public const float ZeroMarkFromBottom = (360f - SpeedPointers.FullScaleDegrees) / 2f;

    /// <summary>Lift of the gauge above the bottom edge.</summary>
    public const float GaugeBottom = 30f;

    /// <summary>
    /// The gauge is laid out at <see cref="GaugeSize"/> and shown at this scale, in the bottom left
    /// corner: the player's car runs above it and a trailing opponent in the right lane beside it.
    /// </summary>
    public const float GaugeScale = 380f / GaugeSize;

    /// <summary>Gap between the gauge and the left edge.</summary>
    public const float GaugeLeft = 40f;

    static partial void BuildHud(GameSceneContext ctx)
    {
        var data = CarSpeedData.GetDefaultCarSpeedData();

        // Managers of the gearbox state (the race group may have made them already).
        if (Object.FindFirstObjectByType<AccelerationStateManager>(true) is null)
            new GameObject("AccelerationStateManager", ctx.Managers.Transform).AddComponent<AccelerationStateManager>();
        if (Object.FindFirstObjectByType<GearStateManager>(true) is null)
            new GameObject("GearStateManager", ctx.Managers.Transform).AddComponent<GearStateManager>();
        if (Object.FindFirstObjectByType<EventSystem>(true) is null)
            new GameObject("EventSystem", ctx.Managers.Transform).AddComponent<EventSystem>();

        ctx.InputController = new GameObject("InputController", ctx.Managers.Transform).AddComponent<InputController>();

        var canvas = ctx.MainCanvas ?? MakeHudCanvas();
        var panelGo = Ui("GameplayPanel", canvas.Transform);
        panelGo.RectTransform!.Stretch();
        panelGo.AddComponent<GraphicRaycaster>();
        var panel = panelGo.AddComponent<GameplayPanelController>();
        ctx.GameplayPanel = panel;

        var center = Group("CenterGamePlayButtons", panelGo);
        var top = Group("JumpMeter", panelGo);
        var right = Group("RightGamePlayButtons", panelGo);
        var left = Group("LeftSettingsButtons", panelGo);
        panel.CenterGamePlayButtons = center.RectTransform;
        panel.JumpMeter = top.RectTransform;
        panel.RightGamePlayButtons = right.RectTransform;
        panel.LeftSettingsButtons = left.RectTransform;

        BuildSpeedometer(ctx, center, data);
        // The nitro bar's place in the bottom right corner, beside the gauge and below the cars (the bar itself comes with the boost).
        var nitro = Ui("NitroBar", center.Transform);
        Place(nitro, new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-GaugeLeft, GaugeBottom + 40f), new Vector2(460f, 44f), pivot: new Vector2(1f, 0f));
        ctx.NitroBarSlot = nitro.RectTransform!;

        panel.levelNum = BuildRaceNumber(top);
        ctx.AccelerationSlider = BuildAccelerationSlider(top, data);
        panel.SkipButton = BuildSkipButton(right);
        panel.AddListenersToButtons();
        // The left group holds the emoji picker (built with the names and emoji).

        var countdown = BuildCountdown(panelGo);
        panel.countdownScript = countdown;
        ctx.Countdown = countdown;

        // The start panel (built next) takes the hint by type.
        ctx.HoldToDriveInfo = BuildHoldToDriveInfo(panelGo.Transform);
    }

    private static GameObject MakeHudCanvas()
    {
        var go = new GameObject("HudCanvas", rectTransform: true);
        go.AddComponent<Canvas>().SortOrder = 10;
        go.AddComponent<GraphicRaycaster>();
        return go;
    }

    // ---- speedometer ----

    private static void BuildSpeedometer(GameSceneContext ctx, GameObject center, CarSpeedData data)
    {
        var gauge = Ui("Speedometer", center.Transform);
        Place(gauge, Vector2.Zero, Vector2.Zero, new Vector2(GaugeLeft, GaugeBottom), new Vector2(GaugeSize, GaugeSize), pivot: Vector2.Zero);
        gauge.Transform.LocalScale = new Vector3(GaugeScale, GaugeScale, 1f);
        var gt = gauge.Transform;

        // Behind the face, so that it grows out from under the rim.
        var ring = AddImage("GrowingCircle", gt, SpriteNames.Ring, new Vector2(DiscSize, DiscSize), Vector2.Zero);
        ring.Color = Color.White.WithAlpha(0.75f);
        ring.Enabled = false;
        ring.RaycastTarget = false;

        AddImage("Face", gt, SpriteNames.GaugeFace, new Vector2(GaugeSize, GaugeSize), Vector2.Zero).RaycastTarget = false;

        var guide = AddImage("LayoutGuide", gt, SpriteNames.ZoneYellow, new Vector2(ZoneSize, ZoneSize), Vector2.Zero);
        guide.Color = Color.White.WithAlpha(0.25f);
        guide.RaycastTarget = false;
        guide.GameObject.AddComponent<EnableGauge>();

        var arc = AddImage("UpperArc", gt, SpriteNames.Arc, new Vector2(420f, 92f), Vector2.Zero);
        var arcRect = arc.RectTransform!;
        arcRect.AnchorMin = arcRect.AnchorMax = new Vector2(0.5f, 1f);
        arcRect.Pivot = new Vector2(0.5f, 0f);
        arcRect.AnchoredPosition = new Vector2(0f, 10f);
        arc.Enabled = false;
        arc.RaycastTarget = false;

        var markers = Ui("YellowMarkers", gt);
        Place(markers, Center, Center, Vector2.Zero, new Vector2(ZoneSize, ZoneSize));
        int markings = Math.Max(0, data.PlayerGearsAmount - 1);
        var yellow = new GameObject?[markings];
        for (int i = 0; i < markings; i++) yellow[i] = BuildZoneMarking(markers.Transform, data, i);

        var disc = AddImage("InnerCircle", gt, NonEmpty(data._innerCircleSprites.red, SpriteNames.Disc), new Vector2(DiscSize, DiscSize), Vector2.Zero);
        disc.Type = ImageType.Filled;
        disc.FillMethod = FillMethod.Radial360;
        disc.FillOrigin = 0;
        disc.FillClockwise = true;
        disc.FillAmount = SpeedPointers.DiscRestFill;
        disc.RaycastTarget = false;

        var pointers = gauge.AddComponent<SpeedPointers>();
        pointers.Data = data;
        pointers.pointerEarly = AddRadialMark("PointerEarly", gt, SpriteNames.Marker, ZoneSize / 2f - 36f, new Vector2(10f, 40f), UiTheme.GradeEarly);
        pointers.pointerPerfect = AddRadialMark("PointerPerfect", gt, SpriteNames.Marker, ZoneSize / 2f - 36f, new Vector2(12f, 44f), UiTheme.GradePerfect);
        pointers.pointerGood = AddRadialMark("PointerGood", gt, SpriteNames.Marker, ZoneSize / 2f - 36f, new Vector2(10f, 40f), UiTheme.GradeEarly);
        pointers.pointerLate = AddRadialMark("PointerLate", gt, SpriteNames.Marker, ZoneSize / 2f - 36f, new Vector2(10f, 40f), UiTheme.GradeLate);
        pointers.pointer = AddRadialMark("Pointer", gt, SpriteNames.Needle, 112f, new Vector2(26f, 138f), UiTheme.Negative);
        pointers.innerCircle = disc;
        pointers.upperArcImage = arc;
        pointers.yellowMarkers = yellow;
        pointers.updateGaugeFromRPMCounter = true;
        pointers.growingCircle = new GrowingCircle
        {
            rectTransform = ring.RectTransform,
            image = ring,
            redCircle = data._innerCircleSprites.red,
            greenCircle = data._innerCircleSprites.green,
        };
        pointers.SetSpeedMarkers(data, data.gear0.MaxSpeed);

        var meter = gauge.AddComponent<Speedmeter>();
        meter.speedPointers = pointers;
        meter.gearTxt = AddLabel("GearText", gt, "0", new Vector2(-14f, 34f), new Vector2(150f, 130f), UiTheme.TextTitle * 1.15f, UiTheme.Text, bold: true);
        meter.gearNbTxt = AddLabel("GearNbText", gt, "th", new Vector2(64f, 72f), new Vector2(90f, 60f), UiTheme.TextSmall, UiTheme.Accent, bold: true, TextAlignment.Left);
        meter.speedometerTxt = AddLabel("SpeedText", gt, "0", new Vector2(0f, -74f), new Vector2(260f, 84f), UiTheme.TextLarge, UiTheme.Text, bold: true);
        var tutorial = AddLabel("TutorialText", gt, "", Vector2.Zero, new Vector2(900f, 120f), UiTheme.TextBody, UiTheme.Text, bold: true);
        var tr = tutorial.RectTransform!;
        tr.AnchorMin = tr.AnchorMax = new Vector2(0.5f, 1f);
        tr.Pivot = new Vector2(0.5f, 0f);
        tr.AnchoredPosition = new Vector2(0f, 200f);
        meter.tutorialText = tutorial;
        ctx.Speedmeter = meter;
    }

    /// <summary>
    /// The arc of the scale between two speeds of a gear, as the zone markings draw it: where it
    /// starts (degrees clockwise from straight down) and how far it sweeps (degrees, clockwise).
    /// Speeds map onto the needle's 250° scale of that gear.
    /// </summary>
    public static (float StartFromBottom, float Sweep) GaugeArc(float fromSpeed, float toSpeed, float maxSpeed)
    {
        float a = Math.Min(SpeedPointers.ToNeedleValue(fromSpeed, maxSpeed), SpeedPointers.FullScaleDegrees);
        float b = Math.Min(SpeedPointers.ToNeedleValue(toSpeed, maxSpeed), SpeedPointers.FullScaleDegrees);
        return (ZeroMarkFromBottom + a, Math.Max(0f, b - a));
    }

    /// <summary>The yellow band of gear i: from its stored early speed to its late threshold (early, perfect and good zones).</summary>
    public static (float StartFromBottom, float Sweep) YellowZoneArc(CarSpeedData data, int i) =>
        GaugeArc(data.gears[i].EarlySpeed, data.CalculateCurrentLateSpeed(i), data.gears[i].MaxSpeed);

    /// <summary>The green band of gear i: from its optimal speed to its good threshold (the perfect zone).</summary>
    public static (float StartFromBottom, float Sweep) GreenZoneArc(CarSpeedData data, int i) =>
        GaugeArc(data.CalculateCurrentPerfectSpeed(i), data.CalculateCurrentGoodSpeed(i), data.gears[i].MaxSpeed);

    // A full band sprite, radially filled from the bottom, clockwise, and turned so that the filled
    // wedge lies on the zone.
    private static GameObject BuildZoneMarking(Transform parent, CarSpeedData data, int i)
    {
        var yellow = AddArc("YellowMarker" + i, parent, SpriteNames.ZoneYellow, YellowZoneArc(data, i));
        AddArc("GreenZone", parent: yellow.Transform, SpriteNames.ZoneGreen, GreenZoneArc(data, i), relativeTo: YellowZoneArc(data, i).StartFromBottom);
        yellow.GameObject.SetActive(false);
        return yellow.GameObject;
    }

    private static Image AddArc(string name, Transform parent, string sprite, (float StartFromBottom, float Sweep) arc, float relativeTo = 0f)
    {
        var image = AddImage(name, parent, sprite, Vector2.Zero, Vector2.Zero);
        var rt = image.RectTransform!;
        rt.Stretch();
        rt.LocalRotation = RotationZ(-(arc.StartFromBottom - relativeTo));
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Radial360;
        image.FillOrigin = 0;
        image.FillClockwise = true;
        image.FillAmount = arc.Sweep / 360f;
        image.RaycastTarget = false;
        return image;
    }

    // A mark that turns about the gauge's centre: the returned pivot carries the needle angle
    // (0 at the zero mark); the sprite under it points outwards from radius on.
    private static Transform AddRadialMark(string name, Transform gauge, string sprite, float radius, Vector2 size, Color color)
    {
        var pivot = Ui(name, gauge);
        Place(pivot, Center, Center, Vector2.Zero, Vector2.Zero);
        var zero = Ui("ZeroMark", pivot.Transform);
        Place(zero, Center, Center, Vector2.Zero, Vector2.Zero);
        // Straight up turned anticlockwise by half the scale is the zero mark.
        zero.Transform.LocalRotation = RotationZ(SpeedPointers.FullScaleDegrees / 2f);
        var image = AddImage("Sprite", zero.Transform, sprite, size, new Vector2(0f, radius));
        image.RectTransform!.Pivot = new Vector2(0.5f, 0f);
        image.Color = color;
        image.RaycastTarget = false;
        return pivot.Transform;
    }

    // ---- top, right and left groups ----

    private static Label BuildRaceNumber(GameObject top)
    {
        var plate = Ui("RaceNumber", top.Transform);
        Place(plate, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(400f, 124f), pivot: new Vector2(0.5f, 1f));
        var bg = plate.AddComponent<Image>();
        bg.Sprite = SpriteNames.PanelPill;
        bg.Color = UiTheme.PanelDark;
        bg.RaycastTarget = false;
        // The caption ends where the number's box begins, with a space's room between them.
        AddLabel("RaceCaption", plate.Transform, GameTexts.Get(GameTexts.Race), new Vector2(-67f, 0f), new Vector2(210f, 100f), UiTheme.TextLarge, UiTheme.TextMuted, bold: true, TextAlignment.Right);
        return AddLabel("LevelNum", plate.Transform, "1", new Vector2(135f, 0f), new Vector2(150f, 100f), UiTheme.TextLarge, UiTheme.Accent, bold: true, TextAlignment.Left);
    }

    private static RectTransform BuildSkipButton(GameObject right)
    {
        var button = RoundButton("SkipButton", right.Transform, SpriteNames.IconSkip, new Vector2(1f, 1f), new Vector2(-UiTheme.Margin, -150f));
        AddLabel("Caption", button.Transform, GameTexts.Get(GameTexts.Skip), new Vector2(0f, -110f), new Vector2(180f, 56f), UiTheme.TextSmall, UiTheme.Text, bold: true);
        return button.RectTransform!;
    }

    private static GameObject RoundButton(string name, Transform parent, string icon, Vector2 corner, Vector2 position)
    {
        var go = Ui(name, parent);
        Place(go, corner, corner, position, new Vector2(150f, 150f), pivot: corner);
        var bg = go.AddComponent<Image>();
        bg.Sprite = SpriteNames.ButtonRound;
        bg.Color = UiTheme.PanelMid;
        go.AddComponent<Button>();
        var iconImage = AddImage("Icon", go.Transform, icon, new Vector2(84f, 84f), Vector2.Zero);
        iconImage.RaycastTarget = false;
        return go;
    }

    // ---- middle ----

    /// <summary>Height of the countdown's labels above the middle of the screen: over the road ahead, clear of the cars.</summary>
    public const float CountdownLift = 420f;

    private static CountdownScript BuildCountdown(GameObject panel)
    {
        var go = Ui("Countdown", panel.Transform);
        go.RectTransform!.Stretch();
        // Three numbers and "GO!": with the race controller's 2 s the step is 2/3 s, and "GO!" drops
        // in as the cars start.
        string[] names = ["3", "2", "1", "Go"];
        string[] texts = ["3", "2", "1", GameTexts.Get(GameTexts.Go)];
        var labels = new Label?[texts.Length];
        for (int i = 0; i < texts.Length; i++)
            labels[i] = AddLabel("Count" + names[i], go.Transform, texts[i], new Vector2(0f, CountdownLift), new Vector2(i == 3 ? 960f : 640f, 480f), UiTheme.TextHuge * (i == 3 ? 1.3f : 1.6f), UiTheme.Accent, bold: true);
        var countdown = go.AddComponent<CountdownScript>();
        countdown.num321 = labels;
        return countdown;
    }

    // The hold-to-drive hint: a "HOLD TO DRIVE" line above the gauge's place. Its content is
    // switched off when the scene starts, and nothing shows it.
    private static HoldToDriveInfo BuildHoldToDriveInfo(Transform parent)
    {
        var go = Ui("HoldToDriveInfo", parent);
        Place(go, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, GaugeBottom + GaugeSize + 220f), new Vector2(800f, 110f));
        var info = go.AddComponent<HoldToDriveInfo>();
        var content = Ui("Content", go.Transform);
        content.RectTransform!.Stretch();
        AddLabel("Text", content.Transform, GameTexts.Get(GameTexts.HoldToDrive), Vector2.Zero, new Vector2(800f, 110f), UiTheme.TextBody, UiTheme.Text, bold: true);
        info.content = content;
        return info;
    }

    // A debug control: shown only when the tuning takes its base acceleration from the slider.
    private static Shredline.CarSpeedData.AccelerationController BuildAccelerationSlider(GameObject top, CarSpeedData data)
    {
        var go = Ui("AccelerationSlider", top.Transform);
        Place(go, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -330f), new Vector2(640f, 56f), pivot: new Vector2(0.5f, 1f));
        var track = go.AddComponent<Image>();
        track.Sprite = SpriteNames.SliderTrack;
        track.Color = UiTheme.PanelDark;

        var fillArea = Ui("FillArea", go.Transform);
        fillArea.RectTransform!.Stretch();
        var fill = Ui("Fill", fillArea.Transform);
        fill.RectTransform!.Stretch();
        var fillImage = fill.AddComponent<Image>();
        fillImage.Sprite = SpriteNames.SliderFill;
        fillImage.Color = UiTheme.Accent;
        fillImage.RaycastTarget = false;

        var handleArea = Ui("HandleArea", go.Transform);
        handleArea.RectTransform!.Stretch();
        var handle = Ui("Handle", handleArea.Transform);
        Place(handle, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(72f, 72f));
        var handleImage = handle.AddComponent<Image>();
        handleImage.Sprite = SpriteNames.SliderHandle;
        handleImage.Color = UiTheme.Text;

        var slider = go.AddComponent<Slider>();
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handle.RectTransform;
        slider.MinValue = Shredline.CarSpeedData.AccelerationController.SliderMin;
        slider.MaxValue = Shredline.CarSpeedData.AccelerationController.SliderMax;

        var label = AddLabel("Value", go.Transform, "", new Vector2(0f, 70f), new Vector2(300f, 64f), UiTheme.TextSmall, UiTheme.Text, bold: true);
        var controller = go.AddComponent<Shredline.CarSpeedData.AccelerationController>();
        controller.slider = slider;
        controller.text = label;
        go.SetActive(data.TakeAccelerationFromSlider);
        return controller;
    }

    // ---- helpers ----

    private static readonly Vector2 Center = UiFactory.Center;

    private static GameObject Ui(string name, Transform parent) => UiFactory.Ui(name, parent);

    private static GameObject Group(string name, GameObject panel) => UiFactory.Group(name, panel.Transform);

    private static void Place(GameObject go, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size, Vector2? pivot = null) =>
        UiFactory.Place(go, anchorMin, anchorMax, position, size, pivot);

    private static Image AddImage(string name, Transform parent, string sprite, Vector2 size, Vector2 position) =>
        UiFactory.AddImage(name, parent, sprite, size, position);

    private static Label AddLabel(string name, Transform parent, string text, Vector2 position, Vector2 size, float fontSize, Color color,
        bool bold = false, TextAlignment alignment = TextAlignment.Center) =>
        UiFactory.AddLabel(name, parent, text, position, size, fontSize, color, bold, alignment);

    private static string NonEmpty(string? name, string fallback) => string.IsNullOrEmpty(name) ? fallback : name;

    private static Quaternion RotationZ(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * (MathF.PI / 180f));
}
