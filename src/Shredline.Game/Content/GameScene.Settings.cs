using Shredline.Engine.UI;
using Shredline.Game.Audio;
using Shredline.Game.Quality;
using Shredline.Game.UI;

namespace Shredline.Game.Content;

// The start screen's small panels on the main canvas: the settings column at the top left (the gear
// opens the sound, vibration and graphics switches below it), the map button at the top right with the
// map-choice panel it opens, and under everything the safe-area root that keeps the interface
// below a notch. Laid out for the 1080 x 1920 portrait canvas (origin bottom left, y up).
public static partial class GameScene
{
    /// <summary>Side of a round settings button, and the step between two of them down the column.</summary>
    public const float SettingsButtonSize = 150f, SettingsStep = 210f;

    static partial void BuildSettings(GameSceneContext ctx)
    {
        var canvas = ctx.MainCanvas.Transform;
        ctx.MainUI.settingsPanelController = SettingsLayout.BuildSettingsPanel(canvas, ctx);
        ctx.MainUI.chooseLevelPanelController = SettingsLayout.BuildChooseLevelPanel(canvas, ctx);
    }

    /// <summary>Moves every panel of the main canvas under one root that the safe area may shorten at the top.</summary>
    private static void BuildSafeAreaRoot(GameSceneContext ctx)
    {
        var canvas = ctx.MainCanvas.Transform;
        var panels = new List<Transform>(canvas.ChildCount);
        for (int i = 0; i < canvas.ChildCount; i++) panels.Add(canvas.GetChild(i));
        var root = UiFactory.Group("SafeArea", canvas);
        foreach (var p in panels) p.SetParent(root.Transform, worldPositionStays: false);
        root.AddComponent<SafeAreaUI>();
    }

    private static class SettingsLayout
    {
        private static readonly Vector2 TopLeft = new(0f, 1f), TopRight = new(1f, 1f);

        public static SettingsPanelController BuildSettingsPanel(Transform canvas, GameSceneContext ctx)
        {
            var panelGo = UiFactory.Ui("SettingsPanel", canvas);
            panelGo.RectTransform!.Stretch();
            panelGo.AddComponent<GraphicRaycaster>();
            var column = UiFactory.Group("LeftSettingsButtons", panelGo.Transform);

            var gear = RoundButton("SettingsButton", column.Transform, SpriteNames.IconSettings, TopLeft, new Vector2(UiTheme.Margin, -UiTheme.Margin));

            // Sound: the sound manager's switch, with its two faces on the button.
            var sound = Setting("SoundButton", column.Transform, 1, GameTexts.SettingSound,
                SpriteNames.IconSoundOn, GameTexts.SwitchOn, SpriteNames.IconSoundOff, GameTexts.SwitchOff, out var soundOn, out var soundOff);
            var soundManager = SoundManager.Instance;
            if (soundManager is not null)
            {
                soundManager.soundOnImg = soundOn;
                soundManager.soundOffImg = soundOff;
                sound.GetComponent<Button>()!.OnClick.AddListener(soundManager.OnOffSound);
            }

            // Vibration: the switch lives on its button, with an on-face and an off-face.
            var vibration = Setting("VibrationButton", column.Transform, 2, GameTexts.SettingVibration,
                SpriteNames.IconVibrationOn, GameTexts.SwitchOn, SpriteNames.IconVibrationOff, GameTexts.SwitchOff, out var vibOn, out var vibOff);
            // On a manager object, so that the stored switch is read as the scene starts, not when the canvas shows.
            var vc = new GameObject("VibrationController", ctx.Managers.Transform).AddComponent<VibrationController>();
            vc.vibrationOnObjs.Add(vibOn);
            vc.vibrationOffObjs.Add(vibOff);
            vibration.GetComponent<Button>()!.OnClick.AddListener(vc.ChangeVibrationEnabled);

            // Graphics: the quality controller of the scene shows its faces here.
            var quality = Setting("QualityButton", column.Transform, 3, GameTexts.SettingQuality,
                SpriteNames.IconQualityHigh, GameTexts.QualityHigh, SpriteNames.IconQualityLow, GameTexts.QualityLow, out var hqOn, out var hqOff);
            var qc = new GameObject("QualityController", ctx.Managers.Transform).AddComponent<QualityController>();
            qc.HQOnImg = hqOn;
            qc.HQOffImg = hqOff;
            quality.GetComponent<Button>()!.OnClick.AddListener(qc.ChangeQuality);

            var panel = panelGo.AddComponent<SettingsPanelController>();
            panel.LeftSettingsButtons = column.RectTransform;
            if (soundManager is not null) panel.otherSettings.Add(sound.RectTransform!);
            else Object.Destroy(sound);
            panel.otherSettings.Add(vibration.RectTransform!);
            panel.otherSettings.Add(quality.RectTransform!);
            foreach (var rt in panel.otherSettings) rt.GameObject.SetActive(false);
            // The coin count is the wallet's balance at the top of the start screen.
            panel.coinsText = ctx.CoinsManager?.totalCoinsText;
            gear.GetComponent<Button>()!.OnClick.AddListener(panel.ToggleOtherSettings);
            return panel;
        }

