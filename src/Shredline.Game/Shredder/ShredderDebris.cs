using Shredline.Engine.Looks;
using Shredline.Game.Track;

namespace Shredline.Game.Shredder;

/// <summary>
/// The debris the shredder throws out while it eats a car. Its material takes the caught car's texture,
/// so the pieces come out in that car's colours; it flies while the machine shakes.
/// </summary>
public sealed class ShredderDebris : Component
{
    /// <summary>Name of the texture the debris is drawn with (the caught car's).</summary>
    public string mainTexture = "";

    /// <summary>The main colour of that texture: the debris' colour.</summary>
    public Color color = Color.White;

    /// <summary>The shredding whose shake the debris follows.</summary>
    public ShreddingController? shredding;

    /// <summary>The pieces, drawn by the window.</summary>
    public ParticleEmitterLook? particles;

    /// <summary>Gives the debris a car's texture; its look's body colour is the texture's main colour.</summary>
    public void SetTexture(string texture, CarLook? look)
    {
        mainTexture = texture;
        if (look is not null) color = look.Body;
        if (particles.IsAlive())
        {
            particles.StartColor = color;
            particles.EndColor = color.WithAlpha(0f);
        }
    }

    protected override void Update()
    {
        if (!particles.IsAlive()) return;
        bool on = shredding.IsAlive() && shredding.GameObject.ActiveInHierarchy && shredding.isPlaying;
        if (particles.Emitting != on) particles.Emitting = on;
    }
}
