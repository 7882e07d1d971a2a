/*
 * Builds low-poly scenery from boxes, tapered cylinders, ellipsoids and flat panels, all added to
 * a MeshBuilder that the caller owns. Fill picks one helper per Prop, and some props share a
 * helper and differ only in the sizes, flags or colours passed in. The helpers keep no state: the
 * builder's Transform at the time of the call places each vertex, so it must be set before Fill,
 * and uploading is left to the caller. Parts are joined by pushing one into another, not by
 * matching edges, and painted details sit slightly in front of the surface behind them so that the
 * two do not share a plane.
 */
using System.Numerics;
using Raylib_cs;

namespace Shredline.Render;

/// <summary>Models the low-poly scenery props. Each prop is modelled around its foot at the origin, facing +z.</summary>
internal static class PropMeshes
{
    /// <summary>Fills the builder with one prop's triangles (it is not cleared first).</summary>
    public static void Fill(Prop prop, MeshBuilder m)
    {
        // A value without a case, such as Prop.Count, falls through silently and leaves the
        // builder unchanged, so a new prop needs its own line here.
        switch (prop)
        {
            case Prop.PineTall: Pine(m, 1.15f, RenderSpace.Rgb(0x2F7F4F), RenderSpace.Rgb(0x46A165)); break;
            case Prop.PineShort: Pine(m, 0.8f, RenderSpace.Rgb(0x3A8F4A), RenderSpace.Rgb(0x5DB46A)); break;
            case Prop.RoundTree: RoundTree(m, RenderSpace.Rgb(0x62B545), RenderSpace.Rgb(0x86CC4F)); break;
            case Prop.Birch: Birch(m); break;
            case Prop.Bush: Bush(m, RenderSpace.Rgb(0x4C9E3C), RenderSpace.Rgb(0x69B84A)); break;
            case Prop.Rock: Rock(m, RenderSpace.Rgb(0x9CA3A8), RenderSpace.Rgb(0xB9C0C4)); break;
            case Prop.Mushroom: Mushroom(m); break;
            case Prop.Dune: Dune(m, 1f); break;
            case Prop.DuneSmall: Dune(m, 0.55f); break;
            case Prop.Cactus: Cactus(m, true); break;
            case Prop.CactusSmall: Cactus(m, false); break;
            case Prop.Mesa: Mesa(m); break;
            case Prop.DryBush: DryBush(m); break;
            case Prop.SandRock: Rock(m, RenderSpace.Rgb(0xC47B4E), RenderSpace.Rgb(0xDB9A66)); break;
            case Prop.GuardRail: GuardRail(m); break;
            case Prop.LampPost: LampPost(m); break;
            case Prop.SignBoard: SignBoard(m); break;
            case Prop.Billboard: Billboard(m); break;
            case Prop.Cone: TrafficCone(m); break;
            case Prop.HouseA: House(m, RenderSpace.Rgb(0xF3E3C3), RenderSpace.Rgb(0xC8553D), 8f, 5f, 7f); break;
            case Prop.HouseB: House(m, RenderSpace.Rgb(0xA8D5E2), RenderSpace.Rgb(0x3E5C76), 7f, 4.5f, 8f); break;
            case Prop.HouseC: House(m, RenderSpace.Rgb(0xF6C177), RenderSpace.Rgb(0x7A4E3A), 9f, 6.5f, 7f); break;
            case Prop.HouseD: House(m, RenderSpace.Rgb(0xF2A7B5), RenderSpace.Rgb(0x5B4B8A), 6.5f, 5.5f, 6.5f); break;
            case Prop.Shop: Shop(m); break;
            case Prop.StreetTree: StreetTree(m); break;
            case Prop.Fence: Fence(m); break;
            case Prop.Hedge: Hedge(m); break;
        }
    }