        /// <summary>A round settings button at place index down the column, with its caption and two faces.</summary>
        private static GameObject Setting(string name, Transform column, int index, string caption,
            string onIcon, string onText, string offIcon, string offText, out GameObject onFace, out GameObject offFace)
        {
            var go = RoundButton(name, column, null, TopLeft, new Vector2(UiTheme.Margin, -UiTheme.Margin - index * SettingsStep));
            onFace = Face("On", go.Transform, onIcon, onText);
            offFace = Face("Off", go.Transform, offIcon, offText);
            var captionGo = UiFactory.Ui("Caption", go.Transform);
            UiFactory.Place(captionGo, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(SettingsButtonSize + 20f, 0f), new Vector2(340f, 60f), new Vector2(0f, 0.5f));
            UiFactory.AddLabel(captionGo, GameTexts.Get(caption), UiTheme.TextSmall, UiTheme.Text, bold: true, TextAlignment.Left);
            return go;
        }

        private static GameObject Face(string name, Transform button, string icon, string state)
        {
            var face = UiFactory.Group(name, button);
            UiFactory.AddImage("Icon", face.Transform, icon, new Vector2(84f, 84f), new Vector2(0f, 14f)).RaycastTarget = false;
            UiFactory.AddLabel("State", face.Transform, GameTexts.Get(state), new Vector2(0f, -48f), new Vector2(140f, 40f), 30f, UiTheme.Accent, bold: true);
            return face;
        }

        private static GameObject RoundButton(string name, Transform parent, string? icon, Vector2 corner, Vector2 position)
        {
            var go = UiFactory.Ui(name, parent);
            UiFactory.Place(go, corner, corner, position, new Vector2(SettingsButtonSize, SettingsButtonSize), corner);
            var bg = go.AddComponent<Image>();
            bg.Sprite = SpriteNames.ButtonRound;
            bg.Color = UiTheme.PanelMid;
            go.AddComponent<Button>();
            if (icon is not null) UiFactory.AddImage("Icon", go.Transform, icon, new Vector2(84f, 84f), Vector2.Zero).RaycastTarget = false;
            return go;
        }

        // ---- the map choice ----

        public static ChooseLevelPanelController BuildChooseLevelPanel(Transform canvas, GameSceneContext ctx)
        {
            var maps = GameContent.Maps.All;

            // The button that opens the panel: the current map's picture, top right.
            var open = UiFactory.Ui("ChooseLevelButton", canvas);
            // Below the version label in the corner.
            UiFactory.Place(open, TopRight, TopRight, new Vector2(-UiTheme.Margin, -110f), new Vector2(SettingsButtonSize, SettingsButtonSize), TopRight);
            var openBg = open.AddComponent<Image>();
            openBg.Sprite = SpriteNames.ButtonRound;
            openBg.Color = UiTheme.PanelMid;
            open.AddComponent<Button>();
            UiFactory.AddImage("Icon", open.Transform, SpriteNames.IconMap, new Vector2(90f, 90f), Vector2.Zero).RaycastTarget = false;

            var panelGo = UiFactory.Ui("ChooseLevelPanel", canvas);
            panelGo.RectTransform!.Stretch();
            panelGo.AddComponent<GraphicRaycaster>();
            var sheet = UiFactory.Group("Sheet", panelGo.Transform);
            var shade = sheet.AddComponent<Image>();
            shade.Sprite = SpriteNames.PanelCard;
            shade.Color = UiTheme.Outline.WithAlpha(0.93f);

            var title = UiFactory.Ui("Title", sheet.Transform);
            UiFactory.Place(title, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -180f), new Vector2(900f, 120f), new Vector2(0.5f, 1f));
            UiFactory.AddLabel(title, GameTexts.Get(GameTexts.ChooseMap), UiTheme.TextTitle, UiTheme.Accent, bold: true);

