namespace Shredline.Game.Content;

public sealed partial class GameSceneContext
{
    /// <summary>The screen-space canvas that holds every panel (built by BuildCanvases).</summary>
    public GameObject MainCanvas = null!;
}
