namespace Shredline.Game.Quality;

/// <summary>
/// The graphics settings the window reads: the level in force, the sun's shadows it asks for, and the
/// frame pacing the first-launch test sets (one vertical sync per frame, aiming at 60 frames per second).
/// </summary>
public static class QualitySettings
{
    private sealed class Values
    {
        public Quality Level = Quality.High;
        public int VSyncCount;
        public int TargetFrameRate = -1;
    }

    // One set per run of the game, so games side by side in one process keep their own.
    private static readonly int Kind = RunState.NewKind();

    private static Values V => RunState.Current.Get(Kind, static () => new Values());

    /// <summary>The level last applied (high until the game applies one).</summary>
    public static Quality Level { get => V.Level; internal set => V.Level = value; }

    public static bool IsHigh => Level == Quality.High;

    /// <summary>The shadows of the level in force.</summary>
    public static LightShadows Shadows => Level == Quality.High ? LightShadows.Soft : LightShadows.None;

    /// <summary>Vertical syncs to wait for per frame; 0 leaves the window's own choice.</summary>
    public static int VSyncCount { get => V.VSyncCount; set => V.VSyncCount = value; }

    /// <summary>The frame rate to aim at; −1 leaves the window's own choice.</summary>
    public static int TargetFrameRate { get => V.TargetFrameRate; set => V.TargetFrameRate = value; }

    /// <summary>Back to the start-up values (a new game, or a test).</summary>
    public static void Reset()
    {
        Level = Quality.High;
        VSyncCount = 0;
        TargetFrameRate = -1;
    }
}
