/*
 * Builds a fixed set of coloured meshes up front and hands them out by name. The constructor
 * passes one shared MeshBuilder through Add, which empties it, runs a recipe that fills it with
 * simple solids, and stores the uploaded mesh with a reach figure. The recipes are static and keep
 * no state, so their order doesn't matter, but each relies on Add having cleared the builder.
 * After construction, TryGet only looks meshes up, until Dispose releases them.
 */
using System.Numerics;
using Raylib_cs;

namespace Shredline.Render;

/// <summary>
/// The mesh recipes of the ramps, pickups and props, by the names their model looks carry: ramps of
/// three sizes, keys, chests, coin piles, parachutes with their bags, barrels, crates and a stack of
/// crates, roadside figures and the driver. Each is built once in its object's space (origin on the
/// ground, +z forward) and drawn relit like the cars.
/// </summary>
public sealed class StuntModels : IDisposable
{
    /// <summary>
    /// Owns the uploaded meshes. Keys match by exact case, and Reach is the number passed to Add,
    /// not measured from the mesh.
    /// </summary>
    private readonly Dictionary<string, (RelitMesh Mesh, float Reach)> meshes = new(StringComparer.Ordinal);

    /// <summary>The recipes' names.</summary>
    public static readonly string[] Names =
    {
        "RampNormal", "RampMedium", "RampBig", "Key", "Chest", "CoinPile", "Parachute", "CoinBag", "Barrel", "Crate", "CratePile", "Figure", "Dummy",
    };

    /// <summary>
    /// The builder is borrowed: it is not disposed here and still holds the last recipe afterwards.
    /// A new recipe needs an entry both here and in Names, spelt alike. Reach must be raised by
    /// hand if a shape grows; RampNormal's far lip corner (5, 2.5, 8) lies about 9.8 from the
    /// origin, within its 12.
    /// </summary>
    internal StuntModels(MeshBuilder m)
    {
        Add(m, "RampNormal", 12f, b => Ramp(b, 8f, 2.5f, 10f, RenderSpace.Rgb(0xB8621B), RenderSpace.Rgb(0xF2A03D)));
        Add(m, "RampMedium", 12f, b => Ramp(b, 9f, 3f, 10f, RenderSpace.Rgb(0xB83A1B), RenderSpace.Rgb(0xF26B3D)));
        Add(m, "RampBig", 14f, b => Ramp(b, 10f, 4f, 10f, RenderSpace.Rgb(0x8E2420), RenderSpace.Rgb(0xE0453A)));
        Add(m, "Key", 2f, Key);
        Add(m, "Chest", 2f, Chest);
        Add(m, "CoinPile", 2f, CoinPile);
        Add(m, "Parachute", 3f, Parachute);
        Add(m, "CoinBag", 1.5f, CoinBag);
        Add(m, "Barrel", 2f, Barrel);
        Add(m, "Crate", 1.5f, b => Crate(b, Vector3.Zero));
        Add(m, "CratePile", 4f, CratePile);
        Add(m, "Figure", 2f, Figure);
        Add(m, "Dummy", 2f, Dummy);
    }

    /// <summary>
    /// On an unknown name mesh is null despite its type, so check the result first. The mesh stays
    /// owned by this object; callers must not dispose it.
    /// </summary>
    public bool TryGet(string name, out RelitMesh mesh, out float reach)
    {
        if (meshes.TryGetValue(name, out var e))
        {
            mesh = e.Mesh;
            reach = e.Reach;
            return true;
        }
        mesh = null!;
        reach = 0f;
        return false;
    }

    /// <summary>
    /// Clearing first keeps the previous recipe's geometry out of this mesh. Names must be unique,
    /// since a repeat would replace the entry without disposing the earlier mesh.
    /// </summary>
    private void Add(MeshBuilder m, string name, float reach, Action<MeshBuilder> fill)
    {
        m.Clear();
        fill(m);
        meshes[name] = (m.UploadRelit(), reach);
    }

