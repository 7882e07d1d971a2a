/*
 * Builds the machine as three meshes out of boxes, panels, cylinders and single triangles, in
 * local space with y up. The constructor runs the three builders in turn on one MeshBuilder; each
 * clears it, adds its shapes and uploads the result, so no geometry carries over from one mesh to
 * the next. The roller is modelled around its own axle at the origin and has to be moved to an
 * axle centre when drawn, while the body and the beacons are already in their final place.
 * Disposing the model releases the three meshes together.
 */
using System.Numerics;
using Raylib_cs;

namespace Shredline.Render;

/// <summary>The shredder machine: a housing on tracks with two toothed rollers in its mouth, facing +z.</summary>
public sealed class ShredderModel : IDisposable
{
    public const float Width = 14f;
    public const float Length = 8f;
    public const float RollerLength = 10.6f;
    public const float RollerRadius = 1.0f;

    /// <summary>Roller axle centres in the machine's local space: lower, upper.</summary>
    public static readonly Vector3 LowerRoller = new(0f, 2.55f, 3.35f);
    /// <summary>
    /// The two axles are about 2.21 apart. A tooth tip reaches about 1.35 from its axle and the
    /// other roller's bands 0.84, together 2.19, so the tips only just clear the bands. Moving an
    /// axle or lengthening the teeth uses up that gap.
    /// </summary>
    public static readonly Vector3 UpperRoller = new(0f, 4.75f, 3.1f);

    private readonly RelitMesh body;
    private readonly RelitMesh roller;
    private readonly RelitMesh beacons;
    private bool loaded;

    internal ShredderModel(MeshBuilder m)
    {
        body = BuildBody(m);
        roller = BuildRoller(m);
        beacons = BuildBeacons(m);
        loaded = true;
    }

    internal RelitMesh Body => body;

    internal RelitMesh Roller => roller;

    internal RelitMesh Beacons => beacons;

    /// <summary>
    /// The flag is dropped before the meshes are released, so a second call returns early and
    /// releases nothing twice.
    /// </summary>
    public void Dispose()
    {
        if (!loaded)
        {
            return;
        }

        loaded = false;
        body.Dispose();
        roller.Dispose();
        beacons.Dispose();
    }

