using System.Numerics;
using Raylib_cs;
using Shredline.Platform;

namespace Shredline.Render;

/// <summary>
/// Draws the interface in canvas units (1080x1920, scaled and letterboxed into the window): rounded
/// rectangles, images with a colour and a fill amount, and rich-text labels with inline sprites.
/// Nothing here allocates per call.
/// </summary>
public sealed class UiPainter : IDisposable
{
    private const int PanelTexSize = 128;
    private const float PanelTexRadius = 56f;
    private readonly FontSet fonts;
    private readonly SpriteAtlas sprites;
    private Texture2D panel;
    private Texture2D disc;
    private bool loaded;

    public UiPainter(FontSet fonts, SpriteAtlas sprites)
    {
        this.fonts = fonts;
        this.sprites = sprites;
        panel = MakeTexture(PanelTexSize, SdfCanvas.RoundedBox(new Vector2(PanelTexSize / 2f), new Vector2(PanelTexSize / 2f - 1f), PanelTexRadius));
        disc = MakeTexture(256, SdfCanvas.Circle(new Vector2(128f), 126f));
        loaded = true;
        Box = new Letterbox(1080, 1920);
    }

    /// <summary>The canvas placement of the current frame; set by <see cref="Begin"/>.</summary>
    public Letterbox Box { get; private set; }

    public FontSet Fonts => fonts;

    public SpriteAtlas Sprites => sprites;

    /// <summary>A white anti-aliased disc texture, for round shapes of any colour.</summary>
    public Texture2D Disc => disc;

    /// <summary>Starts interface drawing for a window of the current size; drawing is clipped to the canvas.</summary>
    public void Begin(Letterbox box)
    {
        Box = box;
        (int x, int y, int w, int h) = box.Viewport;
        Raylib.BeginScissorMode(x, y, w, h);
    }

    public void End()
    {
        Raylib.EndScissorMode();
    }

    /// <summary>Canvas rectangle to window pixels.</summary>
    public Rectangle ToWindow(Rectangle canvas)
    {
        Vector2 p = Box.CanvasToWindow(new Vector2(canvas.X, canvas.Y));
        return new Rectangle(p.X, p.Y, canvas.Width * Box.Scale, canvas.Height * Box.Scale);
    }

    // Rectangles -----------------------------------------------------------------------------------------

    /// <summary>A filled rectangle; with a corner radius (canvas units) it gets smooth rounded corners.</summary>
    public void Rect(Rectangle canvas, Color color, float cornerRadius = 0f)
    {
        Rectangle r = ToWindow(canvas);
        if (cornerRadius <= 0f)
        {
            Raylib.DrawRectangleRec(r, color);
            return;
        }

        NineSlice(r, Math.Min(cornerRadius * Box.Scale, Math.Min(r.Width, r.Height) * 0.5f), color);
    }

    /// <summary>A rectangle with a vertical gradient.</summary>
    public void RectGradient(Rectangle canvas, Color top, Color bottom)
    {
        Rectangle r = ToWindow(canvas);
        Raylib.DrawRectangleGradientV((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height), top, bottom);
    }

    /// <summary>A filled circle of the given canvas radius.</summary>
    public void Circle(Vector2 centre, float radius, Color color)
    {
        Rectangle dst = ToWindow(new Rectangle(centre.X - radius, centre.Y - radius, radius * 2f, radius * 2f));
        Raylib.DrawTexturePro(disc, new Rectangle(0, 0, disc.Width, disc.Height), dst, Vector2.Zero, 0f, color);
    }

    // Images ---------------------------------------------------------------------------------------------

    /// <summary>A sprite of the atlas in a canvas rectangle, tinted, optionally partly filled.</summary>
    public void Sprite(int sprite, Rectangle canvas, Color tint, in ImageFill fill)
    {
        Image(sprites.Texture, sprites.Source(sprite), canvas, tint, fill);
    }

    public void Sprite(SpriteId sprite, Rectangle canvas, Color tint) => Image(sprites.Texture, sprites.Source(sprite), canvas, tint, ImageFill.Full);

