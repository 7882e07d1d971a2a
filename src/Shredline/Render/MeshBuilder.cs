using System.Numerics;
using Raylib_cs;

namespace Shredline.Render;

/// <summary>
/// Collects vertex-coloured triangles in world space (left-handed), sharing identical vertices, and uploads
/// them as indexed raylib meshes. Triangles may be given in any winding: each is oriented so that its front
/// face agrees with the normal given for it, after the mirror into raylib's space. Static geometry can have
/// the map's sun and sky light baked into its colours at upload, so that it draws with the cheap shader.
/// </summary>
public sealed class MeshBuilder
{
    private const int MaxVerticesPerMesh = 65000;

    private readonly List<Vertex> vertices = new();
    private readonly List<int> indices = new();
    private readonly Dictionary<Vertex, int> lookup = new();
    private Matrix4x4 transform = Matrix4x4.Identity;

    /// <summary>A vertex as stored: world position, unit normal, colour.</summary>
    public readonly record struct Vertex(Vector3 Position, Vector3 Normal, Color Color);

    public int TriangleCount => indices.Count / 3;

    public int VertexCount => vertices.Count;

    /// <summary>The world-space box around every vertex (zero when empty).</summary>
    public (Vector3 Min, Vector3 Max) Bounds()
    {
        if (vertices.Count == 0)
        {
            return (Vector3.Zero, Vector3.Zero);
        }

        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (Vertex v in vertices)
        {
            min = Vector3.Min(min, v.Position);
            max = Vector3.Max(max, v.Position);
        }

        return (min, max);
    }

    /// <summary>Local-to-world transform applied to everything added from now on (rotation, translation, uniform scale).</summary>
    public Matrix4x4 Transform
    {
        get => transform;
        set => transform = value;
    }

    public void Clear()
    {
        vertices.Clear();
        indices.Clear();
        lookup.Clear();
        transform = Matrix4x4.Identity;
    }

    /// <summary>One flat triangle facing along the given local normal.</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 normal, Color color)
    {
        Triangle(a, b, c, normal, normal, normal, color, color, color);
    }

    /// <summary>One triangle with its own normal and colour at each corner (normals in local space).</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 na, Vector3 nb, Vector3 nc, Color ca, Color cb, Color cc)
    {
        Vector3 wa = Vector3.Transform(a, transform), wb = Vector3.Transform(b, transform), wc = Vector3.Transform(c, transform);
        Vector3 xa = SafeNormalize(Vector3.TransformNormal(na, transform));
        Vector3 xb = SafeNormalize(Vector3.TransformNormal(nb, transform));
        Vector3 xc = SafeNormalize(Vector3.TransformNormal(nc, transform));
        Vector3 cross = Vector3.Cross(wb - wa, wc - wa);
        if (cross.LengthSquared() < 1e-12f)
        {
            return;
        }

        int ia = Add(new Vertex(wa, xa, ca));
        int ib = Add(new Vertex(wb, xb, cb));
        int ic = Add(new Vertex(wc, xc, cc));
        // Mirroring x flips the handedness, so a triangle that must be counter-clockwise in raylib's space
        // is the one whose world-space cross product points against its normal.
        if (Vector3.Dot(cross, xa + xb + xc) > 0)
        {
            (ib, ic) = (ic, ib);
        }

        indices.Add(ia);
        indices.Add(ib);
        indices.Add(ic);
    }

    /// <summary>A flat triangle whose normal points away from the given interior point.</summary>
    public void TriangleOutward(Vector3 a, Vector3 b, Vector3 c, Vector3 inside, Color color)
    {
        Vector3 n = SafeNormalize(Vector3.Cross(b - a, c - a));
        Vector3 centre = (a + b + c) / 3f;
        if (Vector3.Dot(n, centre - inside) < 0)
        {
            n = -n;
        }

        Triangle(a, b, c, n, color);
    }

    /// <summary>A flat quad a-b-c-d (in order around its edge).</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Color color)
    {
        Triangle(a, b, c, normal, color);
        Triangle(a, c, d, normal, color);
    }

    /// <summary>A flat quad with a colour per corner (for gradients such as verges fading into the ground).</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Color ca, Color cb, Color cc, Color cd)
    {
        Triangle(a, b, c, normal, normal, normal, ca, cb, cc);
        Triangle(a, c, d, normal, normal, normal, ca, cc, cd);
    }

    /// <summary>An axis-aligned box around a local centre; the top and bottom can take their own colours.</summary>
    public void Box(Vector3 centre, Vector3 size, Color color, Color? top = null, Color? bottom = null, bool withBottom = false)
    {
        Vector3 h = size * 0.5f;
        Span<Vector3> c = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            c[i] = centre + new Vector3((i & 1) != 0 ? h.X : -h.X, (i & 2) != 0 ? h.Y : -h.Y, (i & 4) != 0 ? h.Z : -h.Z);
        }