    /// <summary>
    /// Every length is a multiple of s, so the two pines differ only in scale and colour. The tip
    /// is at (1.1 + 2 * 1.9 + 3.2) * s = 8.1 * s, which is about 9.3 for s = 1.15 and 6.5 for s =
    /// 0.8.
    /// </summary>
    private static void Pine(MeshBuilder m, float s, Color dark, Color light)
    {
        Color trunk = RenderSpace.Rgb(0x7A5232);
        // The trunk ends 0.5 * s above the foot of the lowest cone, so its open top is hidden
        // inside the foliage.
        m.Cylinder(Vector3.Zero, new Vector3(0, 1.6f * s, 0), 0.28f * s, 5, trunk, trunk, caps: false);
        float y = 1.1f * s;
        float r = 2.3f * s;
        for (int i = 0; i < 3; i++)
        {
            // The three tiers get blends of 0, 0.5 and 1, running from dark at the bottom to light
            // at the top.
            Color c = RenderSpace.Lerp(dark, light, i / 2f);
            // A top radius of 0 makes Frustum close each segment with a single triangle at the
            // tip. With caps off, the cap colour passed here is never drawn.
            m.Frustum(new Vector3(0, y, 0), new Vector3(0, y + 3.2f * s, 0), r, 0f, 6, c, RenderSpace.Shade(dark, 0.7f), caps: false, smooth: false);
            // The step of 1.9 * s is shorter than the cone height of 3.2 * s, so each tier starts
            // 1.3 * s below the tip of the one beneath and no gap shows between them.
            y += 1.9f * s;
            r *= 0.74f;
        }
    }

    /// <summary>
    /// Both crowns leave out their lowest stack, which saves triangles but leaves a hole
    /// underneath. The main crown therefore starts at latitude -45 degrees, at y = 3.6 - 2.1 *
    /// 0.707, about 2.1. The trunk must reach above that height, and its 2.4 does.
    /// </summary>
    private static void RoundTree(MeshBuilder m, Color dark, Color light)
    {
        Color trunk = RenderSpace.Rgb(0x8A5A36);
        m.Cylinder(Vector3.Zero, new Vector3(0, 2.4f, 0), 0.32f, 5, trunk, trunk, caps: false);
        m.Ellipsoid(new Vector3(0, 3.6f, 0), new Vector3(2.3f, 2.1f, 2.3f), 6, 4, light, bottomColor: dark, skipBottomStacks: 1);
        m.Ellipsoid(new Vector3(0.9f, 4.6f, -0.4f), new Vector3(1.4f, 1.3f, 1.4f), 5, 3, light, bottomColor: dark, skipBottomStacks: 1);
    }

    private static void Birch(MeshBuilder m)
    {
        Color bark = RenderSpace.Rgb(0xECE8DF);
        Color leaves = RenderSpace.Rgb(0xA6D65A);
        m.Cylinder(Vector3.Zero, new Vector3(0, 4.2f, 0), 0.2f, 5, bark, bark, caps: false);
        // The bark marks lie at z = -0.21 and 0.21, just outside the trunk radius of 0.2; any
        // closer to the axis and the trunk could cover them.
        m.Panel(new Vector3(0, 1.6f, -0.21f), -Vector3.UnitZ, Vector3.UnitY, 0.3f, 0.12f, RenderSpace.Rgb(0x3A3A3A));
        m.Panel(new Vector3(0, 2.6f, 0.21f), Vector3.UnitZ, Vector3.UnitY, 0.3f, 0.1f, RenderSpace.Rgb(0x3A3A3A));
        // With the lowest of four stacks skipped, the crown opens at about y = 3.2, and the trunk
        // runs on inside it to 4.2.
        m.Ellipsoid(new Vector3(0, 4.8f, 0), new Vector3(1.6f, 2.2f, 1.6f), 6, 4, leaves, bottomColor: RenderSpace.Rgb(0x78B043), skipBottomStacks: 1);
    }

    /// <summary>
    /// Two half ellipsoids centred at y = 0, so their open rims lie on the ground. Of the four
    /// stacks only the upper two are built, with shade values 0, 0.5 and 1 at their edges. Flat
    /// shading takes the middle of each stack, so the facets are 0.25 and 0.75 of the way from dark
    /// to light.
    /// </summary>
    private static void Bush(MeshBuilder m, Color dark, Color light)
    {
        m.Ellipsoid(new Vector3(0, 0f, 0), new Vector3(1.3f, 1.4f, 1.2f), 6, 4, light, upperHalfOnly: true, bottomColor: dark);
        m.Ellipsoid(new Vector3(0.9f, 0f, 0.3f), new Vector3(0.9f, 1.0f, 0.9f), 5, 4, light, upperHalfOnly: true, bottomColor: dark);
    }

