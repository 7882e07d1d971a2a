namespace Shredline.Engine.Visibility;

/// <summary>
/// What a perspective camera can see: the six planes of its view volume (near, far, left, right,
/// bottom, top), each kept as an inward normal and offset, and the upright box around it.
/// </summary>
public readonly struct ViewVolume
{
    private readonly Vector4 p0, p1, p2, p3, p4, p5;

    /// <summary>The upright box around the volume.</summary>
    public readonly Vector3 Min, Max;

    /// <param name="position">The eye.</param>
    /// <param name="rotation">The camera's rotation; it looks along its +z with +y up.</param>
    /// <param name="verticalFovDegrees">Vertical field of view.</param>
    /// <param name="aspect">Width over height of the picture.</param>
    public ViewVolume(Vector3 position, Quaternion rotation, float verticalFovDegrees, float aspect, float near, float far)
    {
        var f = Vector3.Transform(Vector3.UnitZ, rotation);
        var u = Vector3.Transform(Vector3.UnitY, rotation);
        var r = Vector3.Transform(Vector3.UnitX, rotation);
        float tanY = MathF.Tan(Math.Clamp(verticalFovDegrees, 1f, 179f) * MathF.PI / 360f);
        float tanX = tanY * MathF.Max(aspect, 1e-3f);
        near = MathF.Max(near, 1e-3f);
        far = MathF.Max(far, near + 1e-3f);

        p0 = Plane(f, position + f * near);
        p1 = Plane(-f, position + f * far);
        // side planes pass through the eye; their normals point inward
        p2 = Plane(Vector3.Normalize(f * tanX + r), position);
        p3 = Plane(Vector3.Normalize(f * tanX - r), position);
        p4 = Plane(Vector3.Normalize(f * tanY + u), position);
        p5 = Plane(Vector3.Normalize(f * tanY - u), position);

        Vector3 min = position, max = position;
        for (int i = 0; i < 4; i++)
        {
            float sx = (i & 1) == 0 ? -1f : 1f, sy = (i & 2) == 0 ? -1f : 1f;
            var dir = f + r * (sx * tanX) + u * (sy * tanY);
            var a = position + dir * near;
            var b = position + dir * far;
            min = Vector3.Min(min, Vector3.Min(a, b));
            max = Vector3.Max(max, Vector3.Max(a, b));
        }
        Min = min;
        Max = max;
    }

    private static Vector4 Plane(Vector3 normal, Vector3 point) => new(normal, -Vector3.Dot(normal, point));

    /// <summary>Whether an upright box (world min and max corners) is at least partly inside the volume.</summary>
    public bool Intersects(Vector3 min, Vector3 max)
    {
        if (max.X < Min.X || min.X > Max.X || max.Y < Min.Y || min.Y > Max.Y || max.Z < Min.Z || min.Z > Max.Z) return false;
        return Inside(p0, min, max) && Inside(p1, min, max) && Inside(p2, min, max)
            && Inside(p3, min, max) && Inside(p4, min, max) && Inside(p5, min, max);
    }

    /// <summary>The box's corner furthest along the plane's normal is on the inner side.</summary>
    private static bool Inside(Vector4 p, Vector3 min, Vector3 max)
    {
        float x = p.X >= 0f ? max.X : min.X;
        float y = p.Y >= 0f ? max.Y : min.Y;
        float z = p.Z >= 0f ? max.Z : min.Z;
        return p.X * x + p.Y * y + p.Z * z + p.W >= 0f;
    }

    public bool Contains(Vector3 point) => Intersects(point, point);
}