    private static RelitMesh BuildBody(MeshBuilder m)
    {
        m.Clear();
        Color yellow = RenderSpace.Rgb(0xF5B51B);
        Color yellowTop = RenderSpace.Rgb(0xFFCB3D);
        Color steel = RenderSpace.Rgb(0x4A4F58);
        Color steelDark = RenderSpace.Rgb(0x2A2D33);
        Color black = RenderSpace.Rgb(0x1C1D21);
        Color red = RenderSpace.Rgb(0xC62E2E);
        float hw = Width * 0.5f;

        // Tracks, with tread bars and road wheels.
        foreach (float side in new[] { -1f, 1f })
        {
            // The track is 1.8 wide and centred 0.9 inside the half width, so its outer face lies
            // at x = 7, the edge of the machine.
            float x = side * (hw - 0.9f);
            m.Box(new Vector3(x, 1.15f, 0f), new Vector3(1.8f, 2.3f, 8.8f), steelDark, top: steel);
            for (int i = 0; i < 7; i++)
            {
                float z = -3.9f + i * 1.3f;
                // The track's top is at y = 2.3 and the bars lie at 2.31. Two faces in one plane
                // would flicker against each other, so flat details throughout the body float
                // slightly off the surface behind them.
                m.Panel(new Vector3(x, 2.31f, z), Vector3.UnitY, Vector3.UnitZ, 1.8f, 0.4f, steel);
            }

            for (int i = 0; i < 4; i++)
            {
                // The wheel is 0.91 from the track's centre, 0.01 outside its face, and the hub
                // cap goes another 0.02 out to stay in front of the wheel.
                Vector3 hub = new(x + side * 0.91f, 1.05f, -3f + i * 2f);
                Disc(m, hub, side, 0.62f, 8, RenderSpace.Rgb(0x6B717C));
                Disc(m, hub + new Vector3(side * 0.02f, 0, 0), side, 0.25f, 6, RenderSpace.Rgb(0x9AA1AB));
            }
        }

        // Chassis and the housing.
        m.Box(new Vector3(0, 1.7f, -0.5f), new Vector3(Width - 3.4f, 1.2f, 7f), steel);
        m.Box(new Vector3(0, 4.6f, -1.2f), new Vector3(Width - 0.6f, 4.4f, 5.6f), yellow, top: yellowTop);
        // Mouth frame around the rollers.
        m.Box(new Vector3(0, 6.35f, 2.6f), new Vector3(Width - 0.6f, 1.1f, 2.2f), yellow, top: yellowTop);
        // The posts' inner faces are at x = 5.5 and -5.5, while a roller ends at 5.3, which leaves
        // 0.2 of play at each end.
        m.Box(new Vector3(-hw + 0.9f, 4.1f, 2.6f), new Vector3(1.2f, 3.8f, 2.2f), yellow, top: yellowTop);
        m.Box(new Vector3(hw - 0.9f, 4.1f, 2.6f), new Vector3(1.2f, 3.8f, 2.2f), yellow, top: yellowTop);
        // This dark back wall ends at z = 1.65. The upper roller's teeth come back to about 3.1 -
        // 1.35 = 1.75, so they turn without cutting into it.
        m.Box(new Vector3(0, 3.7f, 1.55f), new Vector3(Width - 2.8f, 4.2f, 0.2f), black);
        m.Box(new Vector3(0, 1.55f, 3.0f), new Vector3(Width - 2.2f, 0.9f, 1.6f), steelDark, top: steel);

        // Hazard stripes on the top beam and the lip.
        StripeBand(m, new Vector3(0, 6.35f, 3.72f), Width - 0.7f, 0.8f, yellowTop, black);
        StripeBand(m, new Vector3(0, 1.55f, 3.82f), Width - 2.3f, 0.5f, yellowTop, black);

        // Jagged red intake lip under the lower roller.
        for (int i = 0; i < 14; i++)
        {
            // Fourteen teeth share the roller's length, about 0.76 each, and stand on the top edge
            // of the lip at y = 2.
            float x0 = -RollerLength * 0.5f + i * RollerLength / 14f;
            float x1 = x0 + RollerLength / 14f;
            Vector3 a = new(x0, 2.0f, 3.86f), b = new(x1, 2.0f, 3.86f), c = new((x0 + x1) * 0.5f, 2.45f, 3.86f);
            m.Triangle(a, b, c, Vector3.UnitZ, red);
        }

        // Side panels: a darker band and a warning plate.
        foreach (float side in new[] { -1f, 1f })
        {
            // The housing's side is at 6.7. The plate's layers step outward by 0.01 each, and the
            // dark band can share the black panel's offset because their heights don't overlap.
            float x = side * (hw - 0.29f);
            Vector3 n = new(side, 0, 0);
            m.Panel(new Vector3(x + side * 0.02f, 3.2f, -1.2f), n, Vector3.UnitY, 5.6f, 0.5f, steelDark);
            m.Panel(new Vector3(x + side * 0.02f, 4.7f, -1.2f), n, Vector3.UnitY, 2.8f, 1.6f, black);
            m.Panel(new Vector3(x + side * 0.03f, 4.7f, -1.2f), n, Vector3.UnitY, 2.5f, 1.3f, red);
            m.Panel(new Vector3(x + side * 0.04f, 4.7f, -1.2f), n, Vector3.UnitY, 1.6f, 0.28f, yellowTop);
        }

        // Hopper on the roof, exhaust stacks, cab.
        Span<Vector3> c8 = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            // The index bits pick the corner: bit 0 right, bit 1 top, bit 2 front. Corner 3 is
            // thus right, top, back: (3.4, 8, -2.2). Hexahedron gets the corners in this order, so
            // the bits can't be swapped freely.
            bool right = (i & 1) != 0, top = (i & 2) != 0, front = (i & 4) != 0;
            float sx = top ? 3.4f : 2.3f, sz = top ? 1.9f : 1.3f;
            c8[i] = new Vector3(right ? sx : -sx, top ? 8.0f : 6.8f, (front ? sz : -sz) - 0.3f);
        }

        m.Hexahedron(c8, steel, steelDark, steel);
        // The dark slab is smaller than the hopper's top and rises just above it, so a steel rim
        // stays visible and the middle reads as an opening.
        m.Box(new Vector3(0, 8.02f, -0.3f), new Vector3(6.2f, 0.05f, 3.3f), black);
        foreach (float x in new[] { -4.6f, -3.7f })
        {
            m.Cylinder(new Vector3(x, 6.8f, -3.3f), new Vector3(x, 9.4f, -3.3f), 0.32f, 8, steelDark, black);
            m.Cylinder(new Vector3(x, 9.4f, -3.3f), new Vector3(x, 9.7f, -3.3f), 0.38f, 8, steel, black);
        }

