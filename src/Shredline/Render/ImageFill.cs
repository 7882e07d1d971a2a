namespace Shredline.Render;

/// <summary>
/// Fill settings of an image: method, amount (0..1), whether the origin is flipped (right or top instead of
/// left or bottom), the radial start angle in degrees clockwise from straight up, and the sweep direction.
/// </summary>
public readonly record struct ImageFill(FillMethod Method, float Amount, bool FlipOrigin = false, float RadialStartDegrees = 180f, bool Clockwise = true)
{
    public static readonly ImageFill Full = new(FillMethod.None, 1f);
}
