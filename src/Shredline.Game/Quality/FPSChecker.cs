namespace Shredline.Game.Quality;

/// <summary>
/// Samples the frame rate for the first-launch quality test: after <see cref="startDelay"/> seconds it
/// averages the per-frame rates over <see cref="updateInterval"/> seconds and reports the mean. In the
/// window a frame's rate is that of the window's last drawn frame (<see cref="QualitySettings.DrawnFrameSeconds"/>).
/// </summary>
public sealed class FPSChecker : Component
{
    public float updateInterval = 0.5f;
    public float startDelay = 1f;
    public float accum;
    public int frames;
    public float timeLeft;
    public float timeDelayLeft;

    /// <summary>The last mean rate.</summary>
    public float fpsToSet;

    internal AndroidQualityTest? _tester;

    protected override void Awake()
    {
        timeLeft = updateInterval;
        timeDelayLeft = startDelay;
    }

    /// <summary>Starts a new sample after testDelay seconds (after <see cref="startDelay"/> when −1).</summary>
    public void RestartTest(float testDelay = -1f)
    {
        accum = 0f;
        frames = 0;
        timeLeft = updateInterval;
        timeDelayLeft = testDelay == -1f ? startDelay : testDelay;
    }

    /// <summary>Samples from the next frame on.</summary>
    public void NoDelay() => timeDelayLeft = 0f;

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        // A frame that took no game time (paused, time scale 0) tells nothing about the rate.
        if (!(dt > 0f)) return;
        timeDelayLeft -= dt;
        if (timeDelayLeft > 0f) return;
        timeLeft -= dt;
        // In the window the rate is that of its drawn frames (the game's own frames are fixed steps).
        float drawn = QualitySettings.DrawnFrameSeconds;
        accum += drawn > 0f ? 1f / drawn : Time.TimeScale / dt;
        frames++;
        if (timeLeft > 0f) return;
        fpsToSet = accum / frames;
        var tester = _tester;
        if (tester is null)
        {
            RestartTest(0f);
            return;
        }
        tester.OnFpsChecked(fpsToSet);
    }
}
