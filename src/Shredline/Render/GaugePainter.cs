using System.Numerics;
using Raylib_cs;

namespace Shredline.Render;

/// <summary>
/// The speedometer: a dark face with a 250° scale, the current gear's shift zone and four zone markers on
/// the rim, an inner disc that fills with the needle in the grade's colour, the needle, an arc above the
/// gauge, the ring that grows on a gear change, and the speed and gear labels. Drawn through the
/// interface painter, in canvas units.
/// </summary>
public sealed class GaugePainter : IDisposable
{
    /// <summary>Screen angle (clockwise from straight up) of the zero mark.</summary>
    public const float ZeroScreenDegrees = 235f;

    /// <summary>Full scale of the needle in gauge degrees.</summary>
    public const float FullScaleDegrees = 250f;

    public static readonly Color Yellow = RenderSpace.Rgb(0xFFC629);
    public static readonly Color Green = RenderSpace.Rgb(0x3DDC68);
    public static readonly Color Red = RenderSpace.Rgb(0xFF4747);

    private const float RingInner = 0.80f;
    private const float RingOuter = 0.94f;
    private const float ThinInner = 0.93f;
    private const float ThinOuter = 0.985f;
    private const int FaceTex = 512;
    private const int RingTex = 512;
    private Texture2D face;
    private Texture2D ring;
    private Texture2D thinRing;
    private Texture2D needle;
    private Texture2D marker;
    private bool loaded;

    public GaugePainter()
    {
        face = MakeFace();
        ring = MakeRing(RingInner, RingOuter);
        thinRing = MakeRing(ThinInner, ThinOuter);
        needle = MakeNeedle();
        marker = MakeMarker();
        loaded = true;
    }

    /// <summary>The screen angle of a gauge angle (both in degrees; screen clockwise from up).</summary>
    public static float ScreenAngle(float gaugeDegrees) => ZeroScreenDegrees + Math.Clamp(gaugeDegrees, 0f, FullScaleDegrees);

