using System.Numerics;
using Shredline.Game.Content;
using Shredline.Render;
using static Shredline.Render.SdfCanvas;
using RColor = Raylib_cs.Color;

namespace Shredline.Host;

/// <summary>
/// How one named interface sprite is made: its pixel size, its nine-slice border (pixels in the
/// texture, and the size that border has on the canvas), the painter of the tinted base and, for
/// plates and buttons, of an untinted overlay (rim light, gloss) drawn over it with the image's alpha
/// only, so that a dark tint still gets a lighter edge.
/// </summary>
public sealed record UiSpriteRecipe(string Name, int Width, int Height, Action<SdfCanvas> Paint, Action<SdfCanvas>? Overlay = null, int BorderPixels = 0, float BorderUnits = 0f);

/// <summary>
/// The art of the named interface sprites, painted with signed distance shapes. Sprites that the
/// scene tints (plates, buttons, needle, markers, slider) are painted in greys, so that the tint
/// gives their colour; the gauge face, the zone bands, the grade discs and arcs and the icons carry
/// their own colours. Coordinates are texture pixels, y down; a needle or tick points up.
/// </summary>
public static partial class UiSpriteArt
{
    /// <summary>The sprite drawn for names nobody painted: a plain rounded plate.</summary>
    public const string FallbackName = "__fallback";

    /// <summary>Pill ends: the border shrinks to half the plate's height, whatever that is.</summary>
    public const float PillBorder = 10000f;

    private static readonly RColor Ink = RenderSpace.Rgb(0x0E1126);

    /// <summary>Every sprite, the inline icons included (at the names and indices of <see cref="SpriteNames.Inline"/>).</summary>
    public static IReadOnlyList<UiSpriteRecipe> All() => Recipes.Value;

    private static readonly Lazy<UiSpriteRecipe[]> Recipes = new(Build);

    private static UiSpriteRecipe[] Build()
    {
        var list = new List<UiSpriteRecipe>
        {
            // ---- gauge ----
            new(SpriteNames.GaugeFace, 512, 512, GaugeFace),
            new(SpriteNames.Needle, 48, 256, Needle, NeedleOverlay),
            new(SpriteNames.GaugeHub, 128, 128, GaugeHub),
            new(SpriteNames.Marker, 32, 128, Marker),
            new(SpriteNames.ZoneYellow, 512, 512, c => ZoneBand(c, 0xFFE170, 0xF3AE00)),
            new(SpriteNames.ZoneGreen, 512, 512, c => ZoneBand(c, 0x8CF7BC, 0x17B862)),
            new(SpriteNames.Disc, 256, 256, c => Fill(c, Circle(Mid(c), c.Width * 0.5f - 1.5f), White(1f))),
            new(SpriteNames.Ring, 512, 512, c => Fill(c, Ring(Mid(c), c.Width * 0.5f * 0.86f, c.Width * 0.5f - 1.5f), White(1f))),
            new(SpriteNames.Arc, 512, 112, c => ArcSprite(c, 0xFFFFFF, 0xE8EAF2)),
            new("speedometer_disc_red", 384, 384, c => GradeDisc(c, 0xFF5A5F, 0xFF9C9E)),
            new("speedometer_disc_green", 384, 384, c => GradeDisc(c, 0x3DDC84, 0x9CF5C4)),
            new("speedometer_disc_blue", 384, 384, c => GradeDisc(c, 0x3D8BFF, 0x9CC4FF)),
            new("speedometer_disc_yellow", 384, 384, c => GradeDisc(c, 0xFFC93C, 0xFFE99A)),
            new("speedometer_arc_green", 512, 112, c => ArcSprite(c, 0x9CF5C4, 0x2FC774)),
            new("speedometer_arc_yellow", 512, 112, c => ArcSprite(c, 0xFFEE9A, 0xF2B20F)),

            // ---- plates, buttons, slider ----
            new(SpriteNames.PanelPill, 132, 132, Pill, PillOverlay, 64, PillBorder),
            new(SpriteNames.PanelCard, 192, 192, Card, CardOverlay, 80, 60f),
            new(SpriteNames.UpgradeButton, 192, 256, c => BevelButton(c, bevel: 12f, top: 1f, bottom: 0.84f), c => BevelButtonOverlay(c, 12f, 0.32f, 0.09f, accentRim: true), 84, 64f),
            new(SpriteNames.UpgradeButtonGrey, 192, 256, c => BevelButton(c, bevel: 6f, top: 0.8f, bottom: 0.7f), c => BevelButtonOverlay(c, 6f, 0.12f, 0f, accentRim: false), 84, 64f),
            new(SpriteNames.ButtonRound, 192, 192, RoundButton, RoundButtonOverlay),
            new(SpriteNames.IconSkip, 128, 128, IconSkip),
            new(SpriteNames.IconSettings, 128, 128, IconSettings),
            new(SpriteNames.SliderTrack, 132, 68, SliderTrack, SliderTrackOverlay, 32, PillBorder),
            new(SpriteNames.SliderFill, 132, 68, SliderFill, SliderFillOverlay, 32, PillBorder),
            new(SpriteNames.SliderHandle, 128, 128, SliderHandle),
            new(FallbackName, 64, 64, c => Fill(c, RoundedBox(Mid(c), new Vector2(30f), 18f), White(1f)), null, 24, 16f),
        };

        AddPanelSprites(list);

        // The inline icons share their indices with the icon atlas.
        for (int i = 0; i < SpriteNames.Inline.Names.Length; i++)
        {
            var id = (SpriteId)i;
            list.Add(new UiSpriteRecipe(SpriteNames.Inline.Names[i], SpriteAtlas.CellSize, SpriteAtlas.CellSize, c => SpriteAtlas.Paint(id, c)));
        }

        return list.ToArray();
    }

