namespace Shredline.Engine;

/// <summary>
/// The clocks of one game: real time as given by the host (wall clock or virtual), game time that
/// follows the time scale, the frame counter and the fixed physics step.
/// </summary>
public sealed class GameClock
{
    /// <summary>Longest frame the game simulates; a longer pause is cut to this.</summary>
    public const float MaxFrameTime = 0.1f;

    private float fixedDeltaTime = 0.02f;
    private float timeScale = 1f;
    internal double accumulator;

    public double GameTime { get; private set; }
    public double RealTime { get; private set; }
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public long FrameCount { get; private set; }

    /// <summary>True while the physics steps of a frame run; <see cref="Time.DeltaTime"/> then is the step.</summary>
    public bool InFixedStep { get; internal set; }

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) && value >= 0f ? value : 1f;
    }

    /// <summary>The physics step in game seconds (0.02 unless changed).</summary>
    public float FixedDeltaTime
    {
        get => fixedDeltaTime;
        set => fixedDeltaTime = float.IsFinite(value) && value >= 0.0005f ? value : 0.02f;
    }

    internal void Advance(double realDelta)
    {
        if (!double.IsFinite(realDelta) || realDelta < 0) realDelta = 0;
        RealTime += realDelta;
        float dt = (float)Math.Min(realDelta, MaxFrameTime);
        UnscaledDeltaTime = dt;
        DeltaTime = dt * timeScale;
        GameTime += DeltaTime;
        accumulator += DeltaTime;
        FrameCount++;
    }
}

/// <summary>Time of the running game (see <see cref="GameClock"/>).</summary>
public static class Time
{
    private static GameClock C => GameHost.CurrentClock ?? throw new InvalidOperationException("No game host is running.");

    /// <summary>Game seconds of this frame, or the physics step inside FixedUpdate.</summary>
    public static float DeltaTime => C.InFixedStep ? C.FixedDeltaTime : C.DeltaTime;

    public static float UnscaledDeltaTime => C.UnscaledDeltaTime;

    public static float FixedDeltaTime { get => C.FixedDeltaTime; set => C.FixedDeltaTime = value; }

    public static float TimeScale { get => C.TimeScale; set => C.TimeScale = value; }

    /// <summary>Game seconds since the host started.</summary>
    public static float GameTime => (float)C.GameTime;

    /// <summary>Real seconds since the host started.</summary>
    public static float RealTime => (float)C.RealTime;

    public static long FrameCount => C.FrameCount;
}
