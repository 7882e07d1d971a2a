/*
 * Turns a CarStyle into three uploaded meshes and draws them as a parked car. The constructor
 * passes one MeshBuilder to the body, wheel and shadow builders in turn; each clears it first, so
 * their work must not be interleaved. Local space has the ground at y = 0, the nose towards +z and
 * the right side at +x. DrawStanding draws the shadow, then relights and draws the body and the
 * one wheel mesh at four places. Dispose releases the meshes.
 */
using System.Numerics;
using Raylib_cs;

namespace Shredline.Render;

/// <summary>A car template's meshes, uploaded once: the body (with cabin, lights and trim) and one wheel.</summary>
public sealed class CarModel : IDisposable
{
    private readonly RelitMesh body;
    private readonly RelitMesh wheel;
    private Mesh shadow;
    /// <summary>
    /// Lets Dispose run its releases once; a second call finds it false and returns before
    /// unloading the shadow again.
    /// </summary>
    private bool loaded;

    internal CarModel(CarStyle style, MeshBuilder m)
    {
        Style = style;
        body = BuildBody(style, m);
        wheel = BuildWheel(style, m);
        shadow = BuildShadow(style, m);
        loaded = true;
        // Puts the tyre's outer face 0.04 beyond the body side: with width 2.0 and wheel width
        // 0.36, the centre is at 0.86 and the face at 1.04.
        float wx = style.Width * 0.5f - style.WheelWidth * 0.5f + 0.04f;
        float wz = style.WheelBase * 0.5f;
        // The height equals the radius, so tyres touch y = 0. DrawStanding tells left from right
        // by the index's lowest bit, so left and right must keep alternating.
        WheelOffsets = new[]
        {
            new Vector3(-wx, style.WheelRadius, wz),
            new Vector3(wx, style.WheelRadius, wz),
            new Vector3(-wx, style.WheelRadius, -wz),
            new Vector3(wx, style.WheelRadius, -wz),
        };
    }

    public CarStyle Style { get; }

    /// <summary>Wheel centres in the car's local space: front left, front right, rear left, rear right.</summary>
    public IReadOnlyList<Vector3> WheelOffsets { get; }

    internal RelitMesh Body => body;

    internal RelitMesh Wheel => wheel;

    /// <summary>
    /// The model keeps ownership of this mesh: callers may draw it but not unload it, and after
    /// Dispose it is an empty handle.
    /// </summary>
    internal Mesh Shadow => shadow;

    /// <summary>
    /// Draws the car standing still at a world transform, lit for its turn, on its soft shadow: for
    /// pictures of a car off the road, inside 3D drawing with the shader's environment set. The shadow
    /// is blended over what is drawn under it; on an opaque floor keepAlpha leaves the target's alpha
    /// as it is, on a clear target the shadow's own alpha makes it show.
    /// </summary>
    public void DrawStanding(WorldShader shader, in Matrix4x4 world, in MapLook look, byte shadowAlpha, bool keepAlpha = false)
    {
        Vector3 position = world.Translation;
        Vector3 forward = Vector3.TransformNormal(Vector3.UnitZ, world);
        // With depth writes off, the shadow plane, 0.02 above the ground, cannot hide the bottoms
        // of the tyres that are drawn after it. Both this and the colour mask are global state, so
        // they are put back straight after the draw.
        Rlgl.DisableDepthMask();
        if (keepAlpha) Rlgl.ColorMask(true, true, true, false);
        shader.Draw(shadow, RenderSpace.Facing(position + new Vector3(0f, 0.02f, 0f), forward, 1.05f), new Color((byte)255, (byte)255, (byte)255, shadowAlpha));
        if (keepAlpha) Rlgl.ColorMask(true, true, true, true);
        Rlgl.EnableDepthMask();

        // Relighting needs the turn alone. A matrix that cannot be decomposed falls back to
        // identity, so the car is lit as if it were not turned.
        Quaternion rotation = Matrix4x4.Decompose(world, out _, out Quaternion r, out _) ? r : Quaternion.Identity;
        body.Relight(rotation, look);
        wheel.Relight(rotation, look);
        shader.Draw(body.Mesh, world, Color.White);
        for (int i = 0; i < 4; i++)
        {
            // Wheels 0 and 2 are on the left: their model is turned round so the rim faces out.
            var w = (i & 1) == 0 ? Matrix4x4.CreateRotationY(MathF.PI) : Matrix4x4.Identity;
            // The leftmost matrix applies first: the wheel turns about its own centre, moves to
            // its corner, then follows the car. Turning after the move would swing it to the
            // opposite corner.
            w *= Matrix4x4.CreateTranslation(WheelOffsets[i]) * world;
            shader.Draw(wheel.Mesh, w, Color.White);
        }
    }

