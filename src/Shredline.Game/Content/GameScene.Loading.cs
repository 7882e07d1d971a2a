using Shredline.Engine.Looks;

namespace Shredline.Game.Content;

public static partial class GameScene
{
    /// <summary>What the loading screen shows while a map loads: the blurred snapshot of the last frame and the busy ring.</summary>
    static partial void BuildLoadingLook(GameSceneContext ctx)
    {
        var loading = ctx.Loading;
        if (loading.backgroundImage is { } background) background.AddComponent<LoadingBackdropLook>();
        if (loading.content is { } content) content.AddComponent<SpinnerLook>().Color = UiTheme.Accent;
    }
}
