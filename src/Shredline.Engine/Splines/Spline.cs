namespace Shredline.Engine.Splines;

/// <summary>
/// A path placed in the world by its object's transform. The knots of <see cref="Path"/> are in the object's
/// local space; every query here answers in world space, distances included: a scaled object has a longer
/// or shorter path, measured as it lies in the world. Moving the object costs nothing; rotating or scaling
/// it, or editing the knots, rebuilds the world-space copy of the path on the next query.
/// </summary>
public sealed class Spline : Component
{
    private BezierPath path = new();

    // The path under the linear part of the local-to-world map; the translation is added per query so that
    // the geometry keeps its float precision however far down the track the object lies.
    private readonly BezierPath shape = new();
    private BezierPath? shapeSource;
    private int shapeVersion = -1;
    private Matrix4x4 shapeLinear;
    private Vector3 origin;
    // The transform's change stamp when the shape and origin were last brought up to date.
    private int syncedStamp;
    private bool synced;

    /// <summary>The knots, in local space. Edit them in place or give the spline another path.</summary>
    public BezierPath Path
    {
        get => path;
        set => path = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Number of points (knots) of the path.</summary>
    public int PointCount => path.KnotCount;

    /// <summary>World position of point <paramref name="index"/>.</summary>
    public Vector3 GetPoint(int index)
    {
        Sync();
        return shape.Knots[index].Position + origin;
    }

    /// <summary>World position of the last point; the object's position for an empty path.</summary>
    public Vector3 LastPoint
    {
        get
        {
            Sync();
            return shape.LastPoint + origin;
        }
    }

    /// <summary>Total length in world units.</summary>
    public float Length
    {
        get
        {
            Sync();
            return shape.Length;
        }
    }

    /// <summary>World position at a distance (world units) from the start; clamped to the ends.</summary>
    public Vector3 GetPosition(float distance)
    {
        Sync();
        return shape.GetPosition(distance) + origin;
    }

    /// <summary>Unit world direction of travel at a distance from the start; clamped to the ends.</summary>
    public Vector3 GetTangent(float distance)
    {
        Sync();
        return shape.GetTangent(distance);
    }

    /// <summary>
    /// <see cref="GetPosition(float)"/> for a caller that asks again a little further on each time:
    /// <paramref name="hint"/> (any value at first, then kept by the caller) remembers where the last
    /// answer was found, so the next one is found from there. The answer is the same either way.
    /// </summary>
    public Vector3 GetPosition(float distance, ref int hint)
    {
        Sync();
        return shape.GetPosition(distance, ref hint) + origin;
    }

    /// <summary><see cref="GetTangent(float)"/> with a search hint, as for <see cref="GetPosition(float, ref int)"/>.</summary>
    public Vector3 GetTangent(float distance, ref int hint)
    {
        Sync();
        return shape.GetTangent(distance, ref hint);
    }

    /// <summary>World position and tangent at a distance in one lookup; the distance comes back clamped.</summary>
    public SplinePoint Evaluate(float distance)
    {
        Sync();
        SplinePoint p = shape.Evaluate(distance);
        return p with { Position = p.Position + origin };
    }

    /// <summary>The point of the spline nearest to a world point, its distance from the start and the tangent there.</summary>
    public SplinePoint GetClosestPoint(Vector3 worldPoint)
    {
        Sync();
        SplinePoint p = shape.GetClosestPoint(worldPoint - origin);
        return p with { Position = p.Position + origin };
    }

    /// <summary>
    /// Builds the world-space path and its arc-length tables now (as a scene is built), so that the first
    /// query, often mid-race, allocates nothing. Moving the object later keeps them.
    /// </summary>
    public void Prepare()
    {
        Sync();
        shape.Prepare();
    }

    /// <summary>A new cursor on this spline.</summary>
    public SplineCursor CreateCursor(float distance = 0f) => new(this, distance);

    private void Sync()
    {
        var t = Transform;
        // Nothing moved the object and nobody edited the knots since the last query: all is up to date.
        if (synced && !t.IsWorldDirty && t.ChangeStamp == syncedStamp && ReferenceEquals(shapeSource, path) && shapeVersion == path.Version)
            return;
        Matrix4x4 m = t.LocalToWorldMatrix;
        syncedStamp = t.ChangeStamp;
        synced = true;
        origin = m.Translation;
        m.Translation = Vector3.Zero;
        if (ReferenceEquals(shapeSource, path) && shapeVersion == path.Version && m == shapeLinear)
            return;

        shape.CopyTransformed(path, m);
        Vector3 forward = Vector3.TransformNormal(Vector3.UnitZ, m);
        shape.FallbackTangent = forward.LengthSquared() > 1e-12f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        shapeSource = path;
        shapeVersion = path.Version;
        shapeLinear = m;
    }
}