    /// <summary>
    /// Emptying the table makes a second call harmless and makes later lookups fail instead of
    /// returning disposed meshes.
    /// </summary>
    public void Dispose()
    {
        foreach (var e in meshes.Values) e.Mesh.Dispose();
        meshes.Clear();
    }

    /// <summary>A wedge from the road up to its lip, with side rails and hazard stripes on the lip.</summary>
    private static void Ramp(MeshBuilder m, float lipZ, float lipH, float width, Color color, Color top)
    {
        Color rail = RenderSpace.Rgb(0x3A3F47), stripe = RenderSpace.Rgb(0xF5C518), dark = RenderSpace.Rgb(0x1C1D21);
        float hw = width * 0.5f;
        Span<Vector3> c = stackalloc Vector3[8];
        // bottom: at the road; top: flat at the back (z = 0) rising to the lip
        for (int i = 0; i < 8; i++)
        {
            // The bits of i pick the corner: 1 is right, 2 is up, 4 is front. For RampNormal, i =
            // 6 gives left, up, front: (-5, 2.5, 8). Hexahedron receives the corners in this
            // order, so keep the bit meanings.
            bool right = (i & 1) != 0, up = (i & 2) != 0, front = (i & 4) != 0;
            float y = up ? (front ? lipH : 0.05f) : 0f;
            c[i] = new Vector3(right ? hw : -hw, y, front ? lipZ : 0f);
        }
        m.Hexahedron(c, color, top, color, withBottom: false);
        // rails along the sides
        foreach (float side in new[] { -1f, 1f })
        {
            Vector3 a = new(side * (hw - 0.15f), 0.35f, 0.2f), b = new(side * (hw - 0.15f), lipH + 0.35f, lipZ);
            m.Cylinder(a, b, 0.15f, 6, rail, rail);
        }
        // stripes across the lip
        int n = 8;
        for (int i = 0; i < n; i++)
        {
            float x0 = -hw + i * width / n, x1 = x0 + width / n;
            // Each stripe's top is at lipH - 0.12 + 0.13, so it stands 0.01 above the lip instead
            // of lying in the same plane. A width of 10 gives eight stripes of 1.25.
            m.Box(new Vector3((x0 + x1) * 0.5f, lipH - 0.12f, lipZ - 0.25f), new Vector3(x1 - x0, 0.26f, 0.5f), i % 2 == 0 ? stripe : dark);
        }
        // the face under the lip
        m.Box(new Vector3(0f, lipH * 0.5f, lipZ - 0.1f), new Vector3(width, lipH, 0.2f), RenderSpace.Rgb(0x5A3A22));
    }

    private static void Key(MeshBuilder m)
    {
        Color gold = RenderSpace.Rgb(0xFFC93C), deep = RenderSpace.Rgb(0xE08E0B);
        // ring, shaft and teeth, standing up
        for (int i = 0; i < 10; i++)
        {
            float a0 = i * MathF.PI * 2f / 10f, a1 = (i + 1) * MathF.PI * 2f / 10f;
            var p0 = new Vector3(MathF.Cos(a0) * 0.42f, 1.35f + MathF.Sin(a0) * 0.42f, 0f);
            var p1 = new Vector3(MathF.Cos(a1) * 0.42f, 1.35f + MathF.Sin(a1) * 0.42f, 0f);
            // Ten short tubes approximate the ring; their ends meet, so caps would be hidden. The
            // ring's lowest point, 0.93, overlaps the shaft's top at 0.95.
            m.Cylinder(p0, p1, 0.11f, 6, gold, gold, caps: false);
        }
        m.Cylinder(new Vector3(0f, 0.2f, 0f), new Vector3(0f, 0.95f, 0f), 0.11f, 6, gold, deep);
        m.Box(new Vector3(0.18f, 0.3f, 0f), new Vector3(0.3f, 0.14f, 0.16f), deep);
        m.Box(new Vector3(0.16f, 0.55f, 0f), new Vector3(0.26f, 0.12f, 0.16f), deep);
    }

