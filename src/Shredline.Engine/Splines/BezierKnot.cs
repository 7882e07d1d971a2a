namespace Shredline.Engine.Splines;

/// <summary>
/// One knot of a <see cref="BezierPath"/>: the point the path passes through and its two handles.
/// Handles are offsets from <see cref="Position"/>: <see cref="InHandle"/> shapes the segment that arrives
/// at the knot, <see cref="OutHandle"/> the segment that leaves it. Opposite, collinear handles give a
/// smooth knot; zero handles give a corner.
/// </summary>
public readonly record struct BezierKnot(Vector3 Position, Vector3 InHandle = default, Vector3 OutHandle = default)
{
    /// <summary>A knot whose two handles mirror each other: in = −outHandle.</summary>
    public static BezierKnot Smooth(Vector3 position, Vector3 outHandle) => new(position, -outHandle, outHandle);

    internal bool IsFinite =>
        float.IsFinite(Position.X) && float.IsFinite(Position.Y) && float.IsFinite(Position.Z) &&
        float.IsFinite(InHandle.X) && float.IsFinite(InHandle.Y) && float.IsFinite(InHandle.Z) &&
        float.IsFinite(OutHandle.X) && float.IsFinite(OutHandle.Y) && float.IsFinite(OutHandle.Z);
}