            var panel = panelGo.AddComponent<ChooseLevelPanelController>();
            panel.chooseLevelPanel = sheet.RectTransform;
            for (int i = 0; i < maps.Count; i++)
            {
                int levelNumber = i + 1;
                var button = MapButton(sheet.Transform, maps[i].Name, i);
                button.GetComponent<Button>()!.OnClick.AddListener(() => panel.LoadLevelButtonClick(levelNumber));
                panel.levelButtons.Add(button);
            }

            var back = UiFactory.Ui("BackButton", sheet.Transform);
            UiFactory.Place(back, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 160f), new Vector2(420f, 130f), new Vector2(0.5f, 0f));
            var backBg = back.AddComponent<Image>();
            backBg.Sprite = SpriteNames.PanelPill;
            backBg.Color = UiTheme.PanelMid;
            back.AddComponent<Button>().OnClick.AddListener(panel.Hide);
            UiFactory.AddLabel("Text", back.Transform, GameTexts.Get(GameTexts.Back), Vector2.Zero, new Vector2(400f, 110f), UiTheme.TextBody, UiTheme.Text, bold: true);

            open.GetComponent<Button>()!.OnClick.AddListener(panel.Show);
            panel.openButton = open;
            return panel;
        }

        /// <summary>Map i's button in a grid of two columns: its picture and name when unlocked, a lock when not.</summary>
        private static GameObject MapButton(Transform sheet, string mapName, int i)
        {
            const float w = 460f, h = 560f, gap = 40f;
            float x = (i % 2 == 0 ? -1f : 1f) * (w + gap) / 2f;
            float y = 330f - (i / 2) * (h + gap);
            var go = UiFactory.Ui("Level" + mapName, sheet);
            UiFactory.Place(go, UiFactory.Center, UiFactory.Center, new Vector2(x, y), new Vector2(w, h));
            var card = go.AddComponent<Image>();
            card.Sprite = SpriteNames.UpgradeButton;
            card.Color = UiTheme.PanelMid;
            go.AddComponent<Button>();

            var unlocked = UiFactory.Group("Button", go.Transform);
            UiFactory.AddImage("Picture", unlocked.Transform, SpriteNames.MapPreview(mapName), new Vector2(w - 40f, h - 150f), new Vector2(0f, 50f)).RaycastTarget = false;
            UiFactory.AddLabel("Name", unlocked.Transform, mapName.ToUpperInvariant(), new Vector2(0f, -h / 2f + 60f), new Vector2(w - 40f, 80f), UiTheme.TextBody, UiTheme.Text, bold: true);

            var locked = UiFactory.Group("ButtonLocked", go.Transform);
            var dim = UiFactory.AddImage("Picture", locked.Transform, SpriteNames.MapPreview(mapName), new Vector2(w - 40f, h - 150f), new Vector2(0f, 50f));
            dim.Color = new Color(0.25f, 0.27f, 0.35f, 1f);
            dim.RaycastTarget = false;
            UiFactory.AddImage("Lock", locked.Transform, SpriteNames.IconLock, new Vector2(150f, 150f), new Vector2(0f, 60f)).RaycastTarget = false;
            UiFactory.AddLabel("Name", locked.Transform, GameTexts.Get(GameTexts.MapLocked), new Vector2(0f, -h / 2f + 60f), new Vector2(w - 40f, 80f), UiTheme.TextBody, UiTheme.Disabled, bold: true);
            locked.SetActive(false);
            return go;
        }
    }
}
