using System.Numerics;
using Raylib_cs;
using Shredline.Engine.UI;
using Shredline.Game.Content;
using Shredline.Platform;
using Shredline.Render;
using EColor = Shredline.Engine.Color;
using Rect = Shredline.Engine.Rect;
using RColor = Raylib_cs.Color;
using FillMethod = Shredline.Engine.UI.FillMethod;
using UiImage = Shredline.Engine.UI.Image;

namespace Shredline.Host;

/// <summary>
/// Draws the running game's interface over the world: every graphic of the scene's canvases in
/// draw order, each through its own matrix (anchors, scale and rotation), with the canvas (1080 x
/// 1920 units, y up) letterboxed into the window. Images are textured quads of the named sprites:
/// nine-sliced plates, horizontal, vertical and radial fills cut in the element's own space, and the
/// colour times the canvas groups' alpha. Labels are rich text laid out in their rectangle (cached
/// until the text or the rectangle changes), with inline sprites from the label's sprite set, and a
/// dark outline and drop shadow under light text so that it reads over the world (drawn from distance
/// fields, so that any size stays sharp and fading text fades as one). Only reads the scene.
/// <para>
/// Call <see cref="Draw"/> between BeginDrawing and EndDrawing, after the world. Nothing is allocated
/// per frame once every label has been seen.
/// </para>
/// </summary>
public sealed unsafe class SceneUiRenderer : IDisposable
{
    /// <summary>Labels not drawn for this many frames lose their cached layout.</summary>
    public const int ForgetAfterFrames = 120;

    /// <summary>Outline thickness of bitmap text as a fraction of its pixel size, and its limits in pixels.</summary>
    public const float OutlineFraction = 0.055f, OutlineMin = 1f, OutlineMax = 7f;

    /// <summary>Text darker than this (relative luminance) sits on light plates and gets no outline.</summary>
    public const float OutlineLuminance = 0.35f;

    private const int QuadMode = 0x0007; // RL_QUADS

    private static readonly Vector2[] OutlineDirections = BuildDirections(8);

    private readonly FontSet fonts;
    private readonly NamedSprites sprites;
    private readonly IGlyphMetrics metrics;
    private readonly UiSdfFont? sdf;
    private readonly List<UIDrawItem> items = new(256);
    private readonly Dictionary<Label, LabelEntry> labels = new(ReferenceEqualityComparer.Instance);
    private readonly List<Label> forgotten = new(16);
    private readonly Stack<LabelEntry> spare = new();
    private readonly HashSet<string> unknownSets = new(StringComparer.Ordinal);
    private readonly HashSet<(string?, int)> missingIndices = new();
    private readonly RColor outlineInk;
    private Matrix3x2 toWindow;
    private readonly float atlasWidth, atlasHeight;
    private readonly uint whiteTexture;
    private int frame;
    private bool disposed;
    private Mode mode;

    private sealed class LabelEntry
    {
        public readonly TextLayout Layout = new();
        public string? Text;
        public bool Rich;
        public TextStyle Style;
        public Vector2 Box;
        public bool Valid;
        public int Seen;
    }

    private enum Pass { Shadow, Outline, Fill }

    private enum Mode { Default, Ring, Face }

    /// <summary>
    /// Paints the sprites and prepares the text (a window must be open). Text is drawn from distance
    /// fields made from the system's interface font when it and the shader are available (unless
    /// <paramref name="distanceFieldText"/> is off), else from the bitmap fonts of the set.
    /// </summary>
    public SceneUiRenderer(FontSet fonts, bool distanceFieldText = true)
    {
        ArgumentNullException.ThrowIfNull(fonts);
        this.fonts = fonts;
        outlineInk = ToBytes(UiTheme.Outline);
        sdf = fonts.IsFallback || !distanceFieldText ? null : UiSdfFont.TryLoad(outlineInk);
        metrics = sdf is not null ? new SdfMetrics(sdf) : new FontMetrics(fonts);
        sprites = new NamedSprites();
        atlasWidth = sprites.Texture.Width;
        atlasHeight = sprites.Texture.Height;
        whiteTexture = Rlgl.GetTextureIdDefault();
    }