    /// <summary>
    /// Built like the bush from two overlapping half ellipsoids, but lower and wider; the grey rock
    /// and the sand rock differ only in colour.
    /// </summary>
    private static void Rock(MeshBuilder m, Color dark, Color light)
    {
        m.Ellipsoid(new Vector3(0, 0f, 0), new Vector3(1.4f, 1.1f, 1.1f), 6, 4, light, upperHalfOnly: true, bottomColor: dark);
        m.Ellipsoid(new Vector3(0.9f, 0f, 0.6f), new Vector3(0.7f, 0.6f, 0.6f), 5, 4, light, upperHalfOnly: true, bottomColor: dark);
    }

    private static void Mushroom(MeshBuilder m)
    {
        Color stem = RenderSpace.Rgb(0xF4EBD8);
        m.Cylinder(Vector3.Zero, new Vector3(0, 0.8f, 0), 0.22f, 6, stem, stem, caps: false);
        // The cap is a half ellipsoid from y = 0.8, where the uncapped stem ends, to a tip at 1.3.
        m.Ellipsoid(new Vector3(0, 0.8f, 0), new Vector3(0.75f, 0.5f, 0.75f), 8, 4, RenderSpace.Rgb(0xE8413B), upperHalfOnly: true);
        // The spots are level squares that must clear the faceted cap, which falls from 1.3 at the
        // tip to about 1.15 at radius 0.53, or roughly 1.22 beneath their centres. Their up
        // direction is UnitZ because Panel removes the part of up that lies along the normal:
        // UnitY would leave zero, and the collapsed quad would be dropped.
        m.Panel(new Vector3(0.25f, 1.27f, -0.1f), Vector3.UnitY, Vector3.UnitZ, 0.18f, 0.18f, Color.White);
        m.Panel(new Vector3(-0.22f, 1.25f, 0.2f), Vector3.UnitY, Vector3.UnitZ, 0.15f, 0.15f, Color.White);
    }

    /// <summary>
    /// Two half ellipsoids scaled by s. At s = 1 the main one covers 32 by 18 units and is 5.5
    /// high, while the lower one is shifted towards +x and +z to break the symmetry, yet still ends
    /// at x = 16.
    /// </summary>
    private static void Dune(MeshBuilder m, float s)
    {
        Color top = RenderSpace.Rgb(0xF6D08E);
        Color foot = RenderSpace.Rgb(0xE2AE67);
        m.Ellipsoid(Vector3.Zero, new Vector3(16f * s, 5.5f * s, 9f * s), 9, 6, top, upperHalfOnly: true, bottomColor: foot);
        m.Ellipsoid(new Vector3(7f * s, 0, 4f * s), new Vector3(9f * s, 3.5f * s, 6f * s), 7, 4, top, upperHalfOnly: true, bottomColor: foot);
    }

    private static void Cactus(MeshBuilder m, bool tall)
    {
        Color green = RenderSpace.Rgb(0x4E9A4A);
        Color light = RenderSpace.Rgb(0x6DB860);
        float h = tall ? 4.2f : 2.2f;
        m.Cylinder(Vector3.Zero, new Vector3(0, h, 0), 0.42f, 6, green, light, caps: false);
        // The dome has the trunk's radius and the same six divisions, so it closes the uncapped
        // cylinder and brings the total height to h + 0.35.
        m.Ellipsoid(new Vector3(0, h, 0), new Vector3(0.42f, 0.35f, 0.42f), 6, 4, light, upperHalfOnly: true);
        if (tall)
        {
            ArmCactus(m, 1, 1.5f, 2.8f, green, light);
            ArmCactus(m, -1, 2.2f, 3.5f, green, light);
        }
        else
        {
            ArmCactus(m, 1, 0.9f, 1.7f, green, light);
        }
    }

