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

    /// <summary>Lays out parsed runs.</summary>
    public static void Layout(IReadOnlyList<RichTextRun> runs, in TextStyle style, Vector2 box, IGlyphMetrics metrics, TextLayout into) =>
        Layout(runs, null, true, style, box, metrics, into);

    /// <summary>
    /// Lays out text straight from its string when it holds nothing but characters, line breaks and
    /// "&lt;sprite=N&gt;" tags (with rich text off: anything), so that a label whose number changes every
    /// frame needs no parsing; false (and nothing laid out) for any other tag.
    /// </summary>
    public static bool TryLayoutSimple(string text, bool richText, in TextStyle style, Vector2 box, IGlyphMetrics metrics, TextLayout into)
    {
        if (richText && !IsSimple(text)) return false;
        Layout(null, text, richText, style, box, metrics, into);
        return true;
    }

    private static void Layout(IReadOnlyList<RichTextRun>? runs, string? simple, bool richText, in TextStyle style, Vector2 box, IGlyphMetrics metrics, TextLayout into)
    {
        float size = style.FontSize > 0f ? style.FontSize : 1f;
        if (style.AutoSize)
        {
            float lo = MathF.Max(1f, MathF.Min(style.FontSizeMin, style.FontSizeMax));
            float hi = MathF.Max(lo, style.FontSizeMax);
            LayoutAt(runs, simple, richText, style, box, metrics, into, hi);
            if (!Fits(into, box))
            {
                LayoutAt(runs, simple, richText, style, box, metrics, into, lo);
                if (Fits(into, box))
                {
                    for (int i = 0; i < AutoSizeSteps; i++)
                    {
                        float mid = (lo + hi) * 0.5f;
                        LayoutAt(runs, simple, richText, style, box, metrics, into, mid);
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

        LayoutAt(runs, simple, richText, style, box, metrics, into, size);
    }

    private static bool Fits(TextLayout layout, Vector2 box) =>
        layout.Size.X <= box.X + 0.01f && layout.Size.Y <= box.Y + 0.01f;

    private static void LayoutAt(IReadOnlyList<RichTextRun>? runs, string? simple, bool richText, in TextStyle style, Vector2 box, IGlyphMetrics metrics,
        TextLayout into, float size)
    {
        var glyphs = into.Glyphs;
        var lines = into.Lines;
        glyphs.Clear();
        lines.Clear();
        into.FontSize = size;
        float k = style.FontSize > 0f ? size / style.FontSize : 1f;

        if (simple is not null)
        {
            AddSimple(simple, richText, style.Bold, size, metrics, glyphs);
        }
        else if (runs is not null)
        {
            for (int r = 0; r < runs.Count; r++)
            {
                var run = runs[r];
                switch (run.Kind)
                {
                    case RichTextRunKind.LineBreak:
                        glyphs.Add(Break(size));
                        break;
                    case RichTextRunKind.Sprite:
                        glyphs.Add(Sprite(run.SpriteIndex, run.SpriteName, size));
                        break;
                    default:
                        AddText(run.Text, 0, run.Text.Length, style.Bold || run.Bold, run.Size is { } rs ? rs * k : size, run.Color, metrics, glyphs);
                        break;
                }
            }
        }

        BreakLines(into, style.Wrap && box.X > 0f ? box.X : float.PositiveInfinity, size);
        Place(into, style.Alignment, box);
    }

    private static LaidGlyph Break(float size) => new() { Kind = LaidKind.Break, Size = size };

    private static LaidGlyph Sprite(int index, string? name, float size) => new()
    {
        Kind = LaidKind.Sprite,
        Codepoint = -1,
        SpriteIndex = index,
        SpriteName = name,
        Size = size,
        Advance = size * (SpriteScale + 2f * SpriteGap),
    };

    private static void AddText(string text, int from, int to, bool bold, float size, Color? color, IGlyphMetrics metrics, List<LaidGlyph> glyphs)
    {
        for (int i = from; i < to; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < to && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }

            if (cp == '\n')
            {
                glyphs.Add(Break(size));
                continue;
            }

            if (cp == '\t') cp = ' ';
            bool space = cp == ' ' || cp == 0xA0;
            glyphs.Add(new LaidGlyph
            {
                Kind = space ? LaidKind.Space : LaidKind.Glyph,
                Codepoint = cp,
                Size = size,
                Bold = bold,
                Color = color,
                Advance = metrics.Advance(cp, bold, size),
            });
        }
    }

    // Characters, the three kinds of line break the labels know, and (with rich text) sprite tags.
    private static void AddSimple(string text, bool richText, bool bold, float size, IGlyphMetrics metrics, List<LaidGlyph> glyphs)
    {
        int i = 0, start = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            int skip = 0;
            if (ch == '\r') skip = i + 1 < text.Length && text[i + 1] == '\n' ? 2 : 1;
            else if (ch == '\\' && i + 1 < text.Length && text[i + 1] == 'n') skip = 2;
            else if (ch == '<' && richText && TrySpriteTag(text, i, out int index, out int length))
            {
                AddText(text, start, i, bold, size, null, metrics, glyphs);
                glyphs.Add(Sprite(index, null, size));
                i += length;
                start = i;
                continue;
            }

            if (skip > 0)
            {
                AddText(text, start, i, bold, size, null, metrics, glyphs);
                glyphs.Add(Break(size));
                i += skip;
                start = i;
                continue;
            }

            i++;
        }

        AddText(text, start, text.Length, bold, size, null, metrics, glyphs);
    }

    // Text whose every '<' opens a sprite tag written as the parser reads it.
    private static bool IsSimple(string text)
    {
        int i = text.IndexOf('<');
        while (i >= 0)
        {
            if (!TrySpriteTag(text, i, out _, out int length)) return false;
            i = text.IndexOf('<', i + length);
        }

        return true;
    }

    // "<sprite=N>" at i, case-insensitive, N decimal digits.
    private static bool TrySpriteTag(string text, int i, out int index, out int length)
    {
        index = 0;
        length = 0;
        const string Open = "<sprite=";
        if (string.CompareOrdinal(text, i, Open, 0, Open.Length) != 0
            && string.Compare(text, i, Open, 0, Open.Length, StringComparison.OrdinalIgnoreCase) != 0) return false;
        int j = i + Open.Length, digits = 0;
        long value = 0;
        while (j < text.Length && text[j] >= '0' && text[j] <= '9')
        {
            value = value * 10 + (text[j] - '0');
            if (value > int.MaxValue) return false;
            j++;
            digits++;
        }

        if (digits == 0 || j >= text.Length || text[j] != '>') return false;
        index = (int)value;
        length = j + 1 - i;
        return true;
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
