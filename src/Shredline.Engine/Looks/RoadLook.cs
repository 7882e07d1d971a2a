using Shredline.Engine.Splines;

namespace Shredline.Engine.Looks;

/// <summary>
/// A strip of road along a spline, built by the window once for each place the object is laid at
/// (a tile that is moved ahead is built again where it lands).
/// </summary>
public sealed class RoadLook : Look
{
    public Spline? Curve;
}
