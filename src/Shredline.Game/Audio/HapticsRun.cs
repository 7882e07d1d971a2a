namespace Shredline.Game.Audio;

/// <summary>
/// The haptics of one run of the game: the switch in memory, the spacing of the ticks (read from this
/// game's clock) and the vibrator the ticks go to. Kept in the running host's <see cref="RunState"/>,
/// so two games side by side never drop each other's ticks, and a new game starts afresh; the static
/// members of <see cref="Vibration"/> and <see cref="VibrationController"/> read and write it.
/// </summary>
internal sealed class HapticsRun
{
    private static readonly int Kind = RunState.NewKind();

    private HapticsRun()
    {
    }

    /// <summary>The values of the running game (or of this thread when none runs).</summary>
    public static HapticsRun Current => RunState.Current.Get(Kind, static () => new HapticsRun());

    public bool vibrationEnabled;
    public double allowNextSlightVibeTime;
    public IVibrationDevice device = new VibrationRecorder();
}