        Hexahedron(c, color, top ?? color, bottom ?? color, withBottom);
    }

    /// <summary>
    /// A six-sided solid from eight corners, indexed as bits (x: 1, y: 2, z: 4) of a unit box, so tapered
    /// cabins, wedges and bonnets are one call. The bottom face is left out unless asked for.
    /// </summary>
    public void Hexahedron(ReadOnlySpan<Vector3> c, Color sides, Color top, Color bottom, bool withBottom = true)
    {
        Vector3 inside = Vector3.Zero;
        for (int i = 0; i < 8; i++)
        {
            inside += c[i];
        }

        inside /= 8f;
        if (withBottom)
        {
            Face(c[0], c[1], c[5], c[4], inside, bottom);
        }

        Face(c[2], c[3], c[7], c[6], inside, top);
        Face(c[0], c[2], c[6], c[4], inside, sides);
        Face(c[1], c[3], c[7], c[5], inside, sides);
        Face(c[0], c[1], c[3], c[2], inside, sides);
        Face(c[4], c[5], c[7], c[6], inside, sides);
    }

    /// <summary>A closed cylinder between two local points; smooth sides, flat caps.</summary>
    public void Cylinder(Vector3 from, Vector3 to, float radius, int segments, Color side, Color cap, bool caps = true)
    {
        Frustum(from, to, radius, radius, segments, side, cap, caps);
    }

    /// <summary>A cone or truncated cone between two local points.</summary>
    public void Frustum(Vector3 from, Vector3 to, float radiusFrom, float radiusTo, int segments, Color side, Color cap, bool caps = true, bool smooth = true)
    {
        Vector3 axis = to - from;
        float length = axis.Length();
        if (length <= 1e-6f)
        {
            return;
        }

        Vector3 dir = axis / length;
        Vector3 u = MathF.Abs(dir.Y) < 0.9f ? Vector3.Normalize(Vector3.Cross(dir, Vector3.UnitY)) : Vector3.Normalize(Vector3.Cross(dir, Vector3.UnitX));
        Vector3 v = Vector3.Cross(dir, u);
        float slope = (radiusFrom - radiusTo) / length;
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments;
            float a1 = MathF.Tau * (i + 1) / segments;
            Vector3 r0 = u * MathF.Cos(a0) + v * MathF.Sin(a0);
            Vector3 r1 = u * MathF.Cos(a1) + v * MathF.Sin(a1);
            Vector3 n0 = Vector3.Normalize(r0 + dir * slope);
            Vector3 n1 = Vector3.Normalize(r1 + dir * slope);
            if (!smooth)
            {
                Vector3 nf = Vector3.Normalize((r0 + r1) * 0.5f + dir * slope);
                n0 = nf;
                n1 = nf;
            }

            Vector3 p00 = from + r0 * radiusFrom;
            Vector3 p01 = from + r1 * radiusFrom;
            Vector3 p10 = to + r0 * radiusTo;
            Vector3 p11 = to + r1 * radiusTo;
            if (radiusTo > 1e-5f)
            {
                Triangle(p00, p01, p11, n0, n1, n1, side, side, side);
                Triangle(p00, p11, p10, n0, n1, n0, side, side, side);
            }
            else
            {
                Vector3 tipNormal = smooth ? Vector3.Normalize(n0 + n1) : n0;
                Triangle(p00, p01, to, n0, n1, tipNormal, side, side, side);
            }

            if (caps)
            {
                if (radiusFrom > 1e-5f)
                {
                    Triangle(from, p01, p00, -dir, cap);
                }

                if (radiusTo > 1e-5f)
                {
                    Triangle(to, p10, p11, dir, cap);
                }
            }
        }
    }

    /// <summary>A low-poly ellipsoid (or its upper half) around a local centre, flat or smooth shaded.</summary>
    public void Ellipsoid(Vector3 centre, Vector3 radii, int slices, int stacks, Color color, bool upperHalfOnly = false, Color? bottomColor = null, bool smooth = false, int skipBottomStacks = 0)
    {
        int firstStack = upperHalfOnly ? stacks / 2 : Math.Clamp(skipBottomStacks, 0, stacks - 1);
        for (int s = firstStack; s < stacks; s++)
        {
            float t0 = MathF.PI * s / stacks - MathF.PI / 2f;
            float t1 = MathF.PI * (s + 1) / stacks - MathF.PI / 2f;
            float k0 = Shade(s), k1 = Shade(s + 1);
            Color c0 = bottomColor is Color b0 ? RenderSpace.Lerp(b0, color, k0) : color;
            Color c1 = bottomColor is Color b1 ? RenderSpace.Lerp(b1, color, k1) : color;
            for (int i = 0; i < slices; i++)
            {
                float p0 = MathF.Tau * i / slices;
                float p1 = MathF.Tau * (i + 1) / slices;
                Vector3 a = Point(t0, p0), b = Point(t0, p1), c = Point(t1, p1), d = Point(t1, p0);
                Vector3 pa = centre + a * radii, pb = centre + b * radii, pc = centre + c * radii, pd = centre + d * radii;
                if (smooth)
                {
                    Vector3 na = Vector3.Normalize(a / radii), nb = Vector3.Normalize(b / radii), nc = Vector3.Normalize(c / radii), nd = Vector3.Normalize(d / radii);
                    if (s > 0)
                    {
                        Triangle(pa, pb, pc, na, nb, nc, c0, c0, c1);
                    }

                    if (s < stacks - 1)
                    {
                        Triangle(pa, pc, pd, na, nc, nd, c0, c1, c1);
                    }
                }
                else
                {
                    Vector3 mid = (pa + pb + pc + pd) * 0.25f;
                    Vector3 n = Vector3.Normalize(Vector3.Normalize(mid - centre) / radii);
                    Color fc = RenderSpace.Lerp(c0, c1, 0.5f);
                    if (s > 0)
                    {
                        Triangle(pa, pb, pc, n, fc);
                    }

                    if (s < stacks - 1)
                    {
                        Triangle(pa, pc, pd, n, fc);
                    }
                }
            }
        }

        float Shade(int s) => upperHalfOnly ? (s - firstStack) / (float)Math.Max(1, stacks - firstStack) : s / (float)stacks;

        static Vector3 Point(float lat, float lon) => new(MathF.Cos(lat) * MathF.Cos(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Sin(lon));
    }

    /// <summary>A flat rectangle (a decal such as a window) facing along a local normal, with the given up direction.</summary>
    public void Panel(Vector3 centre, Vector3 normal, Vector3 up, float width, float height, Color color)
    {
        Vector3 n = SafeNormalize(normal);
        Vector3 u = SafeNormalize(up - n * Vector3.Dot(up, n));
        Vector3 r = Vector3.Cross(u, n);
        Vector3 hw = r * (width * 0.5f), hh = u * (height * 0.5f);
        Quad(centre - hw - hh, centre + hw - hh, centre + hw + hh, centre - hw + hh, n, color);
    }

    /// <summary>Copies another builder's triangles in, through a world transform (rotation, translation, uniform scale).</summary>
    public void Append(MeshBuilder other, in Matrix4x4 world)
    {
        int offset = vertices.Count;
        foreach (Vertex v in other.vertices)
        {
            vertices.Add(new Vertex(Vector3.Transform(v.Position, world), SafeNormalize(Vector3.TransformNormal(v.Normal, world)), v.Color));
        }

        foreach (int i in other.indices)
        {
            indices.Add(i + offset);
        }
    }

    /// <summary>Uploads everything as one or more static meshes (split when a mesh would pass 65 000 vertices).</summary>
    public List<Mesh> UploadAll(MapLook? bakeLight = null)
    {
        var meshes = new List<Mesh>();
        int[] map = new int[vertices.Count];
        var partVertices = new List<int>();
        var partIndices = new List<ushort>();
        int generation = 1;
        int[] stamp = new int[vertices.Count];
        for (int t = 0; t < indices.Count; t += 3)
        {
            if (partVertices.Count + 3 > MaxVerticesPerMesh)
            {
                meshes.Add(UploadPart(partVertices, partIndices, bakeLight));
                partVertices.Clear();
                partIndices.Clear();
                generation++;
            }

            for (int k = 0; k < 3; k++)
            {
                int vi = indices[t + k];
                if (stamp[vi] != generation)
                {
                    stamp[vi] = generation;
                    map[vi] = partVertices.Count;
                    partVertices.Add(vi);
                }

                partIndices.Add((ushort)map[vi]);
            }
        }

        if (partIndices.Count > 0)
        {
            meshes.Add(UploadPart(partVertices, partIndices, bakeLight));
        }

        return meshes;
    }

    /// <summary>Uploads everything as a single static mesh (for models that are known to be small).</summary>
    public Mesh Upload(MapLook? bakeLight = null)
    {
        List<Mesh> all = UploadAll(bakeLight);
        if (all.Count == 0)
        {
            return default;
        }

        for (int i = 1; i < all.Count; i++)
        {
            Raylib.UnloadMesh(all[i]);
        }

        return all[0];
    }

    /// <summary>
    /// Uploads everything as one mesh for a moving model, keeping colours and normals on the CPU so that
    /// its light can be refreshed as it turns (see <see cref="RelitMesh"/>). The GPU copy has no normals.
    /// </summary>
    public RelitMesh UploadRelit()
    {
        int n = Math.Min(vertices.Count, MaxVerticesPerMesh);
        var colors = new Color[n];
        var norms = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            colors[i] = vertices[i].Color;
            norms[i] = vertices[i].Normal;
        }

        var all = new List<int>(n);
        for (int i = 0; i < n; i++)
        {
            all.Add(i);
        }

        var idx = new List<ushort>(indices.Count);
        for (int t = 0; t + 2 < indices.Count; t += 3)
        {
            if (indices[t] < n && indices[t + 1] < n && indices[t + 2] < n)
            {
                idx.Add((ushort)indices[t]);
                idx.Add((ushort)indices[t + 1]);
                idx.Add((ushort)indices[t + 2]);
            }
        }

        Mesh mesh = UploadPart(all, idx, null, withNormals: false, dynamicColors: true);
        return new RelitMesh(mesh, colors, norms);
    }

    /// <summary>The colour a vertex gets with the map's light baked in (the same sum the lit shader makes).</summary>
    public static Color Bake(Color baseColor, Vector3 normal, in MapLook look)
    {
        Vector3 sun = Vector3.Normalize(look.SunDirection);
        float diffuse = MathF.Max(Vector3.Dot(normal, sun), 0f);
        Vector3 ambient = Vector3.Lerp(RenderSpace.ToVector(look.GroundAmbient), RenderSpace.ToVector(look.SkyAmbient), 0.5f + 0.5f * normal.Y);
        Vector3 light = ambient + RenderSpace.ToVector(look.SunLight) * look.SunStrength * diffuse;
        Vector3 c = RenderSpace.ToVector(baseColor) * light;
        return new Color(
            (byte)Math.Clamp(c.X * 255f + 0.5f, 0f, 255f),
            (byte)Math.Clamp(c.Y * 255f + 0.5f, 0f, 255f),
            (byte)Math.Clamp(c.Z * 255f + 0.5f, 0f, 255f),
            baseColor.A);
    }

    private unsafe Mesh UploadPart(List<int> partVertices, List<ushort> partIndices, MapLook? bakeLight, bool withNormals = false, bool dynamicColors = false)
    {
        Mesh mesh = default;
        int n = partVertices.Count;
        mesh.VertexCount = n;
        mesh.TriangleCount = partIndices.Count / 3;
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        mesh.Normals = withNormals ? (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float))) : null;
        mesh.Colors = (byte*)Raylib.MemAlloc((uint)(n * 4));
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(partIndices.Count * sizeof(ushort)));
        for (int i = 0; i < n; i++)
        {
            Vertex v = vertices[partVertices[i]];
            Vector3 p = RenderSpace.ToRender(v.Position);
            Vector3 nr = RenderSpace.ToRender(v.Normal);
            Color c = bakeLight is MapLook look ? Bake(v.Color, v.Normal, look) : v.Color;
            mesh.Vertices[i * 3] = p.X;
            mesh.Vertices[i * 3 + 1] = p.Y;
            mesh.Vertices[i * 3 + 2] = p.Z;
            if (mesh.Normals != null)
            {
                mesh.Normals[i * 3] = nr.X;
                mesh.Normals[i * 3 + 1] = nr.Y;
                mesh.Normals[i * 3 + 2] = nr.Z;
            }

            mesh.Colors[i * 4] = c.R;
            mesh.Colors[i * 4 + 1] = c.G;
            mesh.Colors[i * 4 + 2] = c.B;
            mesh.Colors[i * 4 + 3] = c.A;
        }

        for (int i = 0; i < partIndices.Count; i++)
        {
            mesh.Indices[i] = partIndices[i];
        }

        Raylib.UploadMesh(ref mesh, dynamicColors);
        return mesh;
    }

    private int Add(Vertex v)
    {
        if (lookup.TryGetValue(v, out int index))
        {
            return index;
        }

        index = vertices.Count;
        vertices.Add(v);
        lookup.Add(v, index);
        return index;
    }

    private void Face(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 inside, Color color)
    {
        Vector3 n = SafeNormalize(Vector3.Cross(b - a, c - a));
        if (n == Vector3.Zero)
        {
            n = SafeNormalize(Vector3.Cross(c - a, d - a));
        }

        Vector3 centre = (a + b + c + d) * 0.25f;
        if (Vector3.Dot(n, centre - inside) < 0)
        {
            n = -n;
        }

        Quad(a, b, c, d, n, color);
    }

    private static Vector3 SafeNormalize(Vector3 v)
    {
        float l = v.Length();
        return l > 1e-8f ? v / l : Vector3.Zero;
    }
}