    // ---- helpers ----

    private static Vector2 Mid(SdfCanvas c) => new(c.Width * 0.5f, c.Height * 0.5f);

    private static RColor White(float grey, float alpha = 1f)
    {
        byte g = (byte)Math.Clamp(grey * 255f + 0.5f, 0f, 255f);
        return new RColor(g, g, g, (byte)Math.Clamp(alpha * 255f + 0.5f, 0f, 255f));
    }

    private static RColor Black(float alpha) => new((byte)0, (byte)0, (byte)0, (byte)Math.Clamp(alpha * 255f + 0.5f, 0f, 255f));

    private static RColor Hex(uint rgb, float alpha = 1f) => RenderSpace.Rgb(rgb, (byte)Math.Clamp(alpha * 255f + 0.5f, 0f, 255f));

    private static void Fill(SdfCanvas c, Shape s, RColor color, float soft = 1f) => c.Fill(s, color, 0, 0, c.Width, c.Height, soft);

    private static void Fill(SdfCanvas c, Shape s, Paint paint, float soft = 1f) => c.Fill(s, paint, 0, 0, c.Width, c.Height, soft);

    /// <summary>A band of the given width along the inside of a shape's edge.</summary>
    private static Shape InnerStroke(Shape s, float width) => p => MathF.Abs(s(p) + width * 0.5f) - width * 0.5f;

    private static Paint Radial(Vector2 centre, float radius, RColor inner, RColor outer)
    {
        Vector4 a = ToLinear(inner), b = ToLinear(outer);
        return p => Vector4.Lerp(a, b, Math.Clamp(Vector2.Distance(p, centre) / radius, 0f, 1f));
    }

    /// <summary>Direction on the texture of an angle measured clockwise (on screen) from straight down.</summary>
    private static Vector2 FromBottom(float degrees)
    {
        float a = degrees * (MathF.PI / 180f);
        return new Vector2(-MathF.Sin(a), MathF.Cos(a));
    }

    /// <summary>A pie wedge (under 180°) between two angles clockwise from straight down.</summary>
    private static Shape Wedge(Vector2 centre, float fromDegrees, float toDegrees, float reach) =>
        Polygon(centre, centre + FromBottom(fromDegrees) * reach, centre + FromBottom((fromDegrees + toDegrees) * 0.5f) * reach, centre + FromBottom(toDegrees) * reach);

    // ---- gauge ----

