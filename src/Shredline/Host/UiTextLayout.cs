using System.Numerics;
using Shredline.Engine;
using Shredline.Engine.UI;

namespace Shredline.Host;

/// <summary>Horizontal advances of the interface font, in the units of the size asked for.</summary>
public interface IGlyphMetrics
{
    float Advance(int codepoint, bool bold, float size);
}

/// <summary>What a laid-out item is.</summary>
public enum LaidKind : byte { Glyph, Sprite, Space, Break }

/// <summary>
/// One item of a laid-out label: a glyph or an inline sprite, placed relative to the top left of the
/// label's rectangle (x to the right, top downwards), at its own size.
/// </summary>
public struct LaidGlyph
{
    public LaidKind Kind;
    public int Codepoint;
    public int SpriteIndex;
    public string? SpriteName;
    public float X;
    public float Top;
    public float Size;
    public float Advance;
    public bool Bold;
    public Color? Color;
}

/// <summary>The settings of a label that decide its layout.</summary>
public readonly record struct TextStyle(
    float FontSize,
    bool Bold,
    TextAlignment Alignment,
    bool Wrap,
    bool AutoSize,
    float FontSizeMin,
    float FontSizeMax)
{
    public static TextStyle Of(Label label) =>
        new(label.FontSize, label.Bold, label.Alignment, label.Wrap, label.AutoSize, label.FontSizeMin, label.FontSizeMax);
}

/// <summary>A label's text broken into lines and placed: reused from frame to frame.</summary>
public sealed class TextLayout
{
    internal readonly List<(int Start, int End, float Width, float Height)> Lines = new(4);

    public List<LaidGlyph> Glyphs { get; } = new(32);

    /// <summary>The base size the text was laid out at (the label's size, or the auto-size pick).</summary>
    public float FontSize { get; internal set; }

    /// <summary>Width of the widest line and height of the block.</summary>
    public Vector2 Size { get; internal set; }

    public int LineCount => Lines.Count;
}

/// <summary>
/// Lays rich text out in a label's rectangle: runs in their colours and sizes, inline sprites as
/// square glyphs, line breaks, word wrap at the rectangle's width, alignment of every line and of the
/// block, and auto-size (the largest size between the label's bounds that fits). Mixed sizes share
/// a baseline. Reuses the layout's lists, so a label that is laid out again makes no garbage.
/// </summary>
public static class UiTextLayout
{
    /// <summary>Baseline below the top of a line, as a fraction of the line's size.</summary>
    public const float Ascent = 0.8f;

    /// <summary>Distance between the tops of two lines, as a multiple of the taller line's size.</summary>
    public const float LineSpacing = 1.12f;

    /// <summary>Side of an inline sprite, as a multiple of the text size around it.</summary>
    public const float SpriteScale = 1.12f;

    /// <summary>Room on either side of an inline sprite, as a fraction of the text size.</summary>
    public const float SpriteGap = 0.04f;

    private const int AutoSizeSteps = 12;

    public static void Layout(IReadOnlyList<RichTextRun> runs, in TextStyle style, Vector2 box, IGlyphMetrics metrics, TextLayout into)
    {
        float size = style.FontSize > 0f ? style.FontSize : 1f;
        if (style.AutoSize)
        {
            float lo = MathF.Max(1f, MathF.Min(style.FontSizeMin, style.FontSizeMax));
            float hi = MathF.Max(lo, style.FontSizeMax);
            LayoutAt(runs, style, box, metrics, into, hi);
            if (!Fits(into, box))
            {
                LayoutAt(runs, style, box, metrics, into, lo);
                if (Fits(into, box))
                {
                    for (int i = 0; i < AutoSizeSteps; i++)
                    {
                        float mid = (lo + hi) * 0.5f;
                        LayoutAt(runs, style, box, metrics, into, mid);
                        if (Fits(into, box)) lo = mid;
                        else hi = mid;
                    }
                }

                size = lo;
            }
            else
            {
                size = hi;
            }
        }

        LayoutAt(runs, style, box, metrics, into, size);
    }

    private static bool Fits(TextLayout layout, Vector2 box) =>
        layout.Size.X <= box.X + 0.01f && layout.Size.Y <= box.Y + 0.01f;