    /// <summary>The named sprites the images draw with.</summary>
    public NamedSprites Sprites => sprites;

    /// <summary>Pictures the window renders itself (map previews); an image naming one draws it instead of an atlas sprite.</summary>
    public RenderedSprites Rendered { get; } = new();

    /// <summary>Whether text is drawn from distance fields (false: from the bitmap fonts, with a copied outline).</summary>
    public bool DistanceFieldText => sdf is not null;

    /// <summary>How many graphics the last frame drew (visible or not).</summary>
    public int LastItemCount => items.Count;

    /// <summary>Draws the interface of the running game into the letterboxed canvas.</summary>
    public void Draw(Letterbox box)
    {
        if (disposed) return;
        frame++;
        UIDrawOrder.Collect(items);
        if (items.Count > 0)
        {
            toWindow = UiGeometry.CanvasToWindow(box.Scale, box.Offset, box.Canvas.Y);
            var (x, y, w, h) = box.Viewport;
            Raylib.BeginScissorMode(x, y, w, h);
            // The canvas is y up and the window y down: quads arrive mirrored, so both faces must draw.
            Rlgl.DisableBackfaceCulling();
            // With distance-field text one shader draws the whole interface (see UiSdfFont.Shader).
            if (sdf is not null) Raylib.BeginShaderMode(sdf.Shader);
            mode = Mode.Default;
            for (int i = 0; i < items.Count; i++)
            {
                var item = items[i];
                if (item.Graphic is UiImage image)
                {
                    SetMode(Mode.Default);
                    DrawImage(item, image);
                }
                else if (item.Graphic is Label label)
                {
                    DrawLabel(item, label);
                }
            }

            SetMode(Mode.Default);
            if (sdf is not null) Raylib.EndShaderMode();
            Raylib.EndScissorMode();
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetTexture(0);
        }

        if (frame % ForgetAfterFrames == 0) ForgetUnseenLabels();
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        sprites.Dispose();
        sdf?.Dispose();
        labels.Clear();
    }

    // ---- images ----

    private void DrawImage(in UIDrawItem item, UiImage image)
    {
        var tint = ToBytes(item.FinalColor);
        if (tint.A == 0) return;
        var rect = item.LocalRect;
        if (!(rect.Width > 0f) || !(rect.Height > 0f)) return;
        var m = item.ToCanvas * toWindow;

        if (string.IsNullOrEmpty(image.Sprite))
        {
            Quad(whiteTexture, 1f, 1f, rect, new Rectangle(0, 0, 1, 1), Full, m, tint);
            return;
        }

        if (Rendered.TryGet(image.Sprite, out var picture))
        {
            if (image.PreserveAspect) rect = UiGeometry.FitAspect(rect, picture.Aspect);
            Quad(picture.Texture.Id, picture.Texture.Width, picture.Texture.Height, rect, picture.Source, Full, m, tint);
            return;
        }
        // A picture the window renders on request: asked for now, drawn from the next frame on.
        if (Rendered.IsOffered(image.Sprite)) return;

        var sprite = sprites.Get(image.Sprite);
        var lit = new RColor((byte)255, (byte)255, (byte)255, tint.A);
        bool filled = image.Type == ImageType.Filled;
        if (filled && image.FillAmount <= 0f) return;
        if (image.PreserveAspect && !(sprite.IsSliced && !filled)) rect = UiGeometry.FitAspect(rect, sprite.Aspect);

        if (filled && image.FillAmount < 1f)
        {
            if (image.FillMethod == FillMethod.Radial360)
            {
                Fan(rect, sprite.Source, image, m, tint);
                if (sprite.HasOverlay) Fan(rect, sprite.Overlay, image, m, lit);
            }
            else
            {
                var cut = UiGeometry.LinearFill(rect, image.FillMethod, image.FillOrigin, image.FillAmount, out var fraction);
                Quad(sprites.Texture.Id, atlasWidth, atlasHeight, cut, sprite.Source, fraction, m, tint);
                if (sprite.HasOverlay) Quad(sprites.Texture.Id, atlasWidth, atlasHeight, cut, sprite.Overlay, fraction, m, lit);
            }

            return;
        }

        if (sprite.IsSliced && !filled)
        {
            Sliced(rect, sprite, sprite.Source, m, tint);
            if (sprite.HasOverlay) Sliced(rect, sprite, sprite.Overlay, m, lit);
        }
        else
        {
            Quad(sprites.Texture.Id, atlasWidth, atlasHeight, rect, sprite.Source, Full, m, tint);
            if (sprite.HasOverlay) Quad(sprites.Texture.Id, atlasWidth, atlasHeight, rect, sprite.Overlay, Full, m, lit);
        }
    }