    /// <summary>An image (any texture region) in a canvas rectangle with a tint and a fill.</summary>
    public void Image(Texture2D texture, Rectangle source, Rectangle canvas, Color tint, in ImageFill fill)
    {
        float amount = Math.Clamp(fill.Amount, 0f, 1f);
        if (amount <= 0f && fill.Method != FillMethod.None)
        {
            return;
        }

        Rectangle dst = ToWindow(canvas);
        switch (fill.Method)
        {
            case FillMethod.Horizontal:
            {
                float w = source.Width * amount, dw = dst.Width * amount;
                Rectangle src = fill.FlipOrigin ? new(source.X + source.Width - w, source.Y, w, source.Height) : new(source.X, source.Y, w, source.Height);
                Rectangle d = fill.FlipOrigin ? new(dst.X + dst.Width - dw, dst.Y, dw, dst.Height) : new(dst.X, dst.Y, dw, dst.Height);
                Raylib.DrawTexturePro(texture, src, d, Vector2.Zero, 0f, tint);
                break;
            }

            case FillMethod.Vertical:
            {
                float h = source.Height * amount, dh = dst.Height * amount;
                Rectangle src = fill.FlipOrigin ? new(source.X, source.Y, source.Width, h) : new(source.X, source.Y + source.Height - h, source.Width, h);
                Rectangle d = fill.FlipOrigin ? new(dst.X, dst.Y, dst.Width, dh) : new(dst.X, dst.Y + dst.Height - dh, dst.Width, dh);
                Raylib.DrawTexturePro(texture, src, d, Vector2.Zero, 0f, tint);
                break;
            }

            case FillMethod.Radial360:
                if (amount >= 1f)
                {
                    Raylib.DrawTexturePro(texture, source, dst, Vector2.Zero, 0f, tint);
                }
                else
                {
                    float sweep = 360f * amount;
                    float start = fill.Clockwise ? fill.RadialStartDegrees : fill.RadialStartDegrees - sweep;
                    SectorWindow(texture, source, dst, tint, start, sweep);
                }

                break;

            default:
                Raylib.DrawTexturePro(texture, source, dst, Vector2.Zero, 0f, tint);
                break;
        }
    }

    /// <summary>
    /// The part of an image inside a pie slice: from startDegrees (clockwise from straight up) sweeping
    /// clockwise by sweepDegrees. Used for radial fills and for arcs cut from a ring image.
    /// </summary>
    public void Sector(Texture2D texture, Rectangle source, Rectangle canvas, Color tint, float startDegrees, float sweepDegrees)
    {
        SectorWindow(texture, source, ToWindow(canvas), tint, startDegrees, sweepDegrees);
    }

    /// <summary>
    /// Part of a ring image between two angles, drawn as a band of quads that only covers the ring (from
    /// innerFraction to outerFraction of the image's half size) rather than the whole square: cheaper to fill.
    /// </summary>
    public void RingSector(Texture2D texture, Rectangle source, Rectangle canvas, float innerFraction, float outerFraction, Color tint, float startDegrees, float sweepDegrees)
    {
        if (sweepDegrees <= 0f)
        {
            return;
        }

        Rectangle dst = ToWindow(canvas);
        sweepDegrees = MathF.Min(sweepDegrees, 360f);
        float pad = 2f / MathF.Max(1f, dst.Width * 0.5f);
        float r0 = MathF.Max(0f, innerFraction - pad), r1 = MathF.Min(1f, outerFraction + pad);
        int steps = Math.Max(2, (int)MathF.Ceiling(sweepDegrees / 6f));
        float u0 = source.X / texture.Width, v0 = source.Y / texture.Height;
        float du = source.Width / texture.Width, dv = source.Height / texture.Height;
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        for (int i = 0; i < steps; i++)
        {
            float a0 = (startDegrees + sweepDegrees * i / steps) * MathF.PI / 180f;
            float a1 = (startDegrees + sweepDegrees * (i + 1) / steps) * MathF.PI / 180f;
            Vector2 d0 = new(MathF.Sin(a0), -MathF.Cos(a0));
            Vector2 d1 = new(MathF.Sin(a1), -MathF.Cos(a1));
            // Counter-clockwise on screen: outer start, inner start, inner end, outer end.
            Vertex(d0 * r1);
            Vertex(d0 * r0);
            Vertex(d1 * r0);
            Vertex(d1 * r1);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);

        void Vertex(Vector2 q)
        {
            float fx = q.X * 0.5f + 0.5f, fy = q.Y * 0.5f + 0.5f;
            Rlgl.TexCoord2f(u0 + du * fx, v0 + dv * fy);
            Rlgl.Vertex2f(dst.X + dst.Width * fx, dst.Y + dst.Height * fy);
        }
    }