    public void Dispose()
    {
        if (!loaded)
        {
            return;
        }

        loaded = false;
        body.Dispose();
        wheel.Dispose();
        Raylib.UnloadMesh(shadow);
        shadow = default;
    }

    private static RelitMesh BuildBody(CarStyle s, MeshBuilder m)
    {
        m.Clear();
        float hw = s.Width * 0.5f;
        float hl = s.Length * 0.5f;
        float y0 = s.RideHeight;
        float y1 = s.RideHeight + s.BodyHeight;
        Color body = s.Body;
        Color bodyTop = RenderSpace.Shade(s.Body, 1.08f);
        Color dark = RenderSpace.Rgb(0x1E2127);

        // Lower body: a slab whose top pulls in at the nose and the tail.
        Span<Vector3> c = stackalloc Vector3[8];
        // With length 4.3 the base runs from -2.15 to 2.15 along z, and the top from -1.95 to 1.6.
        // The same eight-corner buffer serves each later shape, so every Corners call must be
        // followed by its Hexahedron before the next one.
        Corners(c, -hw, hw, y0, y1, -hl, hl, topInsetX: 0.1f, topInsetFront: 0.55f, topInsetBack: 0.2f);
        m.Hexahedron(c, body, bodyTop, dark);

        // Bonnet wedge and boot lip, for a sportier silhouette.
        Corners(c, -hw + 0.12f, hw - 0.12f, y1 - 0.02f, y1 + 0.1f, hl * 0.2f, hl - 0.6f, topInsetX: 0.15f, topInsetFront: 0.6f, topInsetBack: 0f);
        // The wedge starts 0.02 below the slab's top, so the two overlap and no seam shows between
        // them.
        m.Hexahedron(c, body, bodyTop, body);

        // Cabin: glass all round, roof in body colour.
        float cz0 = s.CabinOffset - s.CabinLength * 0.5f;
        float cz1 = s.CabinOffset + s.CabinLength * 0.5f;
        float ctop = y1 + s.CabinHeight;
        Corners(c, -hw + 0.16f, hw - 0.16f, y1, ctop, cz0, cz1, topInsetX: 0.2f, topInsetFront: s.CabinLength * 0.32f, topInsetBack: s.CabinLength * 0.16f);
        m.Hexahedron(c, s.Glass, s.Glass, s.Glass);
        // The 0.16 and 0.32 factors repeat the glass insets above and must change with them. For
        // cabin length 2.0 and offset -0.25 the glass top spans z -0.93 to 0.11, and the roof's
        // base reaches 0.02 past each end.
        Corners(c, -hw + 0.33f, hw - 0.33f, ctop - 0.02f, ctop + 0.07f, cz0 + s.CabinLength * 0.16f - 0.02f, cz1 - s.CabinLength * 0.32f + 0.02f, topInsetX: 0.03f, topInsetFront: 0.03f, topInsetBack: 0.03f);
        m.Hexahedron(c, body, bodyTop, body);

        // Pillars between the windows.
        float pillarZ = s.CabinOffset + s.CabinLength * 0.08f;
        // The glass side leans in by 0.2 from hw - 0.16, so at half height it is at hw - 0.26,
        // where the pillar is centred.
        m.Box(new Vector3(-hw + 0.26f, (y1 + ctop) * 0.5f, pillarZ), new Vector3(0.06f, s.CabinHeight * 0.96f, 0.16f), body);
        m.Box(new Vector3(hw - 0.26f, (y1 + ctop) * 0.5f, pillarZ), new Vector3(0.06f, s.CabinHeight * 0.96f, 0.16f), body);

        if (s.Stripes)
        {
            // The stripe is centred on the wedge's base and 0.3 shorter: for length 4.3 the base
            // spans 0.43 to 1.55, giving a stripe 0.82 long. Its underside is 0.005 above the
            // bonnet, which avoids flicker between coplanar faces.
            m.Box(new Vector3(-0.28f, y1 + 0.115f, hl * 0.2f + (hl - 0.6f - hl * 0.2f) * 0.5f), new Vector3(0.24f, 0.02f, hl - 0.6f - hl * 0.2f - 0.3f), s.Accent);
            m.Box(new Vector3(0.28f, y1 + 0.115f, hl * 0.2f + (hl - 0.6f - hl * 0.2f) * 0.5f), new Vector3(0.24f, 0.02f, hl - 0.6f - hl * 0.2f - 0.3f), s.Accent);
            // The front of the glass pulls in more than the back, which moves the middle of the
            // roof back by 0.08 of the cabin length; the stripe's centre follows it.
            m.Box(new Vector3(-0.28f, ctop + 0.075f, s.CabinOffset - s.CabinLength * 0.08f), new Vector3(0.24f, 0.02f, s.CabinLength * 0.4f), s.Accent);
            m.Box(new Vector3(0.28f, ctop + 0.075f, s.CabinOffset - s.CabinLength * 0.08f), new Vector3(0.24f, 0.02f, s.CabinLength * 0.4f), s.Accent);
        }
        else
        {
            m.Box(new Vector3(-hw - 0.01f, y0 + s.BodyHeight * 0.45f, 0), new Vector3(0.02f, 0.14f, s.Length * 0.8f), s.Accent);
            m.Box(new Vector3(hw + 0.01f, y0 + s.BodyHeight * 0.45f, 0), new Vector3(0.02f, 0.14f, s.Length * 0.8f), s.Accent);
        }

        // Bumpers, lights, skirts.
        m.Box(new Vector3(0, y0 + 0.12f, hl + 0.04f), new Vector3(s.Width - 0.1f, 0.24f, 0.14f), dark);
        m.Box(new Vector3(0, y0 + 0.12f, -hl - 0.04f), new Vector3(s.Width - 0.1f, 0.24f, 0.14f), dark);
        Color head = RenderSpace.Rgb(0xFFF7D6);
        Color tail = RenderSpace.Rgb(0xFF2E3A);
        m.Box(new Vector3(-hw + 0.38f, y1 - 0.2f, hl - 0.06f), new Vector3(0.46f, 0.16f, 0.16f), head);
        m.Box(new Vector3(hw - 0.38f, y1 - 0.2f, hl - 0.06f), new Vector3(0.46f, 0.16f, 0.16f), head);
        m.Box(new Vector3(-hw + 0.36f, y1 - 0.16f, -hl + 0.02f), new Vector3(0.5f, 0.15f, 0.08f), tail);
        m.Box(new Vector3(hw - 0.36f, y1 - 0.16f, -hl + 0.02f), new Vector3(0.5f, 0.15f, 0.08f), tail);
        // The bar fits between the tail lights. The style's Width must be above 1.4, or this size
        // falls to zero or below.
        m.Box(new Vector3(0, y1 - 0.16f, -hl + 0.01f), new Vector3(s.Width - 1.4f, 0.06f, 0.06f), RenderSpace.Shade(tail, 0.7f));
        // Skirts stop just short of the tyres: wheel base 2.7 and radius 0.44 give 1.732, inside
        // the 1.82 between the tyres.
        m.Box(new Vector3(-hw - 0.01f, y0 + 0.05f, 0), new Vector3(0.06f, 0.12f, s.WheelBase - s.WheelRadius * 2.2f), dark);
        m.Box(new Vector3(hw + 0.01f, y0 + 0.05f, 0), new Vector3(0.06f, 0.12f, s.WheelBase - s.WheelRadius * 2.2f), dark);

        // Wheel arches: dark blocks inside the body where the wheels sit.
        float wx = hw - 0.02f;
        foreach (float z in new[] { s.WheelBase * 0.5f, -s.WheelBase * 0.5f })
        {
            m.Box(new Vector3(-wx, y0 + 0.12f, z), new Vector3(0.06f, 0.26f, s.WheelRadius * 2.3f), dark);
            m.Box(new Vector3(wx, y0 + 0.12f, z), new Vector3(0.06f, 0.26f, s.WheelRadius * 2.3f), dark);
        }

        if (s.Spoiler)
        {
            float sz = -hl + 0.25f;
            m.Box(new Vector3(-hw + 0.4f, y1 + 0.22f, sz), new Vector3(0.1f, 0.4f, 0.14f), dark);
            m.Box(new Vector3(hw - 0.4f, y1 + 0.22f, sz), new Vector3(0.1f, 0.4f, 0.14f), dark);
            // The wing's underside is 0.015 below the tops of the posts, so they join without a
            // gap.
            m.Box(new Vector3(0, y1 + 0.44f, sz - 0.05f), new Vector3(s.Width - 0.1f, 0.07f, 0.5f), s.Accent, top: RenderSpace.Shade(s.Accent, 1.05f));
        }

        return m.UploadRelit();
    }

