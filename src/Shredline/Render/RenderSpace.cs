using System.Numerics;
using Raylib_cs;

namespace Shredline.Render;

/// <summary>
/// The game world is left-handed (x right, y up, z forward); raylib is right-handed. Everything that
/// reaches raylib goes through here: positions get x negated, world matrices are mirrored on both sides
/// (S·M·S) and transposed into raylib's layout.
/// </summary>
public static class RenderSpace
{
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(-1f, 1f, 1f);

    public static Vector3 ToRender(Vector3 world) => new(-world.X, world.Y, world.Z);

    /// <summary>A world-space transform (row-vector, System.Numerics) as the matrix raylib's DrawMesh takes.</summary>
    public static Matrix4x4 ToRender(in Matrix4x4 world) => Matrix4x4.Transpose(Mirror * world * Mirror);

    /// <summary>World transform from position, yaw/pitch/roll in degrees (applied Z, then X, then Y) and scale.</summary>
    public static Matrix4x4 Trs(Vector3 position, Vector3 eulerDegrees, Vector3 scale)
    {
        const float d = MathF.PI / 180f;
        Quaternion q = Quaternion.CreateFromYawPitchRoll(eulerDegrees.Y * d, eulerDegrees.X * d, eulerDegrees.Z * d);
        return Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(position);
    }

    /// <summary>World transform that turns local +z towards the given world direction (kept level) and places it.</summary>
    public static Matrix4x4 Facing(Vector3 position, Vector3 forward, float scale = 1f)
    {
        float yaw = MathF.Atan2(forward.X, forward.Z);
        return Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(position);
    }

    public static Color Rgb(uint rgb, byte alpha = 255) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, alpha);

    public static Vector3 ToVector(Color c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    public static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color(
            (byte)(a.R + (b.R - a.R) * t),
            (byte)(a.G + (b.G - a.G) * t),
            (byte)(a.B + (b.B - a.B) * t),
            (byte)(a.A + (b.A - a.A) * t));
    }

    public static Color Shade(Color c, float factor) => new(
        (byte)Math.Clamp(c.R * factor, 0f, 255f),
        (byte)Math.Clamp(c.G * factor, 0f, 255f),
        (byte)Math.Clamp(c.B * factor, 0f, 255f),
        c.A);
}
