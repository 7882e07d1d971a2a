namespace Shredline.Engine.Looks;

/// <summary>
/// A busy sign the window draws over everything while its object is active: a turning ring at a
/// point of the interface canvas (0..1 of its width and height, from the bottom left).
/// </summary>
public sealed class SpinnerLook : Look
{
    public Vector2 CanvasPoint = new(0.5f, 0.5f);

    /// <summary>Radius of the ring in interface units.</summary>
    public float Radius = 56f;

    public Color Color = Color.White;
}