    private static void LayoutAt(IReadOnlyList<RichTextRun> runs, in TextStyle style, Vector2 box, IGlyphMetrics metrics, TextLayout into, float size)
    {
        var glyphs = into.Glyphs;
        var lines = into.Lines;
        glyphs.Clear();
        lines.Clear();
        into.FontSize = size;
        float k = style.FontSize > 0f ? size / style.FontSize : 1f;

        // Items with their advances.
        for (int r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            switch (run.Kind)
            {
                case RichTextRunKind.LineBreak:
                    glyphs.Add(new LaidGlyph { Kind = LaidKind.Break, Size = size });
                    break;
                case RichTextRunKind.Sprite:
                    glyphs.Add(new LaidGlyph
                    {
                        Kind = LaidKind.Sprite,
                        Codepoint = -1,
                        SpriteIndex = run.SpriteIndex,
                        SpriteName = run.SpriteName,
                        Size = size,
                        Advance = size * (SpriteScale + 2f * SpriteGap),
                    });
                    break;
                default:
                {
                    bool bold = style.Bold || run.Bold;
                    float s = run.Size is { } rs ? rs * k : size;
                    string text = run.Text;
                    for (int i = 0; i < text.Length; i++)
                    {
                        int cp = text[i];
                        if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                        {
                            cp = char.ConvertToUtf32(text[i], text[i + 1]);
                            i++;
                        }

                        if (cp == '\n')
                        {
                            glyphs.Add(new LaidGlyph { Kind = LaidKind.Break, Size = s });
                            continue;
                        }

                        bool space = cp == ' ' || cp == '\t' || cp == 0xA0;
                        glyphs.Add(new LaidGlyph
                        {
                            Kind = space ? LaidKind.Space : LaidKind.Glyph,
                            Codepoint = cp == '\t' ? ' ' : cp,
                            Size = s,
                            Bold = bold,
                            Color = run.Color,
                            Advance = metrics.Advance(cp == '\t' ? ' ' : cp, bold, s),
                        });
                    }

                    break;
                }
            }
        }

        BreakLines(into, style.Wrap && box.X > 0f ? box.X : float.PositiveInfinity, size);
        Place(into, style.Alignment, box);
    }

    // Cuts the items into lines: at breaks, and (when wrapping) at the last space before the width
    // runs out, or before the item that overflows when a word is longer than the line.
    private static void BreakLines(TextLayout into, float maxWidth, float baseSize)
    {
        var g = into.Glyphs;
        var lines = into.Lines;
        int start = 0, lastSpace = -1;
        float x = 0f;
        for (int i = 0; i < g.Count; i++)
        {
            var item = g[i];
            if (item.Kind == LaidKind.Break)
            {
                AddLine(into, start, i, baseSize);
                start = i + 1;
                lastSpace = -1;
                x = 0f;
                continue;
            }

            if (item.Kind == LaidKind.Space)
            {
                lastSpace = i;
                x += item.Advance;
                continue;
            }

            if (x + item.Advance > maxWidth && i > start)
            {
                if (lastSpace >= start)
                {
                    AddLine(into, start, lastSpace, baseSize);
                    start = lastSpace + 1;
                }
                else
                {
                    AddLine(into, start, i, baseSize);
                    start = i;
                }

                lastSpace = -1;
                x = 0f;
                for (int j = start; j < i; j++) x += g[j].Advance;
            }

            x += item.Advance;
        }

        if (start < g.Count || lines.Count == 0 || g[^1].Kind == LaidKind.Break) AddLine(into, start, g.Count, baseSize);
    }

    private static void AddLine(TextLayout into, int start, int end, float baseSize)
    {
        var g = into.Glyphs;
        // Spaces at the end of a line take no room.
        int visibleEnd = end;
        while (visibleEnd > start && g[visibleEnd - 1].Kind == LaidKind.Space) visibleEnd--;
        float width = 0f, height = 0f;
        for (int i = start; i < visibleEnd; i++)
        {
            width += g[i].Advance;
            height = MathF.Max(height, g[i].Size);
        }

        into.Lines.Add((start, end, width, height > 0f ? height : baseSize));
    }

    private static void Place(TextLayout into, TextAlignment alignment, Vector2 box)
    {
        var g = into.Glyphs;
        var lines = into.Lines;
        float blockHeight = 0f, widest = 0f;
        for (int l = 0; l < lines.Count; l++)
        {
            blockHeight += l < lines.Count - 1 ? lines[l].Height * LineSpacing : lines[l].Height;
            widest = MathF.Max(widest, lines[l].Width);
        }

        into.Size = new Vector2(widest, blockHeight);
        int column = (int)alignment % 3; // 0 left, 1 centre, 2 right
        int row = (int)alignment / 3; // 0 top, 1 middle, 2 bottom
        float top = row switch { 0 => 0f, 1 => (box.Y - blockHeight) * 0.5f, _ => box.Y - blockHeight };

        for (int l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            float x = column switch { 0 => 0f, 1 => (box.X - line.Width) * 0.5f, _ => box.X - line.Width };
            float baseline = top + line.Height * Ascent;
            for (int i = line.Start; i < line.End; i++)
            {
                var item = g[i];
                item.X = x;
                if (item.Kind == LaidKind.Sprite)
                {
                    // Centred on the middle of the capitals.
                    float side = item.Size * SpriteScale;
                    item.X = x + item.Size * SpriteGap;
                    item.Top = baseline - item.Size * 0.32f - side * 0.5f;
                }
                else
                {
                    item.Top = baseline - item.Size * Ascent;
                }

                x += item.Advance;
                g[i] = item;
            }

            top += line.Height * LineSpacing;
        }
    }
}
