using System.Numerics;
using Raylib_cs;

namespace Shredline.Render;

/// <summary>
/// A moving model's mesh whose vertex colours are re-lit on the CPU when its orientation changes: the sun
/// and sky are turned into the model's own space and the colours of its few hundred vertices rewritten.
/// Keeps the original colours and normals (model space, world handedness) for that.
/// </summary>
public sealed class RelitMesh : IDisposable
{
    private readonly Color[] baseColors;
    private readonly Vector3[] normals;
    private readonly byte[] colorBytes;
    private Mesh mesh;
    private Quaternion litFor = new(float.NaN, 0, 0, 0);
    private float litEmissive = -1f;
    private string litMap = string.Empty;
    private bool loaded;

    internal RelitMesh(Mesh mesh, Color[] baseColors, Vector3[] normals)
    {
        this.mesh = mesh;
        this.baseColors = baseColors;
        this.normals = normals;
        colorBytes = new byte[baseColors.Length * 4];
        loaded = mesh.VertexCount > 0;
    }

    public Mesh Mesh => mesh;

    public int TriangleCount => mesh.TriangleCount;

    /// <summary>
    /// Re-lights the colours for a model turned by the given world rotation. Does nothing when neither the
    /// rotation (within about two degrees), the emissive share nor the map changed since the last call.
    /// </summary>
    public unsafe void Relight(Quaternion rotation, in MapLook look, float emissive = 0f)
    {
        if (!loaded)
        {
            return;
        }

        if (MathF.Abs(Quaternion.Dot(rotation, litFor)) > 0.99985f && emissive == litEmissive && look.Name == litMap)
        {
            return;
        }

        litFor = rotation;
        litEmissive = emissive;
        litMap = look.Name;
        Quaternion inverse = Quaternion.Conjugate(Quaternion.Normalize(rotation));
        Vector3 sun = Vector3.Transform(Vector3.Normalize(look.SunDirection), inverse);
        Vector3 up = Vector3.Transform(Vector3.UnitY, inverse);
        Vector3 sunLight = RenderSpace.ToVector(look.SunLight) * look.SunStrength;
        Vector3 sky = RenderSpace.ToVector(look.SkyAmbient);
        Vector3 ground = RenderSpace.ToVector(look.GroundAmbient);
        for (int i = 0; i < baseColors.Length; i++)
        {
            Vector3 n = normals[i];
            float diffuse = MathF.Max(Vector3.Dot(n, sun), 0f);
            Vector3 light = Vector3.Lerp(ground, sky, 0.5f + 0.5f * Vector3.Dot(n, up)) + sunLight * diffuse;
            light = Vector3.Lerp(light, Vector3.One, emissive);
            Color b = baseColors[i];
            colorBytes[i * 4] = (byte)Math.Clamp(b.R * light.X + 0.5f, 0f, 255f);
            colorBytes[i * 4 + 1] = (byte)Math.Clamp(b.G * light.Y + 0.5f, 0f, 255f);
            colorBytes[i * 4 + 2] = (byte)Math.Clamp(b.B * light.Z + 0.5f, 0f, 255f);
            colorBytes[i * 4 + 3] = b.A;
        }

        fixed (byte* p = colorBytes)
        {
            Raylib.UpdateMeshBuffer(mesh, 3, p, colorBytes.Length, 0);
        }
    }

    public void Dispose()
    {
        if (loaded)
        {
            loaded = false;
            Raylib.UnloadMesh(mesh);
            mesh = default;
        }
    }
}