    // The dial: chrome bezel, a deep face, the 250° scale as a groove (with its red end) and ticks
    // every tenth of the scale. Gauge units: the face is 260 in radius; the disc covers 181.5, the
    // zone band lies on the groove (206 to 234).
    private static void GaugeFace(SdfCanvas c)
    {
        var o = Mid(c);
        float r = c.Width * 0.5f;
        float u = (r - 2f) / 260f;
        Fill(c, Move(Circle(o, r - 4f), new Vector2(0f, 3f)), Black(0.45f), 8f);
        Fill(c, Circle(o, r - 4f), Vertical(Hex(0xE2E7F2), Hex(0x2A314B), o.Y - r, o.Y + r));
        Fill(c, InnerStroke(Circle(o, r - 4f), 2f), Black(0.55f));
        Fill(c, Circle(o, 244f * u), Hex(0x05070F));
        Fill(c, Circle(o, 240f * u), Radial(o, 240f * u, Hex(0x253052), Hex(0x0B1022)));
        Fill(c, InnerStroke(Circle(o, 240f * u), 2f), White(1f, 0.10f));

        // The scale's groove, 55° either side of straight down left open.
        Shape groove = Subtract(Ring(o, 204f * u, 236f * u), Wedge(o, -55f, 55f, r * 2f));
        Fill(c, groove, Hex(0x050813));
        Shape track = Subtract(Ring(o, 206f * u, 234f * u), Wedge(o, -54f, 54f, r * 2f));
        Fill(c, track, Vertical(Hex(0x2C3659), Hex(0x1A2140), o.Y - r, o.Y + r));
        Fill(c, Intersect(Ring(o, 206f * u, 234f * u), Wedge(o, 55f + 225f, 305f - 1f, r * 2f)), Hex(0x8E2537));

        // Ticks: majors every 25° of the scale, minors between.
        for (int i = 0; i <= 20; i++)
        {
            float v = i * 12.5f;
            bool major = i % 2 == 0;
            var d = FromBottom(55f + v);
            float r0 = (major ? 184f : 189f) * u, r1 = (major ? 201f : 198f) * u;
            float w = major ? 3.2f : 1.9f;
            var a = o + d * r0;
            var b = o + d * r1;
            RColor color = v >= 225f ? Hex(0xFF6B6B) : major ? Hex(0xF2F4FA) : Hex(0x7C86A8);
            int x0 = (int)MathF.Floor(MathF.Min(a.X, b.X) - 6f), x1 = (int)MathF.Ceiling(MathF.Max(a.X, b.X) + 6f);
            int y0 = (int)MathF.Floor(MathF.Min(a.Y, b.Y) - 6f), y1 = (int)MathF.Ceiling(MathF.Max(a.Y, b.Y) + 6f);
            c.Fill(Capsule(a, b, w), color, x0, y0, x1, y1);
        }

        // The disc's socket, and a soft sheen over the upper half.
        Fill(c, Ring(o, 180f * u, 183f * u), Hex(0x2E3A63));
        Fill(c, Intersect(Circle(o, 238f * u), Circle(o + new Vector2(0f, -r * 0.95f), r * 1.05f)), White(1f, 0.05f), 3f);
    }

    private static Shape NeedleBlade(SdfCanvas c)
    {
        float cx = c.Width * 0.5f, h = c.Height;
        return Grow(Polygon(new(cx - 8.5f, h - 10f), new(cx + 8.5f, h - 10f), new(cx + 1.5f, 12f), new(cx - 1.5f, 12f)), 3.5f);
    }

    // Tapered, with a lit and a shaded half so that the tint reads as a turned blade, in a dark rim
    // that keeps it apart from a disc of its own colour.
    private static void Needle(SdfCanvas c)
    {
        float cx = c.Width * 0.5f;
        Shape blade = NeedleBlade(c);
        Fill(c, Grow(blade, 5f), Hex(0x0E1126, 0.95f));
        Fill(c, blade, new Paint(p => p.X < cx ? new Vector4(1f, 1f, 1f, 1f) : new Vector4(0.74f, 0.74f, 0.74f, 1f)));
    }

    // A bright core line along the lit half.
    private static void NeedleOverlay(SdfCanvas c)
    {
        float cx = c.Width * 0.5f, h = c.Height;
        Fill(c, Intersect(Capsule(new Vector2(cx - 2.5f, h - 22f), new Vector2(cx - 0.5f, 26f), 2f), Grow(NeedleBlade(c), -2f)), White(1f, 0.75f));
    }

