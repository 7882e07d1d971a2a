namespace Shredline.Game.UI;

/// <summary>The interface's values for one run of the game (they outlive scene loads, never a run).</summary>
internal sealed class InterfaceRun
{
    private static readonly int Kind = RunState.NewKind();

    public static InterfaceRun Current => RunState.Current.Get(Kind, static () => new InterfaceRun());

    /// <summary>The hold-to-stunt tutorial has been shown in this run.</summary>
    public bool isHoldToJumpTutorial;

    /// <summary>The run's safe-area detector and its change event.</summary>
    public SafeAreaDetection? safeAreaDetection;

    public readonly GameEvent<Rect> OnSafeAreaChanged = new("SafeAreaDetection.OnSafeAreaChanged");
}