    /// <summary>
    /// Fills eight box corners whose index bits mean right (1), top (2) and front (4). Positive
    /// insets pull the top edges inwards. Corner 6 is top, front and left: for the default lower
    /// body it becomes (-0.9, 1.13, 1.6).
    /// </summary>
    private static void Corners(Span<Vector3> c, float x0, float x1, float y0, float y1, float z0, float z1, float topInsetX, float topInsetFront, float topInsetBack)
    {
        for (int i = 0; i < 8; i++)
        {
            bool right = (i & 1) != 0, top = (i & 2) != 0, front = (i & 4) != 0;
            float x = right ? x1 : x0;
            float z = front ? z1 : z0;
            if (top)
            {
                x += right ? -topInsetX : topInsetX;
                z += front ? -topInsetFront : topInsetBack;
            }

            c[i] = new Vector3(x, top ? y1 : y0, z);
        }
    }

    private static RelitMesh BuildWheel(CarStyle s, MeshBuilder m)
    {
        // Modelled with its rim facing +x (outwards for a right-hand wheel); left wheels are turned round.
        m.Clear();
        float r = s.WheelRadius;
        float w = s.WheelWidth * 0.5f;
        Color wall = RenderSpace.Shade(s.Tyre, 1.25f);
        // The cylinder has no caps because the discs below close its ends, each with its own
        // colour and segment count.
        m.Cylinder(new Vector3(-w, 0, 0), new Vector3(w, 0, 0), r, 12, s.Tyre, wall, caps: false);
        Disc(m, new Vector3(-w, 0, 0), -1f, r, 8, s.Tyre);
        Disc(m, new Vector3(w, 0, 0), 1f, r, 12, wall);
        // Rim, spokes and hub are set at growing distances from the tyre wall (0.015, 0.03, 0.04),
        // so each layer shows over the last without depth flicker.
        Disc(m, new Vector3(w + 0.015f, 0, 0), 1f, r * 0.64f, 10, s.Rim);
        Color spoke = RenderSpace.Shade(s.Rim, 0.68f);
        Vector3 face = new(w + 0.03f, 0, 0);
        m.Panel(face, Vector3.UnitX, Vector3.UnitY, 0.1f, r * 1.15f, spoke);
        m.Panel(face, Vector3.UnitX, Vector3.UnitZ, 0.1f, r * 1.15f, spoke);
        Disc(m, new Vector3(w + 0.04f, 0, 0), 1f, r * 0.17f, 6, RenderSpace.Shade(s.Rim, 0.85f));
        return m.UploadRelit();
    }

