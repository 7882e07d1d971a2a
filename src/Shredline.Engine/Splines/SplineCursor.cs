namespace Shredline.Engine.Splines;

/// <summary>
/// A place on a spline, kept as a distance from its start in world units. Any number of cursors can share one
/// spline. The distance is kept as written, also past either end (a follower reads its overshoot from it);
/// <see cref="Position"/> and <see cref="Tangent"/> clamp it to the spline.
/// </summary>
public sealed class SplineCursor
{
    private Spline spline;

    public SplineCursor(Spline spline, float distance = 0f)
    {
        this.spline = spline ?? throw new ArgumentNullException(nameof(spline));
        Distance = distance;
    }

    /// <summary>The spline the cursor runs on; a follower may move its cursor to another spline instead of making a new one.</summary>
    public Spline Spline
    {
        get => spline;
        set => spline = value ?? throw new ArgumentNullException(nameof(value));
    }

    public float Distance { get; set; }

    public Vector3 Position => spline.GetPosition(Distance);

    public Vector3 Tangent => spline.GetTangent(Distance);

    /// <summary>Position and tangent at the cursor in one lookup.</summary>
    public SplinePoint Point => spline.Evaluate(Distance);
}