    /// <summary>Draws the gauge centred at a canvas point; radius is the face radius in canvas units (about 180).</summary>
    public void Draw(UiPainter ui, in GaugeState s, Vector2 centre, float radius)
    {
        Rectangle faceSrc = new(0, 0, face.Width, face.Height);
        Rectangle ringSrc = new(0, 0, ring.Width, ring.Height);

        // Growing ring behind everything.
        if (s.RingDiameter > 0f)
        {
            float d = s.RingDiameter;
            float fade = Math.Clamp(1f - (d - 363f) / (700f - 363f), 0f, 1f);
            Color rc = new(s.RingColor.R, s.RingColor.G, s.RingColor.B, (byte)(s.RingColor.A * (0.25f + 0.75f * fade)));
            ui.RingSector(thinRing, ringSrc, Square(centre, d * 0.5f), ThinInner, ThinOuter, rc, 0f, 360f);
        }

        // Arc above the gauge.
        if (s.ShowArc)
        {
            float ar = radius * 1.28f;
            ui.RingSector(ring, ringSrc, Square(centre, ar), RingInner, RingOuter, s.ArcColor, -44f, 88f);
        }

        // Face with bezel and scale.
        ui.Image(face, faceSrc, Square(centre, radius * 1.1f), Color.White, ImageFill.Full);

        // Zone band on the rim: the current gear's shift window.
        Rectangle zoneRect = Square(centre, radius * 0.93f);
        if (s.ShowZone && s.ZoneEndDegrees > s.ZoneStartDegrees)
        {
            float a0 = ScreenAngle(s.ZoneStartDegrees);
            float a1 = ScreenAngle(s.ZoneEndDegrees);
            ui.RingSector(ring, ringSrc, zoneRect, RingInner, RingOuter, Yellow, a0, a1 - a0);
            if (s.ShowPerfectMarker)
            {
                float p0 = ScreenAngle(Math.Max(s.ZoneStartDegrees, s.PerfectDegrees - 8f));
                float p1 = ScreenAngle(Math.Min(s.ZoneEndDegrees, s.PerfectDegrees + 8f));
                ui.RingSector(ring, ringSrc, zoneRect, RingInner, RingOuter, Green, p0, p1 - p0);
            }
        }

        // Red band from the late threshold to the end of the scale.
        float late = ScreenAngle(s.LateDegrees);
        float end = ScreenAngle(FullScaleDegrees);
        if (end > late)
        {
            ui.RingSector(ring, ringSrc, zoneRect, RingInner, RingOuter, new Color(Red.R, Red.G, Red.B, (byte)200), late, end - late);
        }

        // Inner disc: dark base, then the grade colour filling with the needle.
        float discR = radius * 0.58f;
        ui.Circle(centre, discR * 1.06f, RenderSpace.Rgb(0x1D2538));
        var fill = new ImageFill(FillMethod.Radial360, s.DiscFill, RadialStartDegrees: 180f, Clockwise: true);
        Color dc = s.DiscColor;
        ui.Image(ui.Disc, new Rectangle(0, 0, ui.Disc.Width, ui.Disc.Height), Square(centre, discR), new Color(dc.R, dc.G, dc.B, (byte)235), fill);
        ui.Circle(centre, discR * 0.8f, RenderSpace.Rgb(0x121828));

        // Zone markers.
        if (s.ShowMarkers)
        {
            Marker(ui, centre, radius, s.EarlyDegrees, Yellow);
            if (s.ShowPerfectMarker)
            {
                Marker(ui, centre, radius, s.PerfectDegrees, Green);
            }

            Marker(ui, centre, radius, s.GoodDegrees, RenderSpace.Rgb(0xB8F04A));
            Marker(ui, centre, radius, s.LateDegrees, Red);
        }

        // Labels: the speed in the disc, the gear in the opening at the bottom.
        Span<char> buffer = stackalloc char[16];
        int speedLength = FormatGrouped(s.Speed, buffer);
        ui.Text(buffer[..speedLength], centre + new Vector2(0, radius * 0.1f), radius * 0.3f, Color.White, FontWeight.Bold, TextAlign.Center);
        Span<char> gearBuf = stackalloc char[8];
        int gearLength = FormatGrouped(s.Gear, gearBuf);
        float gearSize = radius * 0.3f;
        Vector2 gw = ui.MeasureText(gearBuf[..gearLength], gearSize, FontWeight.Bold);
        string suffix = s.GearSuffix ?? string.Empty;
        Vector2 sw = ui.MeasureText(suffix, gearSize * 0.5f, FontWeight.Bold);
        float gx = centre.X - (gw.X + sw.X) * 0.5f;
        float gy = centre.Y + radius * 0.6f;
        ui.Text(gearBuf[..gearLength], new Vector2(gx, gy), gearSize, Yellow, FontWeight.Bold, TextAlign.Left, new Color(0, 0, 0, 140));
        ui.Text(suffix, new Vector2(gx + gw.X + 2f, gy + gearSize * 0.05f), gearSize * 0.5f, Yellow, FontWeight.Bold, TextAlign.Left, new Color(0, 0, 0, 140));

        // Needle and cap.
        float angle = ScreenAngle(s.NeedleDegrees);
        Vector2 size = new(radius * 0.16f, radius * 1.0f);
        ui.Rotated(needle, new Rectangle(0, 0, needle.Width, needle.Height), centre, size, new Vector2(0.5f, 0.9f), angle, Color.White);
        ui.Circle(centre, radius * 0.09f, RenderSpace.Rgb(0xE8ECF4));
    }

    public void Dispose()
    {
        if (!loaded)
        {
            return;
        }

        loaded = false;
        Raylib.UnloadTexture(face);
        Raylib.UnloadTexture(ring);
        Raylib.UnloadTexture(thinRing);
        Raylib.UnloadTexture(needle);
        Raylib.UnloadTexture(marker);
    }

    /// <summary>Writes a non-negative whole number with digit grouping into the buffer; returns its length.</summary>
    public static int FormatGrouped(int value, Span<char> buffer)
    {
        bool negative = value < 0;
        long v = Math.Abs((long)value);
        Span<char> tmp = stackalloc char[20];
        int n = 0, digits = 0;
        do
        {
            if (digits > 0 && digits % 3 == 0)
            {
                tmp[n++] = ',';
            }

            tmp[n++] = (char)('0' + (int)(v % 10));
            v /= 10;
            digits++;
        }
        while (v > 0 && n < tmp.Length - 1);

        if (negative)
        {
            tmp[n++] = '-';
        }

        int len = Math.Min(n, buffer.Length);
        for (int i = 0; i < len; i++)
        {
            buffer[i] = tmp[n - 1 - i];
        }

        return len;
    }

    private void Marker(UiPainter ui, Vector2 centre, float radius, float gaugeDegrees, Color color)
    {
        float a = ScreenAngle(gaugeDegrees);
        float rad = a * MathF.PI / 180f;
        Vector2 dir = new(MathF.Sin(rad), -MathF.Cos(rad));
        Vector2 at = centre + dir * radius * 1.0f;
        Vector2 size = new(radius * 0.14f, radius * 0.2f);
        ui.Rotated(marker, new Rectangle(0, 0, marker.Width, marker.Height), at, size, new Vector2(0.5f, 0.15f), a, color);
    }

