/*
 * Implements the partial hooks behind Model, Ramp and Particles, which give game objects something
 * to draw. Models and ramps get a ModelLook that names a mesh. Effects get a ParticleEmitterLook
 * filled once from the ParticleEffect, so its name, colour and duration must be set before the
 * call.
 */
using Shredline.Engine.Looks;
using Shredline.Game.Stunts;
using Shredline.Game.Track;

namespace Shredline.Game.Content;

// What the window draws for the ramps, pickups, props and their effects: a model look by mesh recipe
// (the window's recipes carry the sizes), and a particle emitter that the effect bursts.
public static partial class PropLooks
{
    static partial void AddModelLook(GameObject go, string mesh, Vector3 size, ref Component? look)
    {
        var model = go.AddComponent<ModelLook>();
        model.Mesh = mesh;
        // Handed back by ref because a partial method of this form must return void; PropStack
        // keeps it as ownRenderer.
        look = model;
    }

    static partial void AddRamp(GameObject go, RampType type, float lipZ, float lipH, float width)
    {
        // The type's text completes the mesh name, so renaming a type changes which recipe is
        // asked for.
        go.AddComponent<ModelLook>().Mesh = "Ramp" + type;
    }

    static partial void AddParticles(GameObject go, ParticleEffect fx)
    {
        var look = go.GetComponent<ParticleEmitterLook>() ?? go.AddComponent<ParticleEmitterLook>();
        look.Emitting = false;
        look.Lifetime = fx.duration;
        look.StartColor = fx.color;
        look.EndColor = fx.color.WithAlpha(0f);
        switch (fx.effectName)
        {
            case "Explosion":
                look.Speed = 11f;
                look.Spread = 120f;
                look.Size = 1.3f;
                look.Rate = 0f;
                look.Direction = Vector3.UnitY;
                break;
            case "NitroGood":
            case "NitroSpecial":
                look.Speed = 9f;
                look.Spread = 50f;
                look.Size = 0.4f;
                look.Direction = -Vector3.UnitZ;
                look.Rate = 0f;
                break;
            // The pickups' "Collect" effect takes these values.
            default:
                look.Speed = 5f;
                look.Spread = 180f;
                look.Size = 0.3f;
                look.Rate = 0f;
                break;
        }
    }
}
