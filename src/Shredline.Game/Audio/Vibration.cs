namespace Shredline.Game.Audio;

/// <summary>
/// The haptics layer every caller uses: short ticks on taps, while numbers count up and when the
/// driver figure hits something hard. Ticks closer than <see cref="maxVibrationInterval"/> to the last
/// one are dropped (a caller may ask every frame), and nothing at all happens while the player has
/// switched haptics off (<see cref="VibrationController.vibrationEnabled"/>).
/// </summary>
public static class Vibration
{
    /// <summary>Shortest spacing between two ticks, in seconds.</summary>
    public const double maxVibrationInterval = 0.15;

    public const int SlightVibeMilliseconds = 20;
    public const int HitVibeMilliseconds = 35;

    /// <summary>Real time of the game before which further ticks are dropped.</summary>
    public static double allowNextSlightVibeTime;

    // The game whose clock allowNextSlightVibeTime was read from: a new game's clock starts at 0 again.
    private static WeakReference<GameHost>? spacingHost;

    /// <summary>The vibrator the ticks go to; on the desktop a recorder.</summary>
    public static IVibrationDevice Device { get; set; } = new VibrationRecorder();

    /// <summary>The device as a recorder, when it is one.</summary>
    public static VibrationRecorder? Recorder => Device as VibrationRecorder;

    /// <summary>A 20 ms tick; forced, it ignores the spacing (never the switch).</summary>
    public static void PlaySlightVibe(bool force = false) => Tick(SlightVibeMilliseconds, force, Now());

    /// <summary>A 35 ms tick.</summary>
    public static void Play35milisecondsVibe() => Tick(HitVibeMilliseconds, false, Now());

    /// <summary>Plays a tick of d ms at time now unless the switch is off or it comes too soon; true when it played.</summary>
    internal static bool Tick(int milliseconds, bool force, double now)
    {
        if (!VibrationController.vibrationEnabled) return false;
        if (!force && now < allowNextSlightVibeTime) return false;
        allowNextSlightVibeTime = now + maxVibrationInterval;
        var device = Device;
        device.Cancel();
        device.OneShot(now, milliseconds, 1f);
        return true;
    }

    /// <summary>Forgets the spacing (a new game starts, or a test does).</summary>
    public static void ResetSpacing()
    {
        allowNextSlightVibeTime = 0;
        spacingHost = null;
    }

    private static double Now()
    {
        var host = GameHost.Current;
        if (host is null) return 0;
        if (spacingHost is null || !spacingHost.TryGetTarget(out var last) || !ReferenceEquals(last, host))
        {
            allowNextSlightVibeTime = 0;
            spacingHost = new WeakReference<GameHost>(host);
        }
        return host.Clock.RealTime;
    }
}
