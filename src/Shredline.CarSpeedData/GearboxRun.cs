using Shredline.Engine;

namespace Shredline.CarSpeedData;

/// <summary>
/// The gearbox's values of one run of the game, which outlive scene loads: the gear indices, the
/// shift flags, the debug slider's acceleration and the shared tuning object (whose bonuses change in
/// play). Kept in the running host's <see cref="RunState"/>, so a new run starts them afresh; the
/// static members of <see cref="CarSpeedData"/> and <see cref="AccelerationController"/> read and write them.
/// </summary>
internal sealed class GearboxRun
{
    private static readonly int Kind = RunState.NewKind();

    private GearboxRun()
    {
    }

    /// <summary>The values of the running game (or of this thread when none runs).</summary>
    public static GearboxRun Current => RunState.Current.Get(Kind, static () => new GearboxRun());

    public int PlayerCurrentGearIndex;
    public int EnemyCurrentGearIndex;
    public bool IsGearChanged;
    public bool IsCurrentSpeedIsBiggerThenGearChangeSpeed;
    public float acceleration = AccelerationController.DefaultAcceleration;
    public CarSpeedData? defaultData;
}
