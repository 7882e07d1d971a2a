using Raylib_cs;

namespace Shredline.Render;

/// <summary>
/// One piece of a rich-text label: a stretch of text in one colour, an inline sprite, or a line break.
/// </summary>
public readonly struct TextRun
{
    private TextRun(string? text, int sprite, Color color, bool lineBreak, FontWeight? weight, float sizeScale)
    {
        Text = text;
        Sprite = sprite;
        Color = color;
        IsLineBreak = lineBreak;
        Weight = weight;
        SizeScale = sizeScale;
    }

    public string? Text { get; }

    /// <summary>Sprite index in the atlas, or -1 for a text run.</summary>
    public int Sprite { get; }

    public Color Color { get; }

    public bool IsLineBreak { get; }

    /// <summary>Overrides the label's weight for this run when set.</summary>
    public FontWeight? Weight { get; }

    /// <summary>Size relative to the label's size (1 = same).</summary>
    public float SizeScale { get; }

    public bool IsSprite => Sprite >= 0 && !IsLineBreak;

    public static TextRun Of(string text, Color color, FontWeight? weight = null, float sizeScale = 1f) => new(text, -1, color, false, weight, sizeScale);

    /// <summary>An inline sprite, tinted (white keeps its own colours).</summary>
    public static TextRun Icon(int sprite, Color? tint = null, float sizeScale = 1f) => new(null, Math.Max(0, sprite), tint ?? Color.White, false, null, sizeScale);

    public static TextRun Icon(SpriteId sprite, Color? tint = null, float sizeScale = 1f) => Icon((int)sprite, tint, sizeScale);

    public static TextRun Break => new(null, -1, Color.White, true, null, 1f);
}
