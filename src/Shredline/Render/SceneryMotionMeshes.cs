using System.Numerics;
using Raylib_cs;
using Shredline.Engine.Looks;
using Shredline.Game.Content;
using static Shredline.Game.Content.MotionRigs;

namespace Shredline.Render;

/// <summary>
/// The mesh recipes of the moving scenery, by the names their model looks carry: each prop's standing
/// part (origin on the ground, its front towards -z) and its moving part (origin at its hinge): a
/// whitewashed windmill and its lattice sails, a lattice wind pump with its bladed wheel and water tank,
/// a wind turbine and its rotor, a turning sign, a garden pinwheel, and a flag whose cloth is drawn in
/// strips that ripple with the look's scrolling pattern.
/// </summary>
public sealed class SceneryMotionMeshes : IDisposable
{
    /// <summary>How the light of a recipe follows its turns.</summary>
    private enum Lighting
    {
        /// <summary>The model's own rotation (few copies, or turning in a way the light should show).</summary>
        Own,
        /// <summary>Lit standing upright: a part that looks alike from every side, drawn many times.</summary>
        Upright,
        /// <summary>Lit as if its face towards the traffic were the one in the sun (thin sheets the light shines through).</summary>
        SunSide,
    }

    /// <summary>Strips of a flag's cloth, hinged one after the other.</summary>
    public const int ClothStrips = 6;

    /// <summary>Largest turn of a cloth strip, radians, at the free end.</summary>
    private const float ClothSwing = 0.5f;

    /// <summary>Ripples along the cloth at once.</summary>
    private const float ClothWaves = 1.1f;

    private readonly Dictionary<string, (RelitMesh Mesh, float Reach, Lighting Light)> meshes = new(StringComparer.Ordinal);
    private readonly RelitMesh cloth;