    /// <summary>
    /// Adds an elbow-shaped arm: out along x at height y0, then up to y1. The side must be 1 or -1,
    /// as it multiplies the reach of 1.05.
    /// </summary>
    private static void ArmCactus(MeshBuilder m, int side, float y0, float y1, Color green, Color light)
    {
        float x = 1.05f * side;
        // Both open ends are hidden, the inner one on the trunk's axis and the outer one inside
        // the upright pipe.
        m.Cylinder(new Vector3(0, y0, 0), new Vector3(x, y0, 0), 0.28f, 5, green, green, caps: false);
        // Starting 0.28 lower, which is the radius of the horizontal pipe, makes the upright cover
        // the whole elbow.
        m.Cylinder(new Vector3(x, y0 - 0.28f, 0), new Vector3(x, y1, 0), 0.3f, 5, green, light, caps: false);
        // With two stacks the upper half is a single ring, and Ellipsoid skips its second triangle
        // at the pole, so the dome costs five triangles.
        m.Ellipsoid(new Vector3(x, y1, 0), new Vector3(0.3f, 0.25f, 0.3f), 5, 2, light, upperHalfOnly: true);
    }

    /// <summary>
    /// Three stacked tiers, each starting at the height where the last one ends but with a smaller
    /// radius: 7.5 steps in to 6.8, and 5.8 to 5.6. The caps are needed because they form the
    /// ledges left by those steps, as well as the summit at y = 11.
    /// </summary>
    private static void Mesa(MeshBuilder m)
    {
        Color a = RenderSpace.Rgb(0xC9764A);
        Color b = RenderSpace.Rgb(0xE0955F);
        Color top = RenderSpace.Rgb(0xE9AE74);
        m.Frustum(Vector3.Zero, new Vector3(0, 6f, 0), 9f, 7.5f, 9, a, top, caps: true, smooth: false);
        m.Frustum(new Vector3(0, 6f, 0), new Vector3(0, 9.5f, 0), 6.8f, 5.8f, 9, b, top, caps: true, smooth: false);
        m.Frustum(new Vector3(0, 9.5f, 0), new Vector3(0, 11f, 0), 5.6f, 5.2f, 9, a, top, caps: true, smooth: false);
    }

    private static void DryBush(MeshBuilder m)
    {
        Color c = RenderSpace.Rgb(0xA88B54);
        m.Ellipsoid(new Vector3(0, 0f, 0), new Vector3(0.9f, 0.9f, 0.9f), 5, 4, RenderSpace.Rgb(0xC2A468), upperHalfOnly: true, bottomColor: c);
    }

    private static void GuardRail(MeshBuilder m)
    {
        // 12 units long, centred on its origin, posts on the road side of the rail.
        Color steel = RenderSpace.Rgb(0xC9CED6);
        Color post = RenderSpace.Rgb(0x7D848E);
        m.Box(new Vector3(0, 0.78f, 0), new Vector3(0.12f, 0.36f, 12f), steel, top: RenderSpace.Rgb(0xE4E8EE));
        // This band is wider than the rail, 0.2 against 0.12, so it stands out 0.04 on both sides
        // as a ridge.
        m.Box(new Vector3(0, 0.78f, 0), new Vector3(0.2f, 0.08f, 12f), RenderSpace.Rgb(0xAEB4BD));
        for (int i = 0; i < 4; i++)
        {
            // Posts stand at -4.5, -1.5, 1.5 and 4.5. The outer ones are 1.5 from the ends, so
            // pieces laid end to end every 12 units keep the spacing of 3 across the joint.
            float z = -4.5f + i * 3f;
            m.Box(new Vector3(0.16f, 0.45f, z), new Vector3(0.16f, 0.9f, 0.16f), post);
        }
    }

    private static void LampPost(MeshBuilder m)
    {
        // Pole at the origin, arm reaching towards -x (turn it to face the road).
        Color pole = RenderSpace.Rgb(0x5B6270);
        m.Cylinder(Vector3.Zero, new Vector3(0, 7.2f, 0), 0.14f, 6, pole, pole);
        m.Box(new Vector3(0, 0.3f, 0), new Vector3(0.5f, 0.6f, 0.5f), RenderSpace.Rgb(0x4A505C));
        // The arm spans x = -2.25 to 0.05, so its inner end is buried in the pole.
        m.Box(new Vector3(-1.1f, 7.1f, 0), new Vector3(2.3f, 0.14f, 0.16f), pole);
        m.Box(new Vector3(-2.15f, 6.98f, 0), new Vector3(0.8f, 0.22f, 0.42f), RenderSpace.Rgb(0x3F4550));
        // The pale lamp block reaches down to y = 6.82, below the housing's lower edge at 6.87, so
        // a strip of it shows beneath.
        m.Box(new Vector3(-2.15f, 6.85f, 0), new Vector3(0.7f, 0.06f, 0.34f), RenderSpace.Rgb(0xFFF3B0));
    }