    private static Rectangle Square(Vector2 c, float r) => new(c.X - r, c.Y - r, r * 2f, r * 2f);

    private static Texture2D Upload(SdfCanvas canvas)
    {
        Image img = Raylib.GenImageColor(canvas.Width, canvas.Height, new Color(255, 255, 255, 0));
        canvas.CopyTo(ref img, 0, 0);
        Texture2D tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        return tex;
    }

    private static Texture2D MakeFace()
    {
        const int n = FaceTex;
        var c = new SdfCanvas(n, n);
        Vector2 centre = new(n / 2f);
        float r = n / 2f - 10f;
        // Soft drop shadow, then the bezel: bright steel rim and a dark lip.
        c.Fill(SdfCanvas.Circle(centre + new Vector2(0, 6f), r - 4f), new Color(0, 0, 0, 90), 0, 0, n, n, 10f);
        c.Fill(SdfCanvas.Circle(centre, r), SdfCanvas.Vertical(RenderSpace.Rgb(0xF2F5FA), RenderSpace.Rgb(0x6B7488), 0, n), 0, 0, n, n);
        c.Fill(SdfCanvas.Circle(centre, r * 0.955f), RenderSpace.Rgb(0x0B0F1A), 0, 0, n, n);
        c.Fill(SdfCanvas.Circle(centre, r * 0.935f), SdfCanvas.Vertical(RenderSpace.Rgb(0x2A3450), RenderSpace.Rgb(0x101522), 0, n), 0, 0, n, n);
        // Scale ticks over the 250° sweep.
        float face = r / 1.1f;
        for (int i = 0; i <= 20; i++)
        {
            float g = FullScaleDegrees * i / 20f;
            float a = (ZeroScreenDegrees + g) * MathF.PI / 180f;
            Vector2 d = new(MathF.Sin(a), -MathF.Cos(a));
            bool major = i % 2 == 0;
            float r0 = face * (major ? 0.70f : 0.74f), r1 = face * 0.8f;
            Color tick = i >= 18 ? RenderSpace.Rgb(0xFF6B6B) : RenderSpace.Rgb(0xDCE3F0);
            c.Fill(SdfCanvas.Capsule(centre + d * r0, centre + d * r1, major ? 4.5f : 2.5f), tick, 0, 0, n, n);
        }

        // Soft glass highlight on the upper half.
        c.Fill(SdfCanvas.Intersect(SdfCanvas.Circle(centre, r * 0.93f), SdfCanvas.Ellipse(centre + new Vector2(0, -r * 0.55f), new Vector2(r * 0.8f, r * 0.42f))), new Color(255, 255, 255, 18), 0, 0, n, n, 8f);
        return Upload(c);
    }

    private static Texture2D MakeRing(float inner, float outer)
    {
        const int n = RingTex;
        var c = new SdfCanvas(n, n);
        Vector2 centre = new(n / 2f);
        float r = n / 2f;
        c.Fill(SdfCanvas.Ring(centre, r * inner, r * outer), Color.White, 0, 0, n, n, 1.2f);
        return Upload(c);
    }

    private static Texture2D MakeNeedle()
    {
        const int w = 64, h = 400;
        var c = new SdfCanvas(w, h);
        // Pivot at 90 % of the height; the tip points up.
        SdfCanvas.Shape shape = SdfCanvas.Union(
            SdfCanvas.Polygon(new(32, 6), new(44, 330), new(42, 380), new(22, 380), new(20, 330)),
            SdfCanvas.Circle(new Vector2(32, 360), 20));
        c.Fill(SdfCanvas.Grow(shape, 3f), RenderSpace.Rgb(0x5A0A0A), 0, 0, w, h);
        c.Fill(shape, SdfCanvas.Vertical(RenderSpace.Rgb(0xFF7A59), RenderSpace.Rgb(0xE01B1B), 0, h), 0, 0, w, h);
        c.Fill(SdfCanvas.Intersect(shape, p => 32f - p.X), new Color(255, 255, 255, 60), 0, 0, w, h);
        return Upload(c);
    }

    private static Texture2D MakeMarker()
    {
        const int w = 64, h = 96;
        var c = new SdfCanvas(w, h);
        // A wedge pointing at the centre (down in the texture), with a dark outline.
        SdfCanvas.Shape wedge = SdfCanvas.Polygon(new(10, 8), new(54, 8), new(32, 80));
        c.Fill(SdfCanvas.Grow(wedge, 4f), new Color(10, 12, 20, 255), 0, 0, w, h);
        c.Fill(wedge, Color.White, 0, 0, w, h);
        return Upload(c);
    }
}