    private static void GaugeHub(SdfCanvas c)
    {
        var o = Mid(c);
        Fill(c, Move(Circle(o, 56f), new Vector2(0f, 3f)), Black(0.5f), 6f);
        Fill(c, Circle(o, 56f), Vertical(Hex(0xDCE2EE), Hex(0x394261), 8f, 120f));
        Fill(c, Circle(o, 44f), Radial(o - new Vector2(10f, 12f), 60f, Hex(0x3A4570), Hex(0x10152A)));
        Fill(c, InnerStroke(Circle(o, 44f), 2f), White(1f, 0.18f));
    }

    private static void Marker(SdfCanvas c)
    {
        var o = Mid(c);
        Fill(c, RoundedBox(o, new Vector2(13f, 61f), 11f), Hex(0x0E1126, 0.95f));
        Fill(c, RoundedBox(o, new Vector2(8.5f, 56.5f), 7f), Vertical(White(1f), White(0.82f), 6f, 122f));
    }

    // A full ring on the scale's groove (206 to 234 of the gauge's 235 zone radius), lit along its outer edge.
    private static void ZoneBand(SdfCanvas c, uint light, uint deep)
    {
        var o = Mid(c);
        float r = c.Width * 0.5f;
        float inner = r * (206f / 235f), outer = r * (234f / 235f) - 0.5f;
        Fill(c, Ring(o, inner - 1.5f, outer), Hex(0x0E1126, 0.55f));
        Vector4 a = ToLinear(Hex(deep)), b = ToLinear(Hex(light));
        Fill(c, Ring(o, inner, outer - 1.5f), new Paint(p => Vector4.Lerp(a, b, Math.Clamp((Vector2.Distance(p, o) - inner) / (outer - inner), 0f, 1f))));
        Fill(c, Ring(o, outer - 7f, outer - 4.5f), White(1f, 0.35f));
    }

    // A grade's disc: a glowing rim band around a deep centre tinted with the grade, so the gear and
    // the speed on it stay readable.
    private static void GradeDisc(SdfCanvas c, uint baseRgb, uint lightRgb)
    {
        var o = Mid(c);
        float r = c.Width * 0.5f - 1.5f;
        float band = r * (148f / 181.5f);
        var baseC = Hex(baseRgb);
        var light = Hex(lightRgb);
        var navy = Hex(0x0D1224);
        Fill(c, Circle(o, r), Hex(0x07091A, 0.9f));
        Vector4 lb = ToLinear(light), bb = ToLinear(baseC);
        float mid = (band + r) * 0.5f, half = (r - band) * 0.5f;
        Fill(c, Ring(o, band, r - 2f), new Paint(p => Vector4.Lerp(lb, bb, Math.Clamp(MathF.Abs(Vector2.Distance(p, o) - mid) / half, 0f, 1f))));
        Fill(c, Circle(o, band - 2f), Radial(o, band, RenderSpace.Lerp(navy, baseC, 0.42f), RenderSpace.Lerp(navy, baseC, 0.16f)));
        Fill(c, Ring(o, band - 2.5f, band), RenderSpace.Lerp(baseC, light, 0.5f));
        Fill(c, Ring(o, band + 6f, band + 9f), White(1f, 0.22f));
    }

    // An arc of a wide circle across the sprite with round ends and a soft glow: the bar over the gauge.
    private static void ArcSprite(SdfCanvas c, uint lightRgb, uint deepRgb)
    {
        float w = c.Width;
        var centre = new Vector2(w * 0.5f, 430f);
        float radius = 407f, half = 12f;
        float halfAngle = MathF.Asin((w * 0.5f - 36f) / radius);
        Shape arc = ArcBand(centre, radius, halfAngle, half);
        Fill(c, Grow(arc, 6f), Hex(deepRgb, 0.35f), 10f);
        Fill(c, Grow(arc, 2.5f), Hex(0x0E1126, 0.65f));
        Vector4 a = ToLinear(Hex(lightRgb)), b = ToLinear(Hex(deepRgb));
        Fill(c, arc, new Paint(p => Vector4.Lerp(a, b, Math.Clamp((radius + half - Vector2.Distance(p, centre)) / (2f * half), 0f, 1f))));
        Fill(c, ArcBand(centre, radius + half * 0.45f, halfAngle, 2f), White(1f, 0.45f));
    }

