namespace Shredline.Engine.Looks;

/// <summary>
/// A particle emitter at its object (sparks, dust, smoke): what it throws and how often. The game
/// switches <see cref="Emitting"/> and may ask for a burst; the window keeps the particles.
/// </summary>
public sealed class ParticleEmitterLook : Look
{
    public bool Emitting;

    /// <summary>Particles per second while emitting.</summary>
    public float Rate = 20f;

    /// <summary>Particles to throw at once in the next drawn frame; the window sets it back to 0.</summary>
    public int Burst;

    public float Lifetime = 0.8f;
    public float Speed = 4f;
    public float Size = 0.3f;
    public Color StartColor = Color.White;
    public Color EndColor = Color.Clear;

    /// <summary>Direction of throw in the object's own space.</summary>
    public Vector3 Direction = Vector3.UnitY;

    /// <summary>Half-angle of the cone of throw, in degrees.</summary>
    public float Spread = 30f;
}