        m.Box(new Vector3(4.2f, 7.6f, -2.7f), new Vector3(2.6f, 1.6f, 2.2f), yellow, top: yellowTop);
        m.Box(new Vector3(4.2f, 7.75f, -1.56f), new Vector3(2.2f, 0.9f, 0.06f), RenderSpace.Rgb(0x2B3A55));
        return m.UploadRelit();
    }

    private static void StripeBand(MeshBuilder m, Vector3 centre, float width, float height, Color a, Color b)
    {
        // Rounding down makes stripes at least 0.9 wide, and the step then stretches them to fill
        // the band: 13.3 gives 14 stripes of 0.95. A band narrower than 0.9 gets no stripes.
        int count = (int)(width / 0.9f);
        float step = width / count;
        float skew = height * 0.6f;
        for (int i = 0; i < count; i++)
        {
            float x0 = centre.X - width * 0.5f + i * step;
            Color c = (i & 1) == 0 ? a : b;
            float y0 = centre.Y - height * 0.5f, y1 = centre.Y + height * 0.5f;
            float xa = Math.Max(x0, centre.X - width * 0.5f);
            // The top edge is shifted right by the skew. The Min calls hold corners at the band's
            // right end, so the last stripe is cut off there instead of leaning past it.
            m.Quad(
                new Vector3(xa, y0, centre.Z),
                new Vector3(Math.Min(x0 + step, centre.X + width * 0.5f), y0, centre.Z),
                new Vector3(Math.Min(x0 + step + skew, centre.X + width * 0.5f), y1, centre.Z),
                new Vector3(Math.Min(xa + skew, centre.X + width * 0.5f), y1, centre.Z),
                Vector3.UnitZ,
                c);
        }
    }

    private static RelitMesh BuildRoller(MeshBuilder m)
    {
        m.Clear();
        Color drum = RenderSpace.Rgb(0x7D8591);
        Color band = RenderSpace.Rgb(0x5A616C);
        Color tooth = RenderSpace.Rgb(0xD5DAE1);
        Color toothDark = RenderSpace.Rgb(0x9AA1AB);
        float half = RollerLength * 0.5f;
        m.Cylinder(new Vector3(-half, 0, 0), new Vector3(half, 0, 0), RollerRadius * 0.8f, 10, drum, band, caps: false);
        int rings = 7;
        for (int r = 0; r < rings; r++)
        {
            // The rings run from x = -4.6 to 4.6, about 1.53 apart. The division needs at least
            // two rings.
            float x = -half + 0.7f + r * (RollerLength - 1.4f) / (rings - 1);
            int teeth = 6;
            // Odd rings are turned by half a tooth spacing, 30 degrees, so neighbouring rows are
            // staggered.
            float offset = (r & 1) * MathF.PI / teeth;
            for (int t = 0; t < teeth; t++)
            {
                // A hooked wedge: two sloped faces meeting at the tip, closed by two side triangles.
                float a = offset + MathF.Tau * t / teeth;
                Vector3 dir = new(0, MathF.Cos(a), MathF.Sin(a));
                Vector3 tan = new(0, -MathF.Sin(a), MathF.Cos(a));
                // The two base corners lie about 0.83 and 0.80 from the axle, close to the band's
                // radius of 0.84, so the wedge goes without a bottom face.
                Vector3 baseA = dir * RollerRadius * 0.76f + tan * 0.34f;
                Vector3 baseB = dir * RollerRadius * 0.76f - tan * 0.26f;
                Vector3 tip = dir * (RollerRadius * 1.32f) + tan * 0.3f;
                Vector3 l = new(x - 0.17f, 0, 0), rr = new(x + 0.17f, 0, 0);
                // This is the point the faces are turned away from, so it must lie inside the
                // wedge. At this radius the rear face passes only 0.02 behind it; changing the
                // hook's numbers can put the point outside and turn that face round.
                Vector3 inside = new Vector3(x, 0, 0) + dir * RollerRadius;
                m.TriangleOutward(l + baseA, rr + baseA, rr + tip, inside, tooth);
                m.TriangleOutward(l + baseA, rr + tip, l + tip, inside, tooth);
                m.TriangleOutward(l + baseB, rr + baseB, rr + tip, inside, toothDark);
                m.TriangleOutward(l + baseB, rr + tip, l + tip, inside, toothDark);
                m.TriangleOutward(l + baseA, l + baseB, l + tip, inside + new Vector3(0.5f, 0, 0), toothDark);
                m.TriangleOutward(rr + baseA, rr + baseB, rr + tip, inside - new Vector3(0.5f, 0, 0), toothDark);
            }

            m.Cylinder(new Vector3(x - 0.2f, 0, 0), new Vector3(x + 0.2f, 0, 0), RollerRadius * 0.84f, 10, band, band, caps: false);
        }

        return m.UploadRelit();
    }

    private static void Disc(MeshBuilder m, Vector3 centre, float side, float radius, int segments, Color color)
    {
        // The disc is a flat fan with one normal along x, so it has a single face, pointing to the
        // given side.
        Vector3 n = new(side, 0, 0);
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            m.Triangle(centre, centre + new Vector3(0, MathF.Cos(a0), MathF.Sin(a0)) * radius, centre + new Vector3(0, MathF.Cos(a1), MathF.Sin(a1)) * radius, n, color);
        }
    }

    /// <summary>
    /// The beacons stand on the mouth beam, whose top is at y = 6.9. Having their own mesh lets
    /// them be drawn apart from the body.
    /// </summary>
    private static RelitMesh BuildBeacons(MeshBuilder m)
    {
        m.Clear();
        Color glow = RenderSpace.Rgb(0xFF8A1F);
        foreach (float x in new[] { -5.6f, 5.6f })
        {
            m.Cylinder(new Vector3(x, 6.9f, 2.8f), new Vector3(x, 7.5f, 2.8f), 0.3f, 8, glow, RenderSpace.Rgb(0xFFC46B));
        }

        return m.UploadRelit();
    }
}
