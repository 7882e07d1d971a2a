namespace Shredline.Game.Quality;

/// <summary>
/// The graphics settings the window reads: the level in force, the sun's shadows it asks for, and the
/// frame pacing the first-launch test sets (one vertical sync per frame, aiming at 60 frames per second).
/// Each running game has its own.
/// </summary>
public static class QualitySettings
{
    /// <summary>The level last applied (high until the game applies one).</summary>
    public static Quality Level
    {
        get => QualityRun.Current.level;
        internal set => QualityRun.Current.level = value;
    }

    public static bool IsHigh => Level == Quality.High;

    /// <summary>
    /// A level this run plays at whatever is stored (a measuring run), set before the game starts; the
    /// first-launch test then does not run. The player's switch ends it and stores the other level.
    /// </summary>
    public static Quality? RunLevel
    {
        get => QualityRun.Current.runLevel;
        set => QualityRun.Current.runLevel = value;
    }

    /// <summary>The shadows of the level in force.</summary>
    public static LightShadows Shadows => Level == Quality.High ? LightShadows.Soft : LightShadows.None;

    /// <summary>
    /// Wall seconds of the window's last drawn frame, which the window sets after each one; 0 where nothing
    /// is drawn (headless). The window steps the game in fixed frames, several per drawn frame when drawing
    /// is slow, so the device's frame rate shows here and not in the game's frame time.
    /// </summary>
    public static float DrawnFrameSeconds
    {
        get => QualityRun.Current.drawnFrameSeconds;
        set => QualityRun.Current.drawnFrameSeconds = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>Vertical syncs to wait for per frame; 0 leaves the window's own choice.</summary>
    public static int VSyncCount
    {
        get => QualityRun.Current.vSyncCount;
        set => QualityRun.Current.vSyncCount = value;
    }

    /// <summary>The frame rate to aim at; −1 leaves the window's own choice.</summary>
    public static int TargetFrameRate
    {
        get => QualityRun.Current.targetFrameRate;
        set => QualityRun.Current.targetFrameRate = value;
    }

    /// <summary>
    /// Whether the window smooths edges by multisampling; null leaves it to the window, which turns it on
    /// for a hardware renderer and off for a software one (where it costs every pixel four times over).
    /// Read when the window opens.
    /// </summary>
    public static bool? AntiAliasing
    {
        get => QualityRun.Current.antiAliasing;
        set => QualityRun.Current.antiAliasing = value;
    }
}
