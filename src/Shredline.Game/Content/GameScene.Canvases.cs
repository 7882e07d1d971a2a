using Shredline.Engine.Looks;
using Shredline.Engine.UI;
using Shredline.Game.UI;

namespace Shredline.Game.Content;

public static partial class GameScene
{
    /// <summary>
    /// The pointer's event system, the main canvas (hidden until the remote parameters are final) and,
    /// on an object that is always active, the manager that shows the canvases and the panel registry.
    /// </summary>
    static partial void BuildCanvases(GameSceneContext ctx)
    {
        new GameObject("EventSystem").AddComponent<EventSystem>();

        var canvasGo = new GameObject("MainCanvas", null, rectTransform: true);
        var canvas = canvasGo.AddComponent<Canvas>();
        canvasGo.AddComponent<GraphicRaycaster>();
        canvasGo.SetActive(false);
        ctx.MainCanvas = canvasGo;

        var ui = new GameObject("UI");
        var canvases = ui.AddComponent<CanvasesManager>();
        canvases.allCanvases.Add(canvas);
        var waiting = new GameObject("WaitingSign", ui.Transform);
        waiting.AddComponent<SpinnerLook>().Color = UiTheme.Accent;
        waiting.SetActive(false);
        canvases.waitingSign = waiting;
        ctx.CanvasesManager = canvases;
        ctx.MainUI = ui.AddComponent<MainUIController>();
    }
}