    private static void Chest(MeshBuilder m)
    {
        Color wood = RenderSpace.Rgb(0x8B5A2B), lid = RenderSpace.Rgb(0xA0693A), band = RenderSpace.Rgb(0xFFC93C);
        m.Box(new Vector3(0f, 0.45f, 0f), new Vector3(1.5f, 0.9f, 1.0f), wood, top: lid);
        // The lid's underside is at 0.89, just inside the body's top at 0.9, so no gap shows.
        m.Box(new Vector3(0f, 1.05f, 0f), new Vector3(1.55f, 0.32f, 1.05f), lid);
        m.Box(new Vector3(0f, 0.6f, 0f), new Vector3(1.56f, 0.12f, 1.06f), band);
        m.Box(new Vector3(0f, 0.82f, 0.53f), new Vector3(0.22f, 0.3f, 0.06f), band);
    }

    private static void CoinPile(MeshBuilder m)
    {
        Color gold = RenderSpace.Rgb(0xFFC93C), rim = RenderSpace.Rgb(0xE0A00B);
        for (int i = 0; i < 7; i++)
        {
            float a = i * 2.4f;
            // Each coin turns 2.4 radians further, at 0, 0.35 or 0.7 from the centre, and every
            // three coins rise 0.12. Coin 4 therefore sits 0.35 out at height 0.18.
            var at = new Vector3(MathF.Cos(a) * 0.35f * (i % 3), 0.06f + (i / 3) * 0.12f, MathF.Sin(a) * 0.35f * (i % 3));
            m.Cylinder(at, at + new Vector3(0f, 0.1f, 0f), 0.32f, 10, rim, gold);
        }
        m.Ellipsoid(new Vector3(0f, 0.2f, 0f), new Vector3(0.55f, 0.35f, 0.55f), 10, 5, gold, upperHalfOnly: true);
    }

    private static void Parachute(MeshBuilder m)
    {
        Color a = RenderSpace.Rgb(0xFF5A5F), b = RenderSpace.Rgb(0xFFFFFF), line = RenderSpace.Rgb(0xD0D4DA);
        m.Ellipsoid(new Vector3(0f, 0.4f, 0f), new Vector3(1.6f, 0.9f, 1.6f), 12, 5, a, upperHalfOnly: true, bottomColor: b);
        // Four lines run from near the canopy's rim to one point 2.4 below the origin, so this
        // model hangs below its origin.
        foreach (var (x, z) in new[] { (1.5f, 0f), (-1.5f, 0f), (0f, 1.5f), (0f, -1.5f) })
            m.Cylinder(new Vector3(x, 0.4f, z), new Vector3(0f, -2.4f, 0f), 0.03f, 4, line, line, caps: false);
    }

    private static void CoinBag(MeshBuilder m)
    {
        Color sack = RenderSpace.Rgb(0xC8A26A), tie = RenderSpace.Rgb(0x7A5230), coin = RenderSpace.Rgb(0xFFC93C);
        m.Ellipsoid(new Vector3(0f, 0.4f, 0f), new Vector3(0.45f, 0.45f, 0.45f), 10, 6, sack);
        m.Cylinder(new Vector3(0f, 0.78f, 0f), new Vector3(0f, 0.95f, 0f), 0.14f, 8, tie, tie);
        m.Cylinder(new Vector3(0f, 0.35f, 0.44f), new Vector3(0f, 0.35f, 0.47f), 0.16f, 10, coin, coin);
    }

    private static void Barrel(MeshBuilder m)
    {
        Color red = RenderSpace.Rgb(0xD62828), band = RenderSpace.Rgb(0x2A2D33), top = RenderSpace.Rgb(0xF5C518);
        m.Frustum(new Vector3(0f, 0f, 0f), new Vector3(0f, 1.4f, 0f), 0.55f, 0.55f, 12, red, top);
        m.Cylinder(new Vector3(0f, 0.3f, 0f), new Vector3(0f, 0.38f, 0f), 0.57f, 12, band, band);
        m.Cylinder(new Vector3(0f, 1.02f, 0f), new Vector3(0f, 1.1f, 0f), 0.57f, 12, band, band);
        // At z = 0.56 the label clears the barrel's 0.55 radius, and its height, 0.45 to 0.95,
        // fits between the two bands.
        m.Panel(new Vector3(0f, 0.7f, 0.56f), Vector3.UnitZ, Vector3.UnitY, 0.5f, 0.5f, top);
    }

