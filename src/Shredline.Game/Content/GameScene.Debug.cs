using Shredline.Engine.UI;
using Shredline.Game.Debug;

namespace Shredline.Game.Content;

public static partial class GameScene
{
    /// <summary>
    /// Side of the square corners of the main canvas that open the developer console when held: inside
    /// the margin that every other element keeps from the edge, so no button loses a press to them.
    /// </summary>
    public const float ConsoleCornerSize = UiTheme.Margin - 4f;

    /// <summary>
    /// The two invisible buttons that open the developer console: the top-left corner of the main
    /// canvas (<see cref="ConsoleButtonType.Button1"/>), then the top-right one (Button2), each held
    /// for three to four seconds. They are the canvas's last elements (outside the safe area's
    /// root, at the true corners), above the play area. Without an access code in the settings there are none.
    /// </summary>
    static partial void BuildDebug(GameSceneContext ctx)
    {
        if (string.IsNullOrEmpty(ServicePlatform.Current.Settings.ConsoleCode)) return;
        Corner(ctx.MainCanvas.Transform, "ConsoleButton1", ConsoleButtonType.Button1, new Vector2(0f, 1f));
        Corner(ctx.MainCanvas.Transform, "ConsoleButton2", ConsoleButtonType.Button2, new Vector2(1f, 1f));
    }

    private static void Corner(Transform canvas, string name, ConsoleButtonType type, Vector2 anchor)
    {
        var go = UiFactory.Ui(name, canvas);
        UiFactory.Place(go, anchor, anchor, Vector2.Zero, new Vector2(ConsoleCornerSize, ConsoleCornerSize), pivot: anchor);
        go.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0f);
        go.AddComponent<ConsoleActivatingButton>().type = type;
    }
}
