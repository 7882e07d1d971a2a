using Shredline.Engine.Animation;
using Shredline.Game.Shredder;

namespace Shredline.Game.Content;

// The shredding rig inside the shredder: the animation object (inactive until a car is caught) with
// its clip player, the clip that lifts the caught car and drives the dissolve and the shake, the
// container the caught car rides in (its "Car" child), and the debris.
public static partial class GameScene
{
    /// <summary>Where the animation object sits in the machine: the mouth between its rollers.</summary>
    public static readonly Vector3 ShreddingMouth = new(0f, 1.2f, 2.6f);

    /// <summary>The dissolve's timeline: untouched while the car rises, then eaten away until just before the rest.</summary>
    public const float DissolveStart = 0.9f, DissolveEnd = 6.1f;

    /// <summary>The machine shakes from the moment the car is in its mouth until it rests.</summary>
    public const float ShakeStop = ShreddingAnimation.RestTime;

    private static (GameObject Animation, GameObject Container, ShreddingController Controller, ShredderDebris Debris) BuildShreddingRig(Transform shredder)
    {
        var anim = new GameObject("ShreddingAnimation", shredder);
        // Inactive from the start: the clip plays and the shake starts when a car is caught.
        anim.SetActive(false);
        anim.Transform.LocalPosition = ShreddingMouth;
        var player = anim.AddComponent<ClipPlayer>();
        var animation = anim.AddComponent<ShreddingAnimation>();
        var controller = anim.AddComponent<ShreddingController>();
        var clip = animation.shreddingAnimClip;
        clip.SetCurve("", ShreddingController.ProgressProperty, AnimationCurve.FlatThrough((0f, 0f), (DissolveStart, 0.02f), (DissolveEnd, 1f)));
        clip.AddEvent(DissolveStart, nameof(ShreddingController.StartShake));
        clip.AddEvent(ShakeStop, nameof(ShreddingController.StopShake));
        // The lift and tilt are fitted to each caught car; until then the car rests where it is put.
        animation.SetupAnimation(0f, ShreddingAnimation.LevelPivotHeight);
        player.clip = clip;

        var container = new GameObject(ShreddingAnimation.CarPath, anim.Transform);
        var debris = new GameObject("DestructionParticles", shredder);
        debris.Transform.LocalPosition = new Vector3(0f, 1.4f, -3.2f);
        var particles = debris.AddComponent<ShredderDebris>();
        particles.shredding = controller;
        var look = debris.AddComponent<Shredline.Engine.Looks.ParticleEmitterLook>();
        look.Rate = 45f;
        look.Lifetime = 1.1f;
        look.Speed = 7f;
        look.Size = 0.35f;
        look.Direction = new Vector3(0f, 0.8f, -0.6f);
        look.Spread = 40f;
        particles.particles = look;
        return (anim, container, controller, particles);
    }
}
