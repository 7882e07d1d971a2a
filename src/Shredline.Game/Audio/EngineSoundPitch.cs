using Shredline.Engine.Audio;
using Shredline.Game.Gearbox;
using Shredline.Game.Track;
using GearModel = Shredline.CarSpeedData.CarSpeedData;

namespace Shredline.Game.Audio;

/// <summary>
/// Keeps a car's engine source on its car and tunes it from the gear model each frame: 1 at rest, 2 at
/// the gear's optimal speed, 3.5 at its top. The player's engine follows the speedometer (so it revs
/// with the launch during the countdown); the opponent's follows its own speed and gear.
/// </summary>
public sealed class EngineSoundPitch : Component
{
    public CarController? car;
    private AudioSource? source;
    private GearModel? tuning;
    private Speedmeter? meter;

    protected override void Awake() => source = GetComponent<AudioSource>();

    protected override void LateUpdate()
    {
        if (source is null || !car.IsAlive()) return;
        Transform.Position = car!.Transform.Position;
        if (!source.IsPlaying) return;
        var data = car.carSpeedData ?? (tuning ??= GearModel.GetDefaultCarSpeedData());
        if (data.gears.Length == 0) return;
        if (car.isItPlayer)
        {
            if (!meter.IsAlive()) meter = Speedmeter.Instance;
            if (meter is not null)
            {
                source.Pitch = meter.EnginePitch;
                return;
            }
        }
        source.Pitch = data.GetCarPitch(car.currentSpeed, car.isItPlayer ? GearModel.PlayerCurrentGearIndex : GearModel.EnemyCurrentGearIndex);
    }
}