    /// <summary>An image turned about a pivot (canvas point; pivot given as a fraction of the image size).</summary>
    public void Rotated(Texture2D texture, Rectangle source, Vector2 canvasPivot, Vector2 canvasSize, Vector2 pivotFraction, float degreesClockwise, Color tint)
    {
        Vector2 p = Box.CanvasToWindow(canvasPivot);
        Vector2 size = canvasSize * Box.Scale;
        Raylib.DrawTexturePro(texture, source, new Rectangle(p.X, p.Y, size.X, size.Y), size * pivotFraction, degreesClockwise, tint);
    }

    // Text -----------------------------------------------------------------------------------------------

    /// <summary>Plain text; position is the top of the line at its left edge, centre or right edge by alignment.</summary>
    public void Text(ReadOnlySpan<char> text, Vector2 canvasPos, float size, Color color, FontWeight weight = FontWeight.Regular, TextAlign align = TextAlign.Left, Color? shadow = null)
    {
        float px = size * Box.Scale;
        FontFace face = fonts.Pick(weight, px);
        float width = MeasureSpan(face, text, px);
        Vector2 p = Box.CanvasToWindow(canvasPos);
        p.X -= align == TextAlign.Center ? width * 0.5f : align == TextAlign.Right ? width : 0f;
        if (shadow is Color sc)
        {
            DrawSpan(face, text, p + new Vector2(0f, px * 0.07f), px, sc);
        }

        DrawSpan(face, text, p, px, color);
    }

    /// <summary>Width and height of plain text in canvas units.</summary>
    public Vector2 MeasureText(ReadOnlySpan<char> text, float size, FontWeight weight = FontWeight.Regular)
    {
        float px = size * Box.Scale;
        FontFace face = fonts.Pick(weight, px);
        return new Vector2(MeasureSpan(face, text, px) / Box.Scale, size);
    }

    /// <summary>
    /// A rich-text label: runs of coloured text and inline sprites, broken into lines by line-break runs
    /// and by '\n'. Each line is aligned on its own; position is the top of the first line.
    /// </summary>
    public void RichText(ReadOnlySpan<TextRun> runs, Vector2 canvasPos, float size, TextAlign align = TextAlign.Left, FontWeight weight = FontWeight.Regular, float lineSpacing = 1.2f, Color? shadow = null)
    {
        float px = size * Box.Scale;
        Vector2 origin = Box.CanvasToWindow(canvasPos);
        int run = 0, ch = 0;
        float y = origin.Y;
        while (run < runs.Length)
        {
            int startRun = run, startCh = ch;
            float width = LineWidth(runs, ref run, ref ch, px, weight);
            float x = origin.X - (align == TextAlign.Center ? width * 0.5f : align == TextAlign.Right ? width : 0f);
            if (shadow is Color sc)
            {
                DrawLine(runs, startRun, startCh, new Vector2(x, y + px * 0.07f), px, weight, sc, true);
            }

            DrawLine(runs, startRun, startCh, new Vector2(x, y), px, weight, default, false);
            y += px * lineSpacing;
        }
    }