    private static readonly Vector4 Full = new(0f, 0f, 1f, 1f);

    private void Sliced(Rect rect, in SpriteFrame sprite, Rectangle source, in Matrix3x2 m, RColor tint)
    {
        Span<float> xs = stackalloc float[4];
        Span<float> ys = stackalloc float[4];
        UiGeometry.NineSlice(rect, new Vector4(sprite.BorderUnits), xs, ys);
        Span<float> fx = stackalloc float[4];
        Span<float> fy = stackalloc float[4];
        float bx = sprite.BorderPixels / source.Width, by = sprite.BorderPixels / source.Height;
        fx[0] = 0f; fx[1] = bx; fx[2] = 1f - bx; fx[3] = 1f;
        fy[0] = 0f; fy[1] = by; fy[2] = 1f - by; fy[3] = 1f;
        for (int j = 0; j < 3; j++)
        {
            float h = ys[j + 1] - ys[j];
            if (h <= 0.01f) continue;
            for (int i = 0; i < 3; i++)
            {
                float w = xs[i + 1] - xs[i];
                if (w <= 0.01f) continue;
                Quad(sprites.Texture.Id, atlasWidth, atlasHeight, new Rect(xs[i], ys[j], w, h), source, new Vector4(fx[i], fy[j], fx[i + 1], fy[j + 1]), m, tint);
            }
        }
    }

    private void Fan(Rect rect, Rectangle source, UiImage image, in Matrix3x2 m, RColor tint)
    {
        Span<Vector2> points = stackalloc Vector2[UiGeometry.MaxFanPoints];
        int n = UiGeometry.RadialFan(rect, image.FillOrigin, image.FillClockwise, image.FillAmount, points);
        if (n < 3) return;
        var c = Vector2.Transform(points[0], m);
        var tc = Uv(source, UiGeometry.Fraction(rect, points[0]));
        for (int i = 1; i + 1 < n; i++)
        {
            var a = Vector2.Transform(points[i], m);
            var b = Vector2.Transform(points[i + 1], m);
            var ta = Uv(source, UiGeometry.Fraction(rect, points[i]));
            var tb = Uv(source, UiGeometry.Fraction(rect, points[i + 1]));
            Emit(sprites.Texture.Id, tint, c, tc, a, ta, b, tb, b, tb);
        }
    }

    private Vector2 Uv(Rectangle source, Vector2 fraction) =>
        new((source.X + fraction.X * source.Width) / atlasWidth, (source.Y + (1f - fraction.Y) * source.Height) / atlasHeight);

    // A rectangle of the element showing the given fraction (x0, y0, x1, y1; y up) of a texture region.
    private static void Quad(uint texture, float texWidth, float texHeight, Rect rect, Rectangle source, Vector4 fraction, in Matrix3x2 m, RColor tint)
    {
        float u0 = (source.X + fraction.X * source.Width) / texWidth;
        float u1 = (source.X + fraction.Z * source.Width) / texWidth;
        float vBottom = (source.Y + (1f - fraction.Y) * source.Height) / texHeight;
        float vTop = (source.Y + (1f - fraction.W) * source.Height) / texHeight;
        Emit(texture, tint,
            Vector2.Transform(new Vector2(rect.XMin, rect.YMax), m), new Vector2(u0, vTop),
            Vector2.Transform(new Vector2(rect.XMin, rect.YMin), m), new Vector2(u0, vBottom),
            Vector2.Transform(new Vector2(rect.XMax, rect.YMin), m), new Vector2(u1, vBottom),
            Vector2.Transform(new Vector2(rect.XMax, rect.YMax), m), new Vector2(u1, vTop));
    }

