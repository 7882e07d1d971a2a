namespace Shredline.Game.Audio;

/// <summary>
/// The haptics layer every caller uses: short ticks on taps, while numbers count up and when the
/// driver figure hits something hard. Ticks closer than <see cref="maxVibrationInterval"/> to the last
/// one are dropped (a caller may ask every frame), and nothing at all happens while the player has
/// switched haptics off (<see cref="VibrationController.vibrationEnabled"/>). The spacing and the
/// device belong to the running game, whose clock the ticks are timed on.
/// </summary>
public static class Vibration
{
    /// <summary>Shortest spacing between two ticks, in seconds.</summary>
    public const double maxVibrationInterval = 0.15;

    public const int SlightVibeMilliseconds = 20;
    public const int HitVibeMilliseconds = 35;

    /// <summary>Real time of the game before which further ticks are dropped.</summary>
    public static double allowNextSlightVibeTime
    {
        get => HapticsRun.Current.allowNextSlightVibeTime;
        set => HapticsRun.Current.allowNextSlightVibeTime = value;
    }

    /// <summary>The vibrator this game's ticks go to; on the desktop a recorder of its own.</summary>
    public static IVibrationDevice Device
    {
        get => HapticsRun.Current.device;
        set => HapticsRun.Current.device = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The device as a recorder, when it is one.</summary>
    public static VibrationRecorder? Recorder => Device as VibrationRecorder;

    /// <summary>A 20 ms tick; forced, it ignores the spacing (never the switch).</summary>
    public static void PlaySlightVibe(bool force = false) => Tick(SlightVibeMilliseconds, force, Now());

    /// <summary>A 35 ms tick.</summary>
    public static void Play35milisecondsVibe() => Tick(HitVibeMilliseconds, false, Now());

    /// <summary>Plays a tick of d ms at time now unless the switch is off or it comes too soon; true when it played.</summary>
    internal static bool Tick(int milliseconds, bool force, double now)
    {
        var run = HapticsRun.Current;
        if (!run.vibrationEnabled) return false;
        if (!force && now < run.allowNextSlightVibeTime) return false;
        run.allowNextSlightVibeTime = now + maxVibrationInterval;
        var device = run.device;
        device.Cancel();
        device.OneShot(now, milliseconds, 1f);
        return true;
    }

    private static double Now() => GameHost.Current?.Clock.RealTime ?? 0;
}
