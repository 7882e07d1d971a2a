namespace Shredline.Game.Shredder;

/// <summary>Which distance a marker line across the track stands for.</summary>
public enum DistanceLineKind
{
    /// <summary>The distance of the last race on this map.</summary>
    Last,

    /// <summary>The best distance on this map.</summary>
    Best,

    /// <summary>Both, when they are the same.</summary>
    LastAndBest,
}

/// <summary>
/// A marker line across the road at world z = a distance; the renderer draws it while its object is
/// active. Placed at the start of every race by <see cref="TotalDistanceManager.LoadLastAndBestDistance"/>.
/// </summary>
public sealed class DistanceLine : Component
{
    public DistanceLineKind Kind;

    /// <summary>The distance the line marks (its world z).</summary>
    public float Distance => Transform.Position.Z;
}