    private static Shape ArcBand(Vector2 centre, float radius, float halfAngle, float halfThickness) => p =>
    {
        var q = p - centre;
        float angle = MathF.Atan2(q.X, -q.Y);
        if (MathF.Abs(angle) <= halfAngle) return MathF.Abs(q.Length() - radius) - halfThickness;
        float s = MathF.Sign(angle) * halfAngle;
        var end = centre + new Vector2(MathF.Sin(s), -MathF.Cos(s)) * radius;
        return Vector2.Distance(p, end) - halfThickness;
    };

    // ---- plates and buttons ----

    private static Shape PillShape(SdfCanvas c) => RoundedBox(Mid(c), new Vector2(c.Width * 0.5f - 3f, c.Height * 0.5f - 6f), c.Height * 0.5f - 6f);

    private static void Pill(SdfCanvas c)
    {
        var body = PillShape(c);
        Fill(c, Move(body, new Vector2(0f, 2.5f)), Black(0.35f), 5f);
        Fill(c, body, Vertical(White(1f), White(0.9f), 6f, c.Height - 6f));
    }

    private static void PillOverlay(SdfCanvas c)
    {
        var body = PillShape(c);
        Fill(c, InnerStroke(body, 2.5f), White(1f, 0.14f));
        Fill(c, Intersect(InnerStroke(body, 2.5f), p => p.Y - c.Height * 0.45f), White(1f, 0.16f));
    }

    private static Shape CardShape(SdfCanvas c) => RoundedBox(new Vector2(c.Width * 0.5f, c.Height * 0.5f - 2f), new Vector2(c.Width * 0.5f - 10f, c.Height * 0.5f - 10f), 46f);

    private static void Card(SdfCanvas c)
    {
        var body = CardShape(c);
        Fill(c, Move(Grow(body, 2f), new Vector2(0f, 5f)), Black(0.42f), 14f);
        Fill(c, body, Vertical(White(1f), White(0.9f), 8f, c.Height - 12f));
    }

    private static void CardOverlay(SdfCanvas c)
    {
        var body = CardShape(c);
        Fill(c, InnerStroke(body, 3f), White(1f, 0.12f));
        Fill(c, Intersect(InnerStroke(body, 3f), p => p.Y - 70f), White(1f, 0.12f));
        Fill(c, InnerStroke(Grow(body, -3f), 2f), Black(0.16f));
    }

    private static Shape ButtonBody(SdfCanvas c, float bevel) =>
        RoundedBox(new Vector2(c.Width * 0.5f, c.Height * 0.5f - bevel * 0.5f - 2f), new Vector2(c.Width * 0.5f - 12f, c.Height * 0.5f - 12f - bevel * 0.5f), 40f);

    private static void BevelButton(SdfCanvas c, float bevel, float top, float bottom)
    {
        var body = ButtonBody(c, bevel);
        var slab = Move(body, new Vector2(0f, bevel));
        Fill(c, Move(Grow(slab, 2f), new Vector2(0f, 4f)), Black(0.45f), 10f);
        Fill(c, slab, White(0.42f));
        Fill(c, body, Vertical(White(top), White(bottom), 10f, c.Height - 20f));
    }

    private static void BevelButtonOverlay(SdfCanvas c, float bevel, float rim, float gloss, bool accentRim)
    {
        var body = ButtonBody(c, bevel);
        Vector4 lit = new(1f, 1f, 1f, rim);
        float h = c.Height;
        // A live button wears the accent along its edge, whatever its tint.
        if (accentRim) Fill(c, InnerStroke(body, 5f), Hex(0xFFC93C, 0.9f));
        Fill(c, InnerStroke(body, 3f), new Paint(p => lit * Math.Clamp(1.15f - p.Y / (h * 0.6f), 0.15f, 1f)));
        if (gloss > 0f) Fill(c, Intersect(Grow(body, -7f), p => p.Y - h * 0.36f), White(1f, gloss), 2f);
    }

