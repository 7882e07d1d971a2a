using System.Numerics;

namespace Shredline.Render;

/// <summary>
/// The sun's camera for one frame's shadows: an orthographic box looking along the sun's rays that covers
/// the ground the world camera sees (it follows the player's car with that camera). Its side is rounded
/// up to a step and its centre snapped to whole texels of the depth map, so that the shadows stay still
/// on the ground while the camera glides. All matrices are in raylib's render space, System.Numerics
/// (row-vector) convention.
/// </summary>
public readonly struct ShadowFrame
{
    /// <summary>From render space into the light's space (looking along the sun's rays, down −z).</summary>
    public Matrix4x4 View { get; init; }

    /// <summary>The light box as clip space: x and y −1..1 across the box, z 0 (towards the sun) to 1.</summary>
    public Matrix4x4 Projection { get; init; }

    public Matrix4x4 ViewProjection => View * Projection;

    /// <summary>The same box for GL, whose depth range is −1..1, so the depth written is this frame's z of 0..1.</summary>
    public Matrix4x4 GlProjection => Projection * Matrix4x4.CreateScale(1f, 1f, 2f) * Matrix4x4.CreateTranslation(0f, 0f, -1f);

    /// <summary>Side of the square box, world units.</summary>
    public float Size { get; init; }

    /// <summary>Side of one texel of the depth map, world units.</summary>
    public float TexelSize { get; init; }

    /// <summary>The box's centre across the sun's rays, in the light's space (whole texels).</summary>
    public Vector2 Centre { get; init; }

    /// <summary>Where a world point falls in the box: x and y 0..1 across the depth map, z its depth 0..1.</summary>
    public Vector3 MapCoordinates(Vector3 world)
    {
        Vector4 c = Vector4.Transform(new Vector4(RenderSpace.ToRender(world), 1f), ViewProjection);
        return new Vector3(c.X * 0.5f + 0.5f, c.Y * 0.5f + 0.5f, c.Z);
    }

    /// <summary>Whether a world point lies inside the box.</summary>
    public bool Covers(Vector3 world)
    {
        Vector3 m = MapCoordinates(world);
        return m.X >= 0f && m.X <= 1f && m.Y >= 0f && m.Y <= 1f && m.Z >= 0f && m.Z <= 1f;
    }

    /// <summary>
    /// The box for a camera view (window aspect width / height) and the direction towards the sun (world
    /// space): the ground the view's corner rays reach (at most settings' reach away), seen from the sun,
    /// with room above it for casters.
    /// </summary>
    public static ShadowFrame Fit(in WorldView view, float aspect, Vector3 sunDirection, ShadowSettings settings)
    {
        Vector3 sun = RenderSpace.ToRender(SafeNormalize(sunDirection, Vector3.UnitY));
        // A fixed orientation (no translation), so that the light space's x and y of a ground point never
        // change from frame to frame and snapping the centre to texels keeps the shadows from swimming.
        Vector3 up = MathF.Abs(sun.Z) < 0.99f ? Vector3.UnitZ : Vector3.UnitX;
        Matrix4x4 lightView = Matrix4x4.CreateLookAt(Vector3.Zero, -sun, up);

        Vector3 eye = RenderSpace.ToRender(view.Position);
        Vector3 forward = SafeNormalize(RenderSpace.ToRender(view.Target) - eye, -Vector3.UnitY);
        Vector3 right = SafeNormalize(Vector3.Cross(forward, Vector3.UnitY), Vector3.UnitX);
        Vector3 camUp = Vector3.Cross(right, forward);
        float tanV = MathF.Tan(Math.Clamp(view.FovY, 1f, 170f) * MathF.PI / 360f);
        float tanH = tanV * (float.IsFinite(aspect) && aspect > 0f ? aspect : 1f);

        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        float nearest = float.MinValue, farthest = float.MaxValue;
        for (int i = 0; i < 4; i++)
        {
            float sx = (i & 1) == 0 ? -1f : 1f, sy = (i & 2) == 0 ? -1f : 1f;
            Vector3 ray = Vector3.Normalize(forward + right * (sx * tanH) + camUp * (sy * tanV));
            Vector3 ground = GroundAlong(eye, ray, settings.Reach);
            Vector3 l = Vector3.Transform(ground, lightView);
            min = Vector2.Min(min, new Vector2(l.X, l.Y));
            max = Vector2.Max(max, new Vector2(l.X, l.Y));
            nearest = MathF.Max(nearest, l.Z);
            farthest = MathF.Min(farthest, l.Z);
        }

        const float margin = 2f;
        float step = MathF.Max(0.5f, settings.SizeStep);
        float side = MathF.Max(max.X - min.X, max.Y - min.Y) + 2f * margin;
        side = MathF.Min(MathF.Ceiling(side / step) * step, MathF.Max(step, settings.MaxSize));
        float texel = side / settings.MapSize;
        Vector2 centre = (min + max) * 0.5f;
        centre = new Vector2(MathF.Round(centre.X / texel) * texel, MathF.Round(centre.Y / texel) * texel);
        float half = side * 0.5f;
        // Light space looks down −z: the side towards the sun has the larger z.
        float zNear = -(nearest + settings.CasterHeight);
        float zFar = -(farthest - margin);
        Matrix4x4 projection = Matrix4x4.CreateOrthographicOffCenter(centre.X - half, centre.X + half, centre.Y - half, centre.Y + half, zNear, zFar);
        return new ShadowFrame { View = lightView, Projection = projection, Size = side, TexelSize = texel, Centre = centre };
    }

    /// <summary>Where a ray from the eye meets the ground (y = 0), or the ground under the point reach along it when it does not within reach.</summary>
    private static Vector3 GroundAlong(Vector3 eye, Vector3 ray, float reach)
    {
        if (ray.Y < -1e-4f)
        {
            float t = -eye.Y / ray.Y;
            if (t >= 0f && t <= reach) return eye + ray * t;
        }

        Vector3 p = eye + ray * reach;
        return new Vector3(p.X, 0f, p.Z);
    }

    private static Vector3 SafeNormalize(Vector3 v, Vector3 fallback)
    {
        float l = v.Length();
        return l > 1e-6f && float.IsFinite(l) ? v / l : fallback;
    }
}