    private static void SignBoard(MeshBuilder m)
    {
        Color post = RenderSpace.Rgb(0x8A9099);
        Color green = RenderSpace.Rgb(0x1F7A4D);
        Color white = RenderSpace.Rgb(0xF4F6F2);
        m.Box(new Vector3(-1.6f, 2.2f, 0), new Vector3(0.2f, 4.4f, 0.2f), post);
        m.Box(new Vector3(1.6f, 2.2f, 0), new Vector3(0.2f, 4.4f, 0.2f), post);
        m.Box(new Vector3(0, 4.4f, 0), new Vector3(4.6f, 2.2f, 0.14f), green);
        Vector3 back = -Vector3.UnitZ;
        // The board's front is at z = -0.07, and each layer painted over another moves 0.01
        // further towards -z. The white sheet is 0.2 larger each way than the green one over it,
        // which leaves a border 0.1 wide. Keep this order of depths when adding layers.
        m.Panel(new Vector3(0, 4.4f, -0.08f), back, Vector3.UnitY, 4.35f, 1.95f, white);
        m.Panel(new Vector3(0, 4.4f, -0.09f), back, Vector3.UnitY, 4.15f, 1.75f, green);
        m.Panel(new Vector3(-0.5f, 4.85f, -0.1f), back, Vector3.UnitY, 2.6f, 0.32f, white);
        m.Panel(new Vector3(-0.8f, 4.15f, -0.1f), back, Vector3.UnitY, 2.0f, 0.32f, white);
        m.Panel(new Vector3(1.35f, 4.15f, -0.1f), back, Vector3.UnitY, 0.7f, 0.7f, RenderSpace.Rgb(0xF2C14E));
    }

    private static void Billboard(MeshBuilder m)
    {
        Color post = RenderSpace.Rgb(0x6E737C);
        // The post is set back to z = 0.3, so that its top, which overlaps the board from y = 5.5
        // to 6, does not come through the front at z = -0.15.
        m.Box(new Vector3(0, 3f, 0.3f), new Vector3(0.4f, 6f, 0.4f), post);
        m.Box(new Vector3(0, 7.5f, 0), new Vector3(9f, 4f, 0.3f), RenderSpace.Rgb(0xFAFAFA));
        m.Panel(new Vector3(-2.2f, 7.5f, -0.17f), -Vector3.UnitZ, Vector3.UnitY, 4.2f, 3.4f, RenderSpace.Rgb(0xF25F5C));
        m.Panel(new Vector3(2.2f, 8.2f, -0.17f), -Vector3.UnitZ, Vector3.UnitY, 4.0f, 1.0f, RenderSpace.Rgb(0x247BA0));
        m.Panel(new Vector3(2.2f, 6.8f, -0.17f), -Vector3.UnitZ, Vector3.UnitY, 4.0f, 1.0f, RenderSpace.Rgb(0xFFC857));
    }

    private static void TrafficCone(MeshBuilder m)
    {
        Color orange = RenderSpace.Rgb(0xFF7A1A);
        m.Box(new Vector3(0, 0.04f, 0), new Vector3(0.8f, 0.08f, 0.8f), RenderSpace.Rgb(0x2F2F2F));
        m.Frustum(new Vector3(0, 0.08f, 0), new Vector3(0, 0.95f, 0), 0.33f, 0.06f, 8, orange, orange);
        // The white band is a wider sleeve around the cone. The cone's radius is about 0.215 at y
        // = 0.45 and 0.162 at y = 0.62, so radii of 0.25 and 0.2 keep the band nearly 0.04 clear
        // of it. Both use eight segments, which lines up their facets.
        m.Frustum(new Vector3(0, 0.45f, 0), new Vector3(0, 0.62f, 0), 0.25f, 0.2f, 8, Color.White, Color.White, caps: false);
    }

