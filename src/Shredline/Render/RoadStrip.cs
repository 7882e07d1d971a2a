using System.Numerics;
using Raylib_cs;

namespace Shredline.Render;

/// <summary>
/// A stretch of track uploaded once, with its light baked in: the road, the ground beside it and the
/// map's scenery (one tile's worth, usually), kept in a few parts so that what is out of view is skipped.
/// Dispose it when the tile is recycled.
/// </summary>
public sealed class RoadStrip : IDisposable
{
    private readonly List<Part> parts;
    private bool loaded;

    internal RoadStrip(List<Part> parts, float startDistance, float endDistance)
    {
        this.parts = parts;
        loaded = true;
        StartDistance = startDistance;
        EndDistance = endDistance;
        foreach (Part p in parts)
        {
            TriangleCount += p.Near.TriangleCount;
        }
    }

    public float StartDistance { get; }

    public float EndDistance { get; }

    public int TriangleCount { get; }

    internal List<Part> Parts => parts;

    /// <summary>The parts before this index are the road and the ground; the scenery standing on them follows.</summary>
    internal int SceneryFrom { get; init; }

    internal bool IsLoaded => loaded;

    public void Dispose()
    {
        if (!loaded)
        {
            return;
        }

        loaded = false;
        foreach (Part p in parts)
        {
            Raylib.UnloadMesh(p.Near);
            if (p.HasFar)
            {
                Raylib.UnloadMesh(p.Far);
            }
        }

        parts.Clear();
    }

    /// <summary>
    /// One piece of the strip with its world-space box: the full mesh, and optionally a lighter one without
    /// the small props, drawn instead at a distance.
    /// </summary>
    internal readonly record struct Part(Mesh Near, Mesh Far, bool HasFar, Vector3 Min, Vector3 Max);
}