    /// <summary>
    /// Cloth and paper are lit as if their face towards the road's traffic were the one in the sun: a thin
    /// sheet glows with the light behind it, and one in shade reads as a dark scrap from the race camera.
    /// </summary>
    private static readonly Quaternion SunSide = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);

    /// <summary>The rigid recipes: name, reach round the origin (for culling), how their light follows them, and how each is built.</summary>
    private static readonly (string Name, float Reach, Lighting Light, Action<MeshBuilder> Fill)[] Recipes =
    {
        ("WindmillBody", 11f, Lighting.Own, WindmillBody),
        ("WindmillSails", WindmillSail + 0.5f, Lighting.Own, WindmillSails),
        ("WindPumpTower", 10f, Lighting.Own, WindPumpTower),
        ("WindPumpWheel", WindPumpWheel + 0.3f, Lighting.Own, WindPumpWheelMesh),
        ("TurbineTower", 10.5f, Lighting.Own, TurbineTower),
        ("TurbineRotor", TurbineBlade + 0.4f, Lighting.Own, TurbineRotor),
        ("SignPole", 6f, Lighting.Upright, SignPole),
        ("SignPanel", 2.2f, Lighting.Own, SignPanel),
        ("PinwheelStick", 3f, Lighting.Upright, PinwheelStick),
        ("PinwheelWheel", PinwheelWheel + 0.3f, Lighting.SunSide, PinwheelWheelMesh),
        ("FlagPole", 7f, Lighting.Upright, FlagPole),
    };

    /// <summary>The name of the flag's cloth, drawn in strips.</summary>
    public const string ClothName = "FlagCloth";

    /// <summary>Every recipe's name.</summary>
    public static IEnumerable<string> Names
    {
        get
        {
            foreach (var r in Recipes)
            {
                yield return r.Name;
            }

            yield return ClothName;
        }
    }

    /// <summary>Needs an open window.</summary>
    public SceneryMotionMeshes()
    {
        var m = new MeshBuilder();
        foreach (var (name, reach, light, fill) in Recipes)
        {
            m.Clear();
            fill(m);
            meshes[name] = (m.UploadRelit(), reach, light);
        }

        m.Clear();
        ClothStrip(m);
        cloth = m.UploadRelit();
    }

    /// <summary>
    /// Draws a model look whose mesh is one of these recipes at its world transform; false when the name
    /// is not one of them.
    /// </summary>
    public bool TryDraw(WorldPainter painter, ModelLook look, in Matrix4x4 world)
    {
        Color tint = TintOf(look);
        if (look.Mesh == ClothName)
        {
            DrawCloth(painter, look, world, tint);
            return true;
        }

        if (!meshes.TryGetValue(look.Mesh, out var e))
        {
            return false;
        }

        float reach = e.Reach * ScaleOf(world);
        switch (e.Light)
        {
            case Lighting.Upright:
                painter.DrawModel(e.Mesh, world, reach, tint, Quaternion.Identity);
                break;
            case Lighting.SunSide:
                painter.DrawModel(e.Mesh, world, reach, tint, SunSide);
                break;
            default:
                painter.DrawModel(e.Mesh, world, reach, tint);
                break;
        }

        return true;
    }

    public void Dispose()
    {
        foreach (var e in meshes.Values)
        {
            e.Mesh.Dispose();
        }

        meshes.Clear();
        cloth.Dispose();
    }

    /// <summary>
    /// The cloth hangs from its hinge along +x in strips; each strip turns about the vertical a little
    /// more than the one before it, by a ripple that runs out from the pole as the pattern scrolls. A strip
    /// turned towards the light is drawn lighter.
    /// </summary>
    private void DrawCloth(WorldPainter painter, ModelLook look, in Matrix4x4 world, Color tint)
    {
        float strip = FlagClothLength / ClothStrips;
        float phase = look.TextureOffset.X * MathF.PI * 2f;
        Vector3 at = Vector3.Zero;
        float reach = strip * 1.2f * ScaleOf(world);
        for (int i = 0; i < ClothStrips; i++)
        {
            float u = (i + 0.5f) / ClothStrips;
            float angle = ClothSwing * (0.2f + u) * MathF.Sin(ClothWaves * u * MathF.PI * 2f - phase);
            Matrix4x4 local = Matrix4x4.CreateRotationY(angle) * Matrix4x4.CreateTranslation(at);
            float light = Math.Clamp(1f + 0.45f * MathF.Sin(angle), 0.6f, 1.25f);
            painter.DrawModel(cloth, local * world, reach, Brighten(tint, light), SunSide);
            at += Vector3.Transform(new Vector3(strip, 0f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle));
        }
    }

    private static Color TintOf(ModelLook look)
    {
        var c = look.Tint;
        return new Color((byte)Math.Clamp(c.R * 255f + 0.5f, 0f, 255f), (byte)Math.Clamp(c.G * 255f + 0.5f, 0f, 255f),
            (byte)Math.Clamp(c.B * 255f + 0.5f, 0f, 255f), (byte)Math.Clamp(c.A * 255f + 0.5f, 0f, 255f));
    }

    private static Color Brighten(Color c, float f) => new(
        (byte)Math.Clamp(c.R * f, 0f, 255f), (byte)Math.Clamp(c.G * f, 0f, 255f), (byte)Math.Clamp(c.B * f, 0f, 255f), c.A);

    private static float ScaleOf(in Matrix4x4 world) => new Vector3(world.M11, world.M12, world.M13).Length();

    // ---- the recipes ----

    /// <summary>A thin sheet seen from both sides.</summary>
    private static void Sheet(MeshBuilder m, Vector3 centre, Vector3 normal, Vector3 up, float width, float height, Color front, Color back)
    {
        m.Panel(centre, normal, up, width, height, front);
        m.Panel(centre, -normal, up, width, height, back);
    }

    private static void TwoSided(MeshBuilder m, Vector3 a, Vector3 b, Vector3 c, Vector3 normal, Color color)
    {
        m.Triangle(a, b, c, normal, color);
        m.Triangle(a, b, c, -normal, RenderSpace.Shade(color, 0.9f));
    }

    private static void WindmillBody(MeshBuilder m)
    {
        Color stone = RenderSpace.Rgb(0x9A948A), wall = RenderSpace.Rgb(0xF1E8D6), wallTop = RenderSpace.Rgb(0xE2D5BC);
        Color cap = RenderSpace.Rgb(0xB8433A), wood = RenderSpace.Rgb(0x7A5232), dark = RenderSpace.Rgb(0x5A3A22);
        m.Frustum(Vector3.Zero, new Vector3(0, 0.55f, 0), 2.3f, 2.2f, 10, stone, stone, caps: true, smooth: false);
        m.Frustum(new Vector3(0, 0.55f, 0), new Vector3(0, 7.2f, 0), 2.0f, 1.35f, 10, wall, wallTop, caps: true, smooth: false);
        m.Frustum(new Vector3(0, 7.1f, 0), new Vector3(0, 7.45f, 0), 1.7f, 1.7f, 10, wood, wood, caps: true, smooth: false);
        m.Frustum(new Vector3(0, 7.45f, 0), new Vector3(0, 9.7f, 0), 1.65f, 0.12f, 10, cap, RenderSpace.Shade(cap, 0.8f), caps: true, smooth: false);
        // the balcony round the middle, on its brackets
        m.Frustum(new Vector3(0, 4.1f, 0), new Vector3(0, 4.3f, 0), 2.25f, 2.25f, 10, wood, RenderSpace.Rgb(0x8E6640), caps: true, smooth: false);
        for (int i = 0; i < 10; i++)
        {
            float a = i * MathF.PI / 5f;
            Vector3 dir = new(MathF.Sin(a), 0f, MathF.Cos(a));
            m.Cylinder(new Vector3(0, 4.3f, 0) + dir * 2.2f, new Vector3(0, 5.1f, 0) + dir * 2.2f, 0.05f, 4, wood, wood, caps: false);
        }

        // the door, two windows and the axle out of the cap
        Vector3 front = -Vector3.UnitZ;
        m.Panel(new Vector3(0, 1.45f, -1.9f), front, Vector3.UnitY, 1.0f, 1.8f, dark);
        m.Panel(new Vector3(0, 2.45f, -1.93f), front, Vector3.UnitY, 1.2f, 0.16f, wood);
        foreach (float y in new[] { 3.2f, 5.8f })
        {
            float r = 2.0f - (y - 0.55f) / 6.65f * 0.65f;
            m.Panel(new Vector3(0, y, -r * 0.96f), front, Vector3.UnitY, 0.75f, 0.85f, Color.White);
            m.Panel(new Vector3(0, y, -r * 0.96f - 0.02f), front, Vector3.UnitY, 0.55f, 0.65f, RenderSpace.Rgb(0x3E5C76));
        }

        m.Cylinder(new Vector3(0, WindmillHub, -1.1f), new Vector3(0, WindmillHub, -WindmillHubForward), 0.3f, 8, dark, dark);
    }

    /// <summary>Four lattice sails in the rotor's xz plane (its y is the axle, pointing out of the mill).</summary>
    private static void WindmillSails(MeshBuilder m)
    {
        Color wood = RenderSpace.Rgb(0x6B4A2C), cloth = RenderSpace.Rgb(0xF4EBD8), clothBack = RenderSpace.Rgb(0xDCCFB4);
        m.Cylinder(new Vector3(0, -0.05f, 0), new Vector3(0, 0.45f, 0), 0.5f, 8, wood, RenderSpace.Rgb(0x8E6640));
        for (int k = 0; k < 4; k++)
        {
            m.Transform = Matrix4x4.CreateRotationY(MathF.PI / 4f + k * MathF.PI / 2f);
            m.Box(new Vector3(0, 0.2f, WindmillSail * 0.5f + 0.2f), new Vector3(0.22f, 0.18f, WindmillSail - 0.2f), wood);
            float from = 1.0f, to = WindmillSail - 0.1f;
            float mid = (from + to) * 0.5f, length = to - from;
            Sheet(m, new Vector3(0.66f, 0.22f, mid), Vector3.UnitY, Vector3.UnitZ, 1.1f, length, cloth, clothBack);
            m.Box(new Vector3(1.23f, 0.25f, mid), new Vector3(0.08f, 0.08f, length), wood);
            for (int s = 0; s <= 5; s++)
            {
                m.Box(new Vector3(0.64f, 0.27f, from + s * length / 5f), new Vector3(1.2f, 0.07f, 0.08f), wood);
            }
        }

        m.Transform = Matrix4x4.Identity;
    }

    private static void WindPumpTower(MeshBuilder m)
    {
        Color steel = RenderSpace.Rgb(0x9AA1A9), deck = RenderSpace.Rgb(0x8B6A45), dark = RenderSpace.Rgb(0x4A505C);
        const float top = WindPumpHub - 0.5f, baseHalf = 1.2f, topHalf = 0.32f;
        Vector3 Leg(int i, float y)
        {
            float h = baseHalf + (topHalf - baseHalf) * (y / top);
            return new Vector3((i == 0 || i == 3) ? -h : h, y, i < 2 ? -h : h);
        }

        for (int i = 0; i < 4; i++)
        {
            m.Cylinder(Leg(i, 0f), Leg(i, top), 0.09f, 4, steel, steel, caps: false);
        }

        float[] rings = { 0.15f, top * 0.33f, top * 0.63f, top * 0.88f };
        for (int r = 0; r < rings.Length; r++)
        {
            for (int i = 0; i < 4; i++)
            {
                m.Cylinder(Leg(i, rings[r]), Leg((i + 1) % 4, rings[r]), 0.05f, 4, steel, steel, caps: false);
                if (r + 1 < rings.Length)
                {
                    m.Cylinder(Leg(i, rings[r]), Leg((i + 1) % 4, rings[r + 1]), 0.04f, 4, steel, steel, caps: false);
                }
            }
        }

        m.Box(new Vector3(0, top + 0.06f, 0), new Vector3(1.2f, 0.12f, 1.2f), deck);
        m.Box(new Vector3(0, WindPumpHub, 0.1f), new Vector3(0.5f, 0.5f, 0.9f), dark);
        m.Cylinder(new Vector3(0, WindPumpHub, -0.3f), new Vector3(0, WindPumpHub, -WindPumpHubForward), 0.1f, 6, dark, dark);
        // the tail that keeps the wheel in the wind
        m.Box(new Vector3(0, WindPumpHub, 1.8f), new Vector3(0.1f, 0.1f, 2.6f), dark);
        Sheet(m, new Vector3(0, WindPumpHub + 0.2f, 3.1f), Vector3.UnitX, Vector3.UnitY, 1.7f, 1.1f, RenderSpace.Rgb(0xC8553D), RenderSpace.Rgb(0xB04A35));
        // the pump rod and the water tank beside the tower
        m.Cylinder(new Vector3(0, 0, 0), new Vector3(0, top, 0), 0.04f, 4, dark, dark, caps: false);
        Color tank = RenderSpace.Rgb(0x8B6A45), band = RenderSpace.Rgb(0x3F3A36);
        m.Frustum(new Vector3(2.4f, 0, 0.6f), new Vector3(2.4f, 1.5f, 0.6f), 1.15f, 1.15f, 10, tank, RenderSpace.Rgb(0x5E8FB0), caps: true, smooth: false);
        m.Frustum(new Vector3(2.4f, 0.3f, 0.6f), new Vector3(2.4f, 0.42f, 0.6f), 1.19f, 1.19f, 10, band, band, caps: false, smooth: false);
        m.Frustum(new Vector3(2.4f, 1.12f, 0.6f), new Vector3(2.4f, 1.24f, 0.6f), 1.19f, 1.19f, 10, band, band, caps: false, smooth: false);
        m.Cylinder(new Vector3(0.2f, 0.5f, 0.1f), new Vector3(1.4f, 1.3f, 0.45f), 0.07f, 4, dark, dark);
    }

    /// <summary>Sixteen pitched blades between two rings, in the wheel's xy plane, facing -z.</summary>
    private static void WindPumpWheelMesh(MeshBuilder m)
    {
        Color white = RenderSpace.Rgb(0xE8ECEF), orange = RenderSpace.Rgb(0xD9833A), ring = RenderSpace.Rgb(0x6E737C);
        const int blades = 16;
        float inner = 0.55f, outer = WindPumpWheel;
        for (int k = 0; k < blades; k++)
        {
            m.Transform = Matrix4x4.CreateRotationZ(k * MathF.PI * 2f / blades);
            Vector3 normal = Vector3.Normalize(new Vector3(0.35f, 0f, -1f));
            Color c = k % 4 == 0 ? orange : white;
            Sheet(m, new Vector3(0, (inner + outer) * 0.5f, 0), normal, Vector3.UnitY, 0.5f, outer - inner, c, RenderSpace.Shade(c, 0.85f));
        }

        m.Transform = Matrix4x4.Identity;
        foreach (float r in new[] { 1.25f, outer })
        {
            for (int k = 0; k < 20; k++)
            {
                float a0 = k * MathF.PI / 10f, a1 = (k + 1) * MathF.PI / 10f;
                m.Cylinder(new Vector3(MathF.Cos(a0) * r, MathF.Sin(a0) * r, 0), new Vector3(MathF.Cos(a1) * r, MathF.Sin(a1) * r, 0), 0.05f, 4, ring, ring, caps: false);
            }
        }

        m.Cylinder(new Vector3(0, 0, 0.1f), new Vector3(0, 0, -0.25f), 0.3f, 8, ring, RenderSpace.Rgb(0x4A505C));
    }

    private static void TurbineTower(MeshBuilder m)
    {
        Color white = RenderSpace.Rgb(0xF2F4F6), shade = RenderSpace.Rgb(0xDCE0E5), concrete = RenderSpace.Rgb(0xB8BEC6);
        m.Frustum(Vector3.Zero, new Vector3(0, 0.45f, 0), 1.0f, 0.9f, 10, concrete, concrete, caps: true, smooth: false);
        m.Frustum(new Vector3(0, 0.45f, 0), new Vector3(0, TurbineHub - 0.2f, 0), 0.52f, 0.27f, 10, white, white, caps: false, smooth: true);
        m.Box(new Vector3(0, TurbineHub, 0.1f), new Vector3(0.72f, 0.72f, 1.9f), white, top: shade);
        m.Panel(new Vector3(0, TurbineHub, 1.06f), Vector3.UnitZ, Vector3.UnitY, 0.5f, 0.5f, shade);
        m.Panel(new Vector3(0.37f, TurbineHub + 0.05f, 0.1f), Vector3.UnitX, Vector3.UnitY, 1.4f, 0.12f, RenderSpace.Rgb(0x3A6FE0));
        m.Panel(new Vector3(-0.37f, TurbineHub + 0.05f, 0.1f), -Vector3.UnitX, Vector3.UnitY, 1.4f, 0.12f, RenderSpace.Rgb(0x3A6FE0));
    }

    /// <summary>Three tapered blades in the rotor's xz plane, red-tipped, round a nose cone along its y.</summary>
    private static void TurbineRotor(MeshBuilder m)
    {
        Color white = RenderSpace.Rgb(0xF4F6F8), back = RenderSpace.Rgb(0xD8DDE3), red = RenderSpace.Rgb(0xE03C31);
        m.Frustum(new Vector3(0, -0.2f, 0), new Vector3(0, 0.25f, 0), 0.36f, 0.34f, 10, white, white, caps: false, smooth: true);
        m.Frustum(new Vector3(0, 0.25f, 0), new Vector3(0, 0.75f, 0), 0.34f, 0.04f, 10, white, white, caps: false, smooth: true);
        for (int k = 0; k < 3; k++)
        {
            m.Transform = Matrix4x4.CreateRotationY(k * MathF.PI * 2f / 3f);
            // leading edge straight at x = -0.18; the trailing edge widens to the shoulder, then tapers to the tip
            float tipRed = TurbineBlade - 0.5f;
            Vector3 a = new(-0.18f, 0.1f, 0.3f), b = new(0.16f, 0.1f, 0.3f), c = new(0.38f, 0.1f, 1.0f), d = new(-0.18f, 0.1f, 1.0f);
            Vector3 e = new(0.02f, 0.1f, tipRed), f = new(-0.18f, 0.1f, tipRed), g = new(-0.06f, 0.1f, TurbineBlade), h = new(-0.18f, 0.1f, TurbineBlade);
            foreach (var (p, q, r, s, col) in new[] { (a, b, c, d, white), (d, c, e, f, white), (f, e, g, h, red) })
            {
                m.Quad(p, q, r, s, Vector3.UnitY, col);
                m.Quad(p, q, r, s, -Vector3.UnitY, col.Equals(white) ? back : RenderSpace.Shade(red, 0.85f));
            }
        }

        m.Transform = Matrix4x4.Identity;
    }

    private static void SignPole(MeshBuilder m)
    {
        Color pole = RenderSpace.Rgb(0x6E737C), concrete = RenderSpace.Rgb(0xA8A49C), dark = RenderSpace.Rgb(0x3F4550);
        m.Box(new Vector3(0, 0.25f, 0), new Vector3(0.7f, 0.5f, 0.7f), concrete);
        m.Cylinder(Vector3.Zero, new Vector3(0, SignPanelAt - SignPanelHeight * 0.5f - 0.05f, 0), 0.16f, 8, pole, pole);
        m.Cylinder(new Vector3(0, SignPanelAt - SignPanelHeight * 0.5f - 0.25f, 0), new Vector3(0, SignPanelAt - SignPanelHeight * 0.5f - 0.05f, 0), 0.27f, 8, dark, dark);
    }

    /// <summary>A framed two-faced panel round its centre (the tint colours the faces), with a row of bulbs on top.</summary>
    private static void SignPanel(MeshBuilder m)
    {
        Color frame = RenderSpace.Rgb(0x2A2D33), face = RenderSpace.Rgb(0xFFFFFF), mark = RenderSpace.Rgb(0x4A3A40), bulb = RenderSpace.Rgb(0xFFF3C8);
        float w = SignPanelWidth, h = SignPanelHeight;
        m.Box(Vector3.Zero, new Vector3(w, h, 0.22f), frame);
        m.Cylinder(new Vector3(0, -h * 0.5f - 0.05f, 0), new Vector3(0, -h * 0.5f, 0), 0.27f, 8, frame, frame);
        foreach (float side in new[] { -1f, 1f })
        {
            Vector3 n = new(0, 0, side);
            float z = side * 0.12f;
            m.Panel(new Vector3(0, 0, z), n, Vector3.UnitY, w - 0.24f, h - 0.24f, face);
            // a bold arrow and a band of lettering
            float z2 = side * 0.125f;
            Vector3 tip = new(-side * 1.15f, 0.22f, z2), up = new(-side * 0.45f, 0.62f, z2), down = new(-side * 0.45f, -0.18f, z2);
            m.Triangle(tip, up, down, n, mark);
            m.Panel(new Vector3(side * 0.3f, 0.22f, z2), n, Vector3.UnitY, 1.1f, 0.32f, mark);
            m.Panel(new Vector3(0, -0.5f, z2), n, Vector3.UnitY, w - 0.6f, 0.26f, mark);
        }

        for (int i = 0; i < 7; i++)
        {
            m.Box(new Vector3(-w * 0.5f + 0.3f + i * (w - 0.6f) / 6f, h * 0.5f + 0.1f, 0), new Vector3(0.16f, 0.16f, 0.16f), bulb);
        }
    }

    private static void PinwheelStick(MeshBuilder m)
    {
        Color stick = RenderSpace.Rgb(0xF4F1EA);
        m.Cylinder(Vector3.Zero, new Vector3(0, PinwheelHub + 0.1f, 0), 0.05f, 5, stick, stick);
        m.Cylinder(new Vector3(0, PinwheelHub, 0), new Vector3(0, PinwheelHub, -PinwheelHubForward), 0.04f, 4, stick, stick);
    }

    /// <summary>Four folded petals in the wheel's xy plane, their tips bent towards -z, round a white pin.</summary>
    private static void PinwheelWheelMesh(MeshBuilder m)
    {
        Color[] colors = { RenderSpace.Rgb(0xE8423A), RenderSpace.Rgb(0xF5C518), RenderSpace.Rgb(0x2F86D8), RenderSpace.Rgb(0x4CAF50) };
        float r = PinwheelWheel;
        for (int k = 0; k < 4; k++)
        {
            m.Transform = Matrix4x4.CreateRotationZ(k * MathF.PI / 2f);
            Vector3 c = Vector3.Zero, a = new(0, r, 0), tip = new(r * 0.78f, r * 0.78f, -0.28f), side = new(r * 0.62f, 0, 0);
            TwoSided(m, c, a, tip, -Vector3.UnitZ, colors[k]);
            TwoSided(m, c, tip, side, Vector3.Normalize(new Vector3(-0.2f, 0.2f, -1f)), RenderSpace.Shade(colors[k], 0.82f));
        }

        m.Transform = Matrix4x4.Identity;
        m.Ellipsoid(new Vector3(0, 0, -0.06f), new Vector3(0.13f, 0.13f, 0.13f), 6, 4, Color.White);
    }

    private static void FlagPole(MeshBuilder m)
    {
        Color silver = RenderSpace.Rgb(0xD8DCE2), gold = RenderSpace.Rgb(0xFFC93C);
        m.Box(new Vector3(0, 0.1f, 0), new Vector3(0.34f, 0.2f, 0.34f), RenderSpace.Rgb(0x8A9099));
        m.Cylinder(Vector3.Zero, new Vector3(0, FlagClothTop + 0.2f, 0), 0.07f, 6, silver, silver);
        m.Ellipsoid(new Vector3(0, FlagClothTop + 0.3f, 0), new Vector3(0.14f, 0.14f, 0.14f), 6, 4, gold);
    }

    /// <summary>One strip of cloth from its hinge along +x, hanging down from it: a light band over a darker one (the tint colours both).</summary>
    private static void ClothStrip(MeshBuilder m)
    {
        float length = FlagClothLength / ClothStrips * 1.06f, h = FlagClothHeight;
        Color upper = RenderSpace.Rgb(0xF0F0F0), lower = RenderSpace.Rgb(0xC4C4C4);
        float split = h * 0.62f;
        Sheet(m, new Vector3(length * 0.5f, -split * 0.5f, 0), -Vector3.UnitZ, Vector3.UnitY, length, split, upper, RenderSpace.Shade(upper, 0.9f));
        Sheet(m, new Vector3(length * 0.5f, -split - (h - split) * 0.5f, 0), -Vector3.UnitZ, Vector3.UnitY, length, h - split, lower, RenderSpace.Shade(lower, 0.9f));
    }
}
