using System.Numerics;

namespace Shredline.Render;

/// <summary>
/// One point of the road's centre line, in world space: where it is, which way it runs, and how far along
/// the whole track it lies (so dashes and scenery keep their places across tiles).
/// </summary>
public readonly record struct RoadSample(Vector3 Position, Vector3 Tangent, float Distance)
{
    /// <summary>The level direction to the road's right (world x for a road along +z).</summary>
    public Vector3 Right
    {
        get
        {
            Vector3 t = new(Tangent.X, 0f, Tangent.Z);
            float l = t.Length();
            if (l < 1e-6f)
            {
                return Vector3.UnitX;
            }

            t /= l;
            return new Vector3(t.Z, 0f, -t.X);
        }
    }
}