    /// <summary>
    /// The walls are a plain box, with two roof slopes, two gable triangles and a painted front
    /// added. Width also drives the roof height and the number of windows, so changing it alters
    /// more than the footprint.
    /// </summary>
    private static void House(MeshBuilder m, Color wall, Color roof, float width, float height, float depth)
    {
        // Front of the house faces -z after placement is turned towards the road.
        Color wallShade = RenderSpace.Shade(wall, 0.92f);
        m.Box(new Vector3(0, height * 0.5f, 0), new Vector3(width, height, depth), wall, top: wallShade);
        // The roof rises with the width: a house 8 wide and 5 high has its ridge at 5 + 2.56 =
        // 7.56.
        float ridge = height + width * 0.32f;
        float over = 0.45f;
        // The eaves drop 0.2 below the wall top but stand 0.45 outside it. At width 8 the slope
        // passes the wall's edge at about y = 5.08, just above the wall's 5, so the box does not
        // poke through. A smaller overhang or a deeper drop could break that.
        Vector3 l0 = new(-width * 0.5f - over, height - 0.2f, -depth * 0.5f - over);
        Vector3 l1 = new(-width * 0.5f - over, height - 0.2f, depth * 0.5f + over);
        Vector3 r0 = new(width * 0.5f + over, height - 0.2f, -depth * 0.5f - over);
        Vector3 r1 = new(width * 0.5f + over, height - 0.2f, depth * 0.5f + over);
        Vector3 t0 = new(0, ridge, -depth * 0.5f - over);
        Vector3 t1 = new(0, ridge, depth * 0.5f + over);
        // A point below both slopes; TriangleOutward turns each roof normal away from it, so the
        // corner order of the four triangles does not matter.
        Vector3 inside = new(0, height, 0);
        m.TriangleOutward(l0, l1, t1, inside, roof);
        m.TriangleOutward(l0, t1, t0, inside, roof);
        Color roofLit = RenderSpace.Shade(roof, 1.12f);
        m.TriangleOutward(r0, t0, t1, inside, roofLit);
        m.TriangleOutward(r0, t1, r1, inside, roofLit);
        // The gables fill the space between wall top and roof, in the plane of the walls. Their
        // peak stops 0.15 short of the ridge to stay under the slopes.
        Vector3 g0 = new(-width * 0.5f, height, -depth * 0.5f), g1 = new(width * 0.5f, height, -depth * 0.5f), g2 = new(0, ridge - 0.15f, -depth * 0.5f);
        m.Triangle(g0, g1, g2, -Vector3.UnitZ, wallShade);
        Vector3 h0 = new(-width * 0.5f, height, depth * 0.5f), h1 = new(width * 0.5f, height, depth * 0.5f), h2 = new(0, ridge - 0.15f, depth * 0.5f);
        m.Triangle(h0, h1, h2, Vector3.UnitZ, wallShade);

        Color glass = RenderSpace.Rgb(0x5B8DB8);
        Color frame = Color.White;
        float front = -depth * 0.5f - 0.04f;
        // The cast drops the fraction: widths 8 and 9 give three columns, 7 and 6.5 give two. The
        // lower limit of two keeps a window beside the door on a narrow house.
        int columns = Math.Max(2, (int)(width / 2.6f));
        for (int row = 0; row < 2; row++)
        {
            float y = row == 0 ? height * 0.3f : height * 0.72f;
            for (int c = 0; c < columns; c++)
            {
                // Centres each opening in an equal share of the front; width 8 with three columns
                // gives x = -2.67, 0 and 2.67.
                float x = -width * 0.5f + (c + 0.5f) * width / columns;
                // The door takes the place of one ground-floor window. Integer division picks the
                // middle column of three, but the right-hand one (+x) of two.
                if (row == 0 && c == columns / 2)
                {
                    // The centre height is half the door's 2.1, so it ends at ground level
                    // whatever the house's height.
                    m.Panel(new Vector3(x, 1.05f, front), -Vector3.UnitZ, Vector3.UnitY, 1.1f, 2.1f, RenderSpace.Shade(roof, 0.9f));
                    continue;
                }

                m.Panel(new Vector3(x, y, front), -Vector3.UnitZ, Vector3.UnitY, 1.25f, 1.25f, frame);
                // The smaller glass pane lies 0.02 in front of the white one, leaving a frame
                // 0.125 wide.
                m.Panel(new Vector3(x, y, front - 0.02f), -Vector3.UnitZ, Vector3.UnitY, 1.0f, 1.0f, glass);
            }
        }

        m.Box(new Vector3(width * 0.28f, ridge - 0.2f, depth * 0.15f), new Vector3(0.7f, 1.8f, 0.7f), RenderSpace.Rgb(0x9B6B52));
    }

