using Shredline.Engine.Looks;

namespace Shredline.Game.Camera;

/// <summary>
/// The garage's turntable, for the window: a flat disc whose top lies on its object's origin, a dark
/// face with a bright rim round it.
/// </summary>
public sealed class DisplayDiscLook : Look
{
    public float Radius = 3.3f;
    public float Thickness = 0.3f;

    /// <summary>Width of the bright rim on the top face.</summary>
    public float RimWidth = 0.16f;

    public Color Face = Color.FromHex("#23273A");
    public Color Rim = Color.FromHex("#FFC93C");
    public Color Side = Color.FromHex("#151826");
}