    /// <summary>
    /// Builds a fan of triangles in the yz plane. The vertex order is the same for both sides; the
    /// sign of side reaches Triangle through the normal alone.
    /// </summary>
    private static void Disc(MeshBuilder m, Vector3 centre, float side, float radius, int segments, Color color)
    {
        Vector3 n = new(side, 0, 0);
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            m.Triangle(centre, centre + new Vector3(0, MathF.Cos(a0), MathF.Sin(a0)) * radius, centre + new Vector3(0, MathF.Cos(a1), MathF.Sin(a1)) * radius, n, color);
        }
    }

    private static Mesh BuildShadow(CarStyle s, MeshBuilder m)
    {
        m.Clear();
        float hw = s.Width * 0.5f + 0.25f;
        float hl = s.Length * 0.5f + 0.3f;
        Color core = new(0, 0, 0, 110);
        Color edge = new(0, 0, 0, 0);
        Vector3 up = Vector3.UnitY;
        // A soft rectangle: a solid core and a ring of quads fading to clear.
        float ix = hw - 0.45f, iz = hl - 0.5f;
        m.Quad(new(-ix, 0, -iz), new(ix, 0, -iz), new(ix, 0, iz), new(-ix, 0, iz), up, core);
        // Colours follow the vertex order: the first two corners lie on the core and the last two
        // on the outer edge. Neighbouring strips share their slanted ends, so the ring closes
        // without gaps.
        m.Quad(new(-ix, 0, iz), new(ix, 0, iz), new(hw, 0, hl), new(-hw, 0, hl), up, core, core, edge, edge);
        m.Quad(new(ix, 0, -iz), new(-ix, 0, -iz), new(-hw, 0, -hl), new(hw, 0, -hl), up, core, core, edge, edge);
        m.Quad(new(ix, 0, iz), new(ix, 0, -iz), new(hw, 0, -hl), new(hw, 0, hl), up, core, core, edge, edge);
        m.Quad(new(-ix, 0, -iz), new(-ix, 0, iz), new(-hw, 0, hl), new(-hw, 0, -hl), up, core, core, edge, edge);
        return m.Upload();
    }
}