    /// <summary>Size of a rich-text label in canvas units (widest line, total height).</summary>
    public Vector2 MeasureRich(ReadOnlySpan<TextRun> runs, float size, FontWeight weight = FontWeight.Regular, float lineSpacing = 1.2f)
    {
        float px = size * Box.Scale;
        int run = 0, ch = 0, lines = 0;
        float widest = 0f;
        while (run < runs.Length)
        {
            widest = MathF.Max(widest, LineWidth(runs, ref run, ref ch, px, weight));
            lines++;
        }

        return new Vector2(widest / Box.Scale, lines == 0 ? 0f : size * (1f + (lines - 1) * lineSpacing));
    }

    public void Dispose()
    {
        if (loaded)
        {
            loaded = false;
            Raylib.UnloadTexture(panel);
            Raylib.UnloadTexture(disc);
        }
    }

    // Internals ------------------------------------------------------------------------------------------

    private static Texture2D MakeTexture(int size, SdfCanvas.Shape shape)
    {
        var canvas = new SdfCanvas(size, size);
        canvas.Fill(shape, Color.White, 0, 0, size, size);
        Image image = Raylib.GenImageColor(size, size, new Color(255, 255, 255, 0));
        canvas.CopyTo(ref image, 0, 0);
        Texture2D tex = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        return tex;
    }

    private void NineSlice(Rectangle r, float radius, Color color)
    {
        float c = PanelTexRadius;
        float t = PanelTexSize;
        float rr = MathF.Max(1f, radius);
        Span<float> sx = stackalloc float[] { 0f, c, t - c, t };
        Span<float> dx = stackalloc float[] { r.X, r.X + rr, r.X + r.Width - rr, r.X + r.Width };
        Span<float> dy = stackalloc float[] { r.Y, r.Y + rr, r.Y + r.Height - rr, r.Y + r.Height };
        for (int j = 0; j < 3; j++)
        {
            for (int i = 0; i < 3; i++)
            {
                float w = dx[i + 1] - dx[i], h = dy[j + 1] - dy[j];
                if (w <= 0.01f || h <= 0.01f)
                {
                    continue;
                }

                Rectangle src = new(sx[i], sx[j], sx[i + 1] - sx[i], sx[j + 1] - sx[j]);
                Raylib.DrawTexturePro(panel, src, new Rectangle(dx[i], dy[j], w, h), Vector2.Zero, 0f, color);
            }
        }
    }

    private static void SectorWindow(Texture2D texture, Rectangle source, Rectangle dst, Color tint, float startDegrees, float sweepDegrees)
    {
        if (sweepDegrees <= 0f)
        {
            return;
        }

        sweepDegrees = MathF.Min(sweepDegrees, 360f);
        // Angles at which the ray from the centre passes a corner of the unit square, clockwise from up.
        Span<float> cuts = stackalloc float[12];
        int n = 0;
        cuts[n++] = 0f;
        float a0 = Wrap(startDegrees);
        for (int k = 0; k < 4; k++)
        {
            float corner = 45f + 90f * k;
            float rel = Wrap(corner - a0);
            if (rel > 0f && rel < sweepDegrees)
            {
                cuts[n++] = rel;
            }
        }

        cuts[n++] = sweepDegrees;
        cuts[..n].Sort();
        float u0 = source.X / texture.Width, v0 = source.Y / texture.Height;
        float du = source.Width / texture.Width, dv = source.Height / texture.Height;
        // Quads mode keeps the batch shared with ordinary sprites; each slice is a quad with a repeated corner.
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        for (int i = 0; i + 1 < n; i++)
        {
            if (cuts[i + 1] - cuts[i] <= 1e-4f)
            {
                continue;
            }

            Vector2 p1 = SquareHit(a0 + cuts[i]);
            Vector2 p2 = SquareHit(a0 + cuts[i + 1]);
            Vertex(Vector2.Zero);
            Vertex(p2);
            Vertex(p1);
            Vertex(p1);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);

        void Vertex(Vector2 q)
        {
            // q in [-1, 1]^2, y down.
            float fx = q.X * 0.5f + 0.5f, fy = q.Y * 0.5f + 0.5f;
            Rlgl.TexCoord2f(u0 + du * fx, v0 + dv * fy);
            Rlgl.Vertex2f(dst.X + dst.Width * fx, dst.Y + dst.Height * fy);
        }
    }

