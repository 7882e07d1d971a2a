using System.Numerics;
using Raylib_cs;

namespace Shredline.Render;

/// <summary>One loaded font at one raster size, with a quick codepoint lookup for layout and drawing.</summary>
public sealed unsafe class FontFace
{
    private const int TableSize = 0x2100;
    private readonly short[] table;
    private readonly int fallbackIndex;

    internal FontFace(Font font, bool owned)
    {
        Font = font;
        Owned = owned;
        table = new short[TableSize];
        Array.Fill(table, (short)-1);
        for (int i = 0; i < font.GlyphCount; i++)
        {
            int cp = font.Glyphs[i].Value;
            if (cp >= 0 && cp < TableSize && table[cp] < 0)
            {
                table[cp] = (short)i;
            }
        }

        fallbackIndex = table['?'] >= 0 ? table['?'] : 0;
    }

    public Font Font { get; }

    internal bool Owned { get; }

    /// <summary>The pixel size the glyphs were rasterised at.</summary>
    public int BaseSize => Font.BaseSize;

    /// <summary>The glyph index of a codepoint (the question mark when the font lacks it).</summary>
    public int GlyphIndex(int codepoint)
    {
        if (codepoint >= 0 && codepoint < TableSize)
        {
            short i = table[codepoint];
            return i >= 0 ? i : fallbackIndex;
        }

        for (int i = 0; i < Font.GlyphCount; i++)
        {
            if (Font.Glyphs[i].Value == codepoint)
            {
                return i;
            }
        }

        return fallbackIndex;
    }

    /// <summary>Horizontal advance of a codepoint at the given pixel size.</summary>
    public float Advance(int codepoint, float size)
    {
        int i = GlyphIndex(codepoint);
        float scale = size / Font.BaseSize;
        GlyphInfo g = Font.Glyphs[i];
        return (g.AdvanceX != 0 ? g.AdvanceX : Font.Recs[i].Width) * scale;
    }

    /// <summary>Draws one glyph with its top-left layout corner at the given window position.</summary>
    public void DrawGlyph(int codepoint, Vector2 position, float size, Color tint)
    {
        if (codepoint == ' ' || codepoint == '\t')
        {
            return;
        }

        int i = GlyphIndex(codepoint);
        float scale = size / Font.BaseSize;
        GlyphInfo g = Font.Glyphs[i];
        Rectangle rec = Font.Recs[i];
        float pad = Font.GlyphPadding;
        Rectangle src = new(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
        Rectangle dst = new(position.X + (g.OffsetX - pad) * scale, position.Y + (g.OffsetY - pad) * scale, src.Width * scale, src.Height * scale);
        Raylib.DrawTexturePro(Font.Texture, src, dst, Vector2.Zero, 0f, tint);
    }
}