    private static void RoundButton(SdfCanvas c)
    {
        var o = Mid(c);
        float r = c.Width * 0.5f - 14f;
        var body = Circle(o - new Vector2(0f, 5f), r);
        var slab = Circle(o + new Vector2(0f, 5f), r);
        Fill(c, Move(Grow(slab, 2f), new Vector2(0f, 4f)), Black(0.45f), 10f);
        Fill(c, slab, White(0.42f));
        Fill(c, body, Vertical(White(1f), White(0.82f), o.Y - r, o.Y + r));
    }

    private static void RoundButtonOverlay(SdfCanvas c)
    {
        var o = Mid(c);
        float r = c.Width * 0.5f - 14f;
        var body = Circle(o - new Vector2(0f, 5f), r);
        Vector4 lit = new(1f, 1f, 1f, 0.35f);
        Fill(c, InnerStroke(body, 3f), new Paint(p => lit * Math.Clamp(1.1f - (p.Y - (o.Y - r)) / r, 0.1f, 1f)));
        Fill(c, Intersect(Grow(body, -8f), p => p.Y - (o.Y - r * 0.15f)), White(1f, 0.08f), 2f);
    }

    // Icons in white with the interface's ink outline and a drop shadow.
    private static void InkIcon(SdfCanvas c, Shape shape)
    {
        Fill(c, Move(Grow(shape, 5f), new Vector2(0f, 4f)), Black(0.35f), 4f);
        Fill(c, Grow(shape, 5f), Ink);
        Fill(c, shape, Vertical(White(1f), White(0.84f), 20f, 108f));
    }

    private static void IconSkip(SdfCanvas c)
    {
        Shape first = Grow(Polygon(new(22f, 34f), new(56f, 64f), new(22f, 94f)), 4f);
        Shape second = Grow(Polygon(new(58f, 34f), new(92f, 64f), new(58f, 94f)), 4f);
        Shape bar = RoundedBox(new Vector2(105f, 64f), new Vector2(6f, 32f), 4f);
        InkIcon(c, Union(first, second, bar));
    }

    private static void IconSettings(SdfCanvas c)
    {
        var o = Mid(c);
        var parts = new Shape[9];
        parts[0] = Circle(o, 33f);
        for (int i = 0; i < 8; i++)
        {
            float a = MathF.Tau * i / 8f;
            parts[i + 1] = RoundedBox(o + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 38f, new Vector2(10f, 9f), 3f, a);
        }

        InkIcon(c, Subtract(Union(parts), Circle(o, 13f)));
    }

    private static Shape SliderShape(SdfCanvas c) => RoundedBox(Mid(c), new Vector2(c.Width * 0.5f - 4f, c.Height * 0.5f - 5f), c.Height * 0.5f - 5f);

    private static void SliderTrack(SdfCanvas c)
    {
        var body = SliderShape(c);
        Fill(c, Grow(body, 2f), Black(0.45f));
        Fill(c, body, Vertical(White(0.7f), White(1f), 5f, c.Height - 5f));
        Fill(c, Intersect(InnerStroke(body, 4f), p => p.Y - c.Height * 0.5f), Black(0.25f));
    }

    private static void SliderTrackOverlay(SdfCanvas c) =>
        Fill(c, Intersect(InnerStroke(SliderShape(c), 2f), p => c.Height * 0.6f - p.Y), White(1f, 0.14f));

    private static void SliderFill(SdfCanvas c)
    {
        var body = Grow(SliderShape(c), -3f);
        Fill(c, body, Vertical(White(1f), White(0.8f), 8f, c.Height - 8f));
    }

    private static void SliderFillOverlay(SdfCanvas c) =>
        Fill(c, Intersect(Grow(SliderShape(c), -7f), p => p.Y - c.Height * 0.45f), White(1f, 0.25f), 2f);

    private static void SliderHandle(SdfCanvas c)
    {
        var o = Mid(c);
        Fill(c, Move(Circle(o, 50f), new Vector2(0f, 4f)), Black(0.45f), 8f);
        Fill(c, Circle(o, 50f), Vertical(White(1f), White(0.84f), 14f, 114f));
        Fill(c, InnerStroke(Circle(o, 50f), 3f), White(0.62f));
        Fill(c, Circle(o, 16f), Vertical(White(0.72f), White(0.9f), 48f, 80f));
    }
}
