using Shredline.Engine.Looks;
using Shredline.Engine.UI;
using Shredline.Game.Track;
using Shredline.Game.UI;

namespace Shredline.Game.Content;

// The cars' name labels and emoji: a label over each car that follows it through the world (the
// opponent's carries the name drawn for it, the player's says who is who), above each label the
// car's emoji (eight templates, one per emoji), the switch of the labels with the game state, and on
// the race HUD's left the player's emoji picker.
public static partial class GameScene
{
    /// <summary>How high over a car its name hangs, and its emoji over the name.</summary>
    public const float NameHeight = 3.4f, EmojiHeight = 2.1f;

    /// <summary>Text size of a name and side of an emoji, interface units.</summary>
    public const float NameSize = 50f, EmojiSize = 170f;

    static partial void BuildNamesAndEmoji(GameSceneContext ctx)
    {
        var names = new GameObject("EnableDisableNames", ctx.Managers.Transform).AddComponent<EnableDisableNames>();

        var enemy = NameLabel("EnemyName", CarType.Enemy, "", UiTheme.Text);
        enemy.GameObject.AddComponent<EnemyNameManager>();
        var player = NameLabel("PlayerName", CarType.Player, GameTexts.Get(GameTexts.PlayerName), UiTheme.Accent);
        names.texts.Add(enemy);
        names.texts.Add(player);

        Emoji(enemy.Transform, CarType.Enemy);
        var playerEmoji = Emoji(player.Transform, CarType.Player);
        if (ctx.GameplayPanel.IsAlive() && ctx.GameplayPanel.LeftSettingsButtons is { } left) EmojiToolbar(left.Transform, playerEmoji);
    }

    private static WorldLabelLook NameLabel(string name, CarType car, string text, Color colour)
    {
        var go = new GameObject(name);
        var look = go.AddComponent<WorldLabelLook>();
        look.Text = text;
        look.Color = colour;
        look.Size = NameSize;
        look.Bold = true;
        var follow = go.AddComponent<PlayerNamePositioner>();
        follow.carType = car;
        follow.offset = new Vector3(0f, NameHeight, 0f);
        return look;
    }

    private static EmojiController Emoji(Transform label, CarType car)
    {
        var go = new GameObject("Emoji", label);
        foreach (var e in Enum.GetValues<EmojiType>()) EmojiTemplate(go.Transform, e).SetActive(false);
        var controller = go.AddComponent<EmojiController>();
        controller.carType = car;
        return controller;
    }

    private static GameObject EmojiTemplate(Transform? parent, EmojiType e)
    {
        var go = new GameObject(e.ToString(), parent);
        go.Transform.LocalPosition = new Vector3(0f, EmojiHeight, 0f);
        var look = go.AddComponent<WorldSpriteLook>();
        look.Sprite = SpriteNames.Emoji(e);
        look.Size = EmojiSize;
        go.Factory = p => EmojiTemplate(p, e);
        return go;
    }

    private static void EmojiToolbar(Transform left, EmojiController playerEmoji)
    {
        const float button = 150f, step = 140f, openX = UiTheme.Margin + 150f + UiTheme.Unit, y = -150f;
        var open = UiFactory.Ui("EmojiButton", left);
        UiFactory.Place(open, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(UiTheme.Margin, y), new Vector2(button, button), new Vector2(0f, 1f));
        var bg = open.AddComponent<Image>();
        bg.Sprite = SpriteNames.ButtonRound;
        bg.Color = UiTheme.PanelMid;
        open.AddComponent<Button>();
        UiFactory.AddImage("Icon", open.Transform, SpriteNames.IconEmoji, new Vector2(96f, 96f), Vector2.Zero).RaycastTarget = false;

        EmojiType[] offered = [EmojiType.Fun, EmojiType.BigFun, EmojiType.Lol, EmojiType.Tongue];
        var bar = UiFactory.Ui("EmojiToolbar", left);
        UiFactory.Place(bar, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(-950f, y), new Vector2(offered.Length * step + 30f, button), new Vector2(0f, 1f));
        var plate = bar.AddComponent<Image>();
        plate.Sprite = SpriteNames.PanelPill;
        plate.Color = UiTheme.PanelDark;

        var toolbar = left.GameObject.AddComponent<EmojiToolbar>();
        toolbar.button = open.RectTransform;
        toolbar.toolbar = bar.RectTransform;
        toolbar.emojiController = playerEmoji;
        toolbar.offsetX = openX;
        toolbar.offsetX2 = -950f;
        toolbar.toolbarY = y;
        for (int i = 0; i < offered.Length; i++)
        {
            var b = UiFactory.Ui("Emoji" + offered[i], bar.Transform);
            UiFactory.Place(b, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(15f + step / 2f + i * step, 0f), new Vector2(120f, 120f));
            var face = b.AddComponent<Image>();
            face.Sprite = SpriteNames.Emoji(offered[i]);
            toolbar.emojiButtons.Add((b.AddComponent<Button>(), offered[i]));
        }
    }
}