    private static Vector2 SquareHit(float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        Vector2 d = new(MathF.Sin(a), -MathF.Cos(a));
        float m = MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        return d / m;
    }

    private static float Wrap(float degrees)
    {
        float w = degrees % 360f;
        return w < 0f ? w + 360f : w;
    }

    private static float MeasureSpan(FontFace face, ReadOnlySpan<char> text, float px)
    {
        float w = 0f;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = Codepoint(text, ref i);
            w += face.Advance(cp, px);
        }

        return w;
    }

    private static void DrawSpan(FontFace face, ReadOnlySpan<char> text, Vector2 p, float px, Color color)
    {
        for (int i = 0; i < text.Length; i++)
        {
            int cp = Codepoint(text, ref i);
            face.DrawGlyph(cp, p, px, color);
            p.X += face.Advance(cp, px);
        }
    }

    private static int Codepoint(ReadOnlySpan<char> text, ref int i)
    {
        char c = text[i];
        if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
        {
            i++;
            return char.ConvertToUtf32(c, text[i]);
        }

        return c;
    }

    private float SpriteSize(float px, float scale) => px * 1.15f * scale;

    /// <summary>Measures one line from (run, ch) and moves the cursor past its end (and past the break).</summary>
    private float LineWidth(ReadOnlySpan<TextRun> runs, ref int run, ref int ch, float px, FontWeight weight)
    {
        float w = 0f;
        while (run < runs.Length)
        {
            TextRun r = runs[run];
            if (r.IsLineBreak)
            {
                run++;
                ch = 0;
                return w;
            }

            if (r.IsSprite)
            {
                float s = SpriteSize(px, r.SizeScale);
                w += s + px * 0.08f;
                run++;
                ch = 0;
                continue;
            }

            string text = r.Text ?? string.Empty;
            FontFace face = fonts.Pick(r.Weight ?? weight, px * r.SizeScale);
            while (ch < text.Length)
            {
                if (text[ch] == '\n')
                {
                    ch++;
                    if (ch >= text.Length)
                    {
                        run++;
                        ch = 0;
                    }

                    return w;
                }

                int cp = Codepoint(text, ref ch);
                ch++;
                w += face.Advance(cp, px * r.SizeScale);
            }

            run++;
            ch = 0;
        }

        return w;
    }

    private void DrawLine(ReadOnlySpan<TextRun> runs, int run, int ch, Vector2 p, float px, FontWeight weight, Color shadow, bool isShadow)
    {
        while (run < runs.Length)
        {
            TextRun r = runs[run];
            if (r.IsLineBreak)
            {
                return;
            }

            if (r.IsSprite)
            {
                float s = SpriteSize(px, r.SizeScale);
                if (!isShadow)
                {
                    Rectangle dst = new(p.X + px * 0.04f, p.Y + (px - s) * 0.5f + px * 0.04f, s, s);
                    Raylib.DrawTexturePro(sprites.Texture, sprites.Source(r.Sprite), dst, Vector2.Zero, 0f, r.Color);
                }

                p.X += s + px * 0.08f;
                run++;
                ch = 0;
                continue;
            }

            string text = r.Text ?? string.Empty;
            float rpx = px * r.SizeScale;
            FontFace face = fonts.Pick(r.Weight ?? weight, rpx);
            float yOffset = (px - rpx) * 0.78f;
            Color color = isShadow ? shadow : r.Color;
            while (ch < text.Length)
            {
                if (text[ch] == '\n')
                {
                    return;
                }

                int cp = Codepoint(text, ref ch);
                ch++;
                face.DrawGlyph(cp, new Vector2(p.X, p.Y + yOffset), rpx, color);
                p.X += face.Advance(cp, rpx);
            }

            run++;
            ch = 0;
        }
    }
}