    private static void Shop(MeshBuilder m)
    {
        Color wall = RenderSpace.Rgb(0xE9E2D0);
        m.Box(new Vector3(0, 3.5f, 0), new Vector3(10f, 7f, 8f), wall, top: RenderSpace.Rgb(0xBDB7A8));
        m.Box(new Vector3(0, 7.2f, 0), new Vector3(10.4f, 0.4f, 8.4f), RenderSpace.Rgb(0x8E8A80));
        // This is 0.02 in front of the wall at z = -4; it is a fixed number, so it must be changed
        // along with the depth of the box.
        float front = -4.02f;
        m.Panel(new Vector3(0, 1.5f, front), -Vector3.UnitZ, Vector3.UnitY, 8.4f, 2.4f, RenderSpace.Rgb(0x6FA8DC));
        // The awning runs from z = -5.12 to -3.92, so its back edge is sunk into the wall.
        m.Box(new Vector3(0, 3.2f, front - 0.5f), new Vector3(9.2f, 0.25f, 1.2f), RenderSpace.Rgb(0xE84855));
        for (int i = 0; i < 6; i++)
        {
            Color stripe = (i & 1) == 0 ? RenderSpace.Rgb(0xE84855) : Color.White;
            // Six strips of 1.53 make 9.18, almost the awning's width of 9.2, and they hang from
            // its front edge down to y = 2.75. A different count needs a new start and width.
            m.Box(new Vector3(-3.83f + i * 1.53f, 3.0f, front - 1.05f), new Vector3(1.53f, 0.5f, 0.08f), stripe);
        }

        for (int c = 0; c < 4; c++)
        {
            m.Panel(new Vector3(-3.6f + c * 2.4f, 5.2f, front), -Vector3.UnitZ, Vector3.UnitY, 1.4f, 1.4f, RenderSpace.Rgb(0x5B8DB8));
        }
    }

    private static void StreetTree(MeshBuilder m)
    {
        Color trunk = RenderSpace.Rgb(0x7C5535);
        m.Cylinder(Vector3.Zero, new Vector3(0, 2.2f, 0), 0.2f, 5, trunk, trunk, caps: false);
        // The crown lacks its lowest stack and opens at about y = 1.97, so the trunk's top at 2.2
        // is just inside.
        m.Ellipsoid(new Vector3(0, 3.1f, 0), new Vector3(1.5f, 1.6f, 1.5f), 6, 4, RenderSpace.Rgb(0x7CC452), bottomColor: RenderSpace.Rgb(0x4F9A3B), skipBottomStacks: 1);
    }

    private static void Fence(MeshBuilder m)
    {
        Color wood = RenderSpace.Rgb(0xF7F3EA);
        for (int i = 0; i < 4; i++)
        {
            // The same post spacing as the guard rail, so 12-unit lengths also join evenly.
            float z = -4.5f + i * 3f;
            m.Box(new Vector3(0, 0.55f, z), new Vector3(0.14f, 1.1f, 0.3f), wood);
        }

        // The rails are thinner than the posts, 0.08 against 0.14, and pass through their middle,
        // so the posts stand out on both sides.
        m.Box(new Vector3(0, 0.75f, 0), new Vector3(0.08f, 0.16f, 12f), wood);
        m.Box(new Vector3(0, 0.35f, 0), new Vector3(0.08f, 0.16f, 12f), wood);
    }

    private static void Hedge(MeshBuilder m)
    {
        // The centre is at half the height of 1.4, which puts the base at y = 0; Box adds no
        // bottom face unless asked.
        m.Box(new Vector3(0, 0.7f, 0), new Vector3(1.3f, 1.4f, 11.5f), RenderSpace.Rgb(0x3F8F3A), top: RenderSpace.Rgb(0x5CAE4A));
    }
}