    /// <summary>
    /// The position is the crate's centre, not its base; at zero, half the crate lies below the
    /// origin.
    /// </summary>
    private static void Crate(MeshBuilder m, Vector3 at)
    {
        const float s = 1.1f;
        Color wood = RenderSpace.Rgb(0xC08A4A), dark = RenderSpace.Rgb(0x8A5A2A);
        m.Box(at, new Vector3(s, s, s), wood, top: RenderSpace.Rgb(0xD39E5C));
        foreach (float side in new[] { -1f, 1f })
        {
            // The extra 0.01 lifts the slats off the faces, as coplanar surfaces would flicker.
            m.Panel(at + new Vector3(0f, 0f, side * (s * 0.5f + 0.01f)), new Vector3(0f, 0f, side), Vector3.UnitY, s * 0.9f, 0.16f, dark);
            m.Panel(at + new Vector3(side * (s * 0.5f + 0.01f), 0f, 0f), new Vector3(side, 0f, 0f), Vector3.UnitY, s * 0.9f, 0.16f, dark);
        }
    }

    private static void CratePile(MeshBuilder m)
    {
        const float s = 1.1f;
        // Offsets are in crate sizes, so s must equal the one in Crate. Adding half a size rests
        // the bottom row on the ground: centres are at 0.55, 1.65 and 2.75, in rows of three, two
        // and one.
        foreach (var (x, y) in new[] { (-1.2f, 0f), (0f, 0f), (1.2f, 0f), (-0.6f, 1f), (0.6f, 1f), (0f, 2f) })
            Crate(m, new Vector3(x * s, y * s + s * 0.5f, 0f));
    }

    private static void Figure(MeshBuilder m)
    {
        Color shirt = RenderSpace.Rgb(0x1D8FE1), legs = RenderSpace.Rgb(0x2B3A55), skin = RenderSpace.Rgb(0xF1C27D);
        m.Box(new Vector3(-0.14f, 0.45f, 0f), new Vector3(0.22f, 0.9f, 0.25f), legs);
        m.Box(new Vector3(0.14f, 0.45f, 0f), new Vector3(0.22f, 0.9f, 0.25f), legs);
        m.Box(new Vector3(0f, 1.25f, 0f), new Vector3(0.6f, 0.7f, 0.32f), shirt);
        // The arms span 1.25 to 1.85, past the torso's top at 1.6, so they look raised.
        m.Box(new Vector3(-0.4f, 1.55f, 0f), new Vector3(0.16f, 0.6f, 0.16f), shirt);
        m.Box(new Vector3(0.4f, 1.55f, 0f), new Vector3(0.16f, 0.6f, 0.16f), shirt);
        m.Ellipsoid(new Vector3(0f, 1.8f, 0f), new Vector3(0.2f, 0.22f, 0.2f), 8, 5, skin);
    }

    /// <summary>
    /// Has no separate legs; the lower box is centred on the origin, so the model reaches 0.175
    /// below it.
    /// </summary>
    private static void Dummy(MeshBuilder m)
    {
        Color suit = RenderSpace.Rgb(0xF4A261), helmet = RenderSpace.Rgb(0xFFFFFF), visor = RenderSpace.Rgb(0x24324A);
        m.Box(new Vector3(0f, 0f, 0f), new Vector3(0.5f, 0.35f, 0.35f), suit);
        m.Box(new Vector3(0f, 0.45f, 0f), new Vector3(0.55f, 0.6f, 0.3f), suit);
        m.Ellipsoid(new Vector3(0f, 0.95f, 0f), new Vector3(0.22f, 0.22f, 0.22f), 8, 5, helmet);
        m.Panel(new Vector3(0f, 0.97f, 0.2f), Vector3.UnitZ, Vector3.UnitY, 0.26f, 0.12f, visor);
    }
}