    private static void Emit(uint texture, RColor tint, Vector2 p0, Vector2 t0, Vector2 p1, Vector2 t1, Vector2 p2, Vector2 t2, Vector2 p3, Vector2 t3)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(QuadMode);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Rlgl.TexCoord2f(t0.X, t0.Y);
        Rlgl.Vertex2f(p0.X, p0.Y);
        Rlgl.TexCoord2f(t1.X, t1.Y);
        Rlgl.Vertex2f(p1.X, p1.Y);
        Rlgl.TexCoord2f(t2.X, t2.Y);
        Rlgl.Vertex2f(p2.X, p2.Y);
        Rlgl.TexCoord2f(t3.X, t3.Y);
        Rlgl.Vertex2f(p3.X, p3.Y);
        Rlgl.End();
    }

    // ---- labels ----

    private void DrawLabel(in UIDrawItem item, Label label)
    {
        var colour = item.FinalColor;
        if (colour.A <= 0.002f) return;
        var rect = item.LocalRect;
        var layout = LayoutOf(label, rect);
        if (layout.Glyphs.Count == 0) return;
        var m = item.ToCanvas * toWindow;
        float scale = UiGeometry.ScaleOf(m);
        if (!(scale > 0f)) return;
        var origin = new Vector2(rect.XMin, rect.YMax);
        if (!UiSpriteSets.IsKnown(label.SpriteSet) && unknownSets.Add(label.SpriteSet!))
            Shredline.Engine.Log.Warning("Unknown sprite set '" + label.SpriteSet + "'; the inline set is used.");

        if (sdf is not null)
        {
            DrawFieldText(sdf, layout, label, origin, m, colour);
            return;
        }

        DrawGlyphs(layout, label, origin, m, scale, colour, Pass.Shadow, Vector2.Zero);
        for (int d = 0; d < OutlineDirections.Length; d++)
            DrawGlyphs(layout, label, origin, m, scale, colour, Pass.Outline, OutlineDirections[d]);
        DrawGlyphs(layout, label, origin, m, scale, colour, Pass.Fill, Vector2.Zero);
    }

    // Distance-field text: the outlines and shadows of all glyphs first, then their faces, then the sprites.
    private void DrawFieldText(UiSdfFont font, TextLayout layout, Label label, Vector2 origin, in Matrix3x2 m, EColor colour)
    {
        var glyphs = layout.Glyphs;
        bool anySprite = false;
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < glyphs.Count; i++)
            {
                var g = glyphs[i];
                if (g.Kind == LaidKind.Sprite) anySprite = true;
                if (g.Kind != LaidKind.Glyph) continue;
                var fill = g.Color is { } rc ? rc.WithAlpha(rc.A * colour.A) : colour;
                RColor tint;
                if (pass == 0)
                {
                    if (Luminance(fill) < OutlineLuminance) continue;
                    tint = new RColor((byte)255, (byte)255, (byte)255, Byte(fill.A));
                    SetMode(Mode.Ring);
                }
                else
                {
                    tint = ToBytes(fill);
                    SetMode(Mode.Face);
                }

                if (tint.A == 0) continue;
                ref readonly var glyph = ref font.Glyph(g.Codepoint, g.Bold);
                var cell = glyph.Cell;
                float k = g.Size / UiSdfFont.BaseSize;
                float left = origin.X + g.X + glyph.Offset.X * k;
                float top = origin.Y - g.Top - glyph.Offset.Y * k;
                float right = left + cell.Width * k, bottom = top - cell.Height * k;
                float tw = font.Texture.Width, th = font.Texture.Height;
                float kind = pass == 0 ? UiSdfFont.RingU : UiSdfFont.FaceU;
                float u0 = cell.X / tw + kind, u1 = (cell.X + cell.Width) / tw + kind, v0 = cell.Y / th, v1 = (cell.Y + cell.Height) / th;
                Emit(font.Texture.Id, tint,
                    Vector2.Transform(new Vector2(left, top), m), new Vector2(u0, v0),
                    Vector2.Transform(new Vector2(left, bottom), m), new Vector2(u0, v1),
                    Vector2.Transform(new Vector2(right, bottom), m), new Vector2(u1, v1),
                    Vector2.Transform(new Vector2(right, top), m), new Vector2(u1, v0));
            }
        }

        if (!anySprite) return;
        SetMode(Mode.Default);
        for (int i = 0; i < glyphs.Count; i++)
        {
            if (glyphs[i].Kind == LaidKind.Sprite) DrawInlineSprite(glyphs[i], label, origin, m, colour.A);
        }
    }

    // The kind of quads being drawn. The one interface shader tells glyphs from sprites by their texture
    // coordinates, so changing kinds switches no shader and the batch runs on.
    private void SetMode(Mode next) => mode = next;

    private void DrawGlyphs(TextLayout layout, Label label, Vector2 origin, in Matrix3x2 m, float scale, EColor colour, Pass pass, Vector2 direction)
    {
        var glyphs = layout.Glyphs;
        for (int i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            if (g.Kind == LaidKind.Sprite)
            {
                if (pass == Pass.Fill) DrawInlineSprite(g, label, origin, m, colour.A);
                continue;
            }

            if (g.Kind != LaidKind.Glyph) continue;
            var fill = g.Color is { } rc ? rc.WithAlpha(rc.A * colour.A) : colour;
            float px = g.Size * scale;
            Vector2 offset = Vector2.Zero;
            RColor tint;
            if (pass == Pass.Fill)
            {
                tint = ToBytes(fill);
            }
            else
            {
                if (Luminance(fill) < OutlineLuminance) continue;
                float r = Math.Clamp(px * OutlineFraction, OutlineMin, OutlineMax);
                if (pass == Pass.Shadow)
                {
                    offset = new Vector2(r * 0.35f, r + px * 0.045f);
                    float fa = Math.Clamp(fill.A, 0f, 1f);
                    tint = new RColor((byte)0, (byte)0, (byte)0, (byte)(fa * fa * fa * 0.4f * 255f));
                }
                else
                {
                    offset = direction * r;
                    // Eight copies overlap: each is faint enough that together they reach the outline's strength,
                    // and they fade faster than the face so that fading text does not turn dark.
                    float fa = Math.Clamp(fill.A, 0f, 1f);
                    float a = 1f - MathF.Pow(1f - 0.88f * fa * fa * fa, 1f / 3f);
                    tint = new RColor(outlineInk.R, outlineInk.G, outlineInk.B, (byte)(a * 255f));
                }
            }

            if (tint.A == 0) continue;
            DrawGlyph(g, origin, m, px, offset, tint);
        }
    }

    private void DrawGlyph(in LaidGlyph g, Vector2 origin, in Matrix3x2 m, float px, Vector2 offset, RColor tint)
    {
        var face = fonts.Pick(g.Bold ? FontWeight.Bold : FontWeight.Regular, px);
        var font = face.Font;
        int index = face.GlyphIndex(g.Codepoint);
        GlyphInfo info = font.Glyphs[index];
        Rectangle rec = font.Recs[index];
        float pad = font.GlyphPadding;
        float k = g.Size / font.BaseSize;
        float left = origin.X + g.X + (info.OffsetX - pad) * k;
        float top = origin.Y - g.Top - (info.OffsetY - pad) * k;
        float right = left + (rec.Width + 2f * pad) * k;
        float bottom = top - (rec.Height + 2f * pad) * k;
        float tw = font.Texture.Width, th = font.Texture.Height;
        float u0 = (rec.X - pad) / tw, u1 = (rec.X + rec.Width + pad) / tw;
        float v0 = (rec.Y - pad) / th, v1 = (rec.Y + rec.Height + pad) / th;
        Emit(font.Texture.Id, tint,
            Vector2.Transform(new Vector2(left, top), m) + offset, new Vector2(u0, v0),
            Vector2.Transform(new Vector2(left, bottom), m) + offset, new Vector2(u0, v1),
            Vector2.Transform(new Vector2(right, bottom), m) + offset, new Vector2(u1, v1),
            Vector2.Transform(new Vector2(right, top), m) + offset, new Vector2(u1, v0));
    }

    private void DrawInlineSprite(in LaidGlyph g, Label label, Vector2 origin, in Matrix3x2 m, float alpha)
    {
        string? name = g.SpriteName ?? UiSpriteSets.NameAt(label.SpriteSet, g.SpriteIndex);
        if (name is null)
        {
            if (missingIndices.Add((label.SpriteSet, g.SpriteIndex)))
                Shredline.Engine.Log.Warning("No inline sprite " + g.SpriteIndex + " in the sprite set '" + (label.SpriteSet ?? "inline") + "'.");
            return;
        }

        var sprite = sprites.Get(name);
        float side = g.Size * UiTextLayout.SpriteScale;
        var rect = new Rect(origin.X + g.X, origin.Y - g.Top - side, side, side);
        byte a = (byte)(Math.Clamp(alpha, 0f, 1f) * 255f + 0.5f);
        if (a == 0) return;
        var tint = new RColor((byte)255, (byte)255, (byte)255, a);
        Quad(sprites.Texture.Id, atlasWidth, atlasHeight, rect, sprite.Source, Full, m, tint);
        if (sprite.HasOverlay) Quad(sprites.Texture.Id, atlasWidth, atlasHeight, rect, sprite.Overlay, Full, m, tint);
    }

    private TextLayout LayoutOf(Label label, Rect rect)
    {
        if (!labels.TryGetValue(label, out var entry))
        {
            entry = spare.Count > 0 ? spare.Pop() : new LabelEntry();
            entry.Valid = false;
            labels.Add(label, entry);
        }

        entry.Seen = frame;
        var style = TextStyle.Of(label);
        var box = rect.Size;
        string text = label.Text;
        if (!entry.Valid || !ReferenceEquals(entry.Text, text) || entry.Rich != label.RichTextEnabled || entry.Style != style || entry.Box != box)
        {
            // Numbers and sprite tags are laid out from the string itself: only other tags need the label's parse.
            if (!UiTextLayout.TryLayoutSimple(text, label.RichTextEnabled, style, box, metrics, entry.Layout))
                UiTextLayout.Layout(label.Runs, style, box, metrics, entry.Layout);
            entry.Text = text;
            entry.Rich = label.RichTextEnabled;
            entry.Style = style;
            entry.Box = box;
            entry.Valid = true;
        }

        return entry.Layout;
    }

    private void ForgetUnseenLabels()
    {
        forgotten.Clear();
        foreach (var pair in labels)
        {
            if (frame - pair.Value.Seen >= ForgetAfterFrames) forgotten.Add(pair.Key);
        }

        for (int i = 0; i < forgotten.Count; i++)
        {
            if (labels.Remove(forgotten[i], out var entry))
            {
                entry.Text = null;
                entry.Valid = false;
                spare.Push(entry);
            }
        }

        forgotten.Clear();
    }

    // ---- helpers ----

    private static RColor ToBytes(EColor c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    private static byte Byte(float v) => (byte)(Math.Clamp(float.IsNaN(v) ? 0f : v, 0f, 1f) * 255f + 0.5f);

    private static float Luminance(EColor c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;

    private static Vector2[] BuildDirections(int n)
    {
        var dirs = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            float a = MathF.Tau * i / n;
            dirs[i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }

        return dirs;
    }

    private sealed class SdfMetrics(UiSdfFont font) : IGlyphMetrics
    {
        public float Advance(int codepoint, bool isBold, float size) => font.Advance(codepoint, isBold, size);
    }

    /// <summary>Advances of the largest raster of each weight, so that layout does not depend on the window's size.</summary>
    private sealed class FontMetrics : IGlyphMetrics
    {
        private readonly FontFace regular;
        private readonly FontFace bold;

        public FontMetrics(FontSet fonts)
        {
            regular = fonts.Pick(FontWeight.Regular, float.MaxValue);
            bold = fonts.Pick(FontWeight.Bold, float.MaxValue);
        }

        public float Advance(int codepoint, bool isBold, float size) => (isBold ? bold : regular).Advance(codepoint, size);
    }
}
