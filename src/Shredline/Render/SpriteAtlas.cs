/*
 * Paints each icon from signed distance shapes, which are negative inside, and packs them into a
 * grid in one mipmapped texture. The constructor walks the indices, paints each icon on a canvas
 * of its own, copies it into its cell and records its rectangle, then uploads the finished sheet.
 * One index ties together the name, the SpriteId and the rectangle, so their orders must agree.
 * The icon painters lay fills from back to front, mostly through Styled, and later fills cover
 * earlier ones. Construction needs an open raylib window, because it creates a texture.
 */
using System.Numerics;
using Raylib_cs;
using static Shredline.Render.SdfCanvas;

namespace Shredline.Render;

/// <summary>
/// The interface's icon set, painted procedurally at start-up into one texture: coin, arrow, stunt star,
/// distance flag, key, video, the three upgrade icons, gear, trophy and lock. Looked up by index or name.
/// </summary>
public sealed class SpriteAtlas : IDisposable
{
    /// <summary>Pixel size of one sprite cell.</summary>
    public const int CellSize = 128;

    /// <summary>
    /// Clear pixels on each side of a sprite, 8 between neighbours, keep filtering and the smaller
    /// mipmap levels from mixing in the next icon.
    /// </summary>
    private const int Padding = 4;
    private const int Columns = 4;

    /// <summary>
    /// The position in this list is the sprite's index and is cast to SpriteId when painting, so a
    /// new name must go in the place of its enum value.
    /// </summary>
    private static readonly string[] Names =
    {
        "coin", "arrow", "star", "flag", "key", "video", "engine", "boost", "coins", "gear", "trophy", "lock",
    };

    private readonly Rectangle[] sources;
    private bool loaded;

    public SpriteAtlas()
    {
        int count = Names.Length;
        // Rounds up, so a partly filled last row still gets space: 12 icons make 3 rows, 13 would
        // make 4. Cells are 136 pixels, so the sheet is 544 by 408.
        int rows = (count + Columns - 1) / Columns;
        int cell = CellSize + Padding * 2;
        Image image = Raylib.GenImageColor(Columns * cell, rows * cell, new Color(255, 255, 255, 0));
        sources = new Rectangle[count];
        for (int i = 0; i < count; i++)
        {
            var canvas = new SdfCanvas(CellSize, CellSize);
            Paint((SpriteId)i, canvas);
            // Icon 5 is in column 1, row 1, and starts at 136 + 4 = 140 both ways. The stored
            // rectangle leaves the padding out.
            int x = (i % Columns) * cell + Padding;
            int y = (i / Columns) * cell + Padding;
            canvas.CopyTo(ref image, x, y);
            sources[i] = new Rectangle(x, y, CellSize, CellSize);
        }

        Texture = Raylib.LoadTextureFromImage(image);
        // Mipmaps are made from the uploaded texture and have to exist before trilinear filtering
        // can use them.
        Raylib.GenTextureMipmaps(ref Texture);
        Raylib.SetTextureFilter(Texture, TextureFilter.Trilinear);
        Raylib.UnloadImage(image);
        loaded = true;
    }

    /// <summary>
    /// This is a field because GenTextureMipmaps takes the texture by reference, which a property
    /// doesn't allow.
    /// </summary>
    public Texture2D Texture;

    public int Count => sources.Length;

    /// <summary>The sprite's pixel rectangle in <see cref="Texture"/>.</summary>
    public Rectangle Source(int index) => sources[Math.Clamp(index, 0, sources.Length - 1)];

    public Rectangle Source(SpriteId id) => Source((int)id);

    /// <summary>
    /// Source clamps a bad index instead of failing: -1 gives the coin and 99 the lock. Callers
    /// that must tell a real index from a bad one can ask here first.
    /// </summary>
    public bool Contains(int index) => index >= 0 && index < sources.Length;

    /// <summary>The index of a sprite by its name ("coin", "star", ...), or -1.</summary>
    public static int IndexOf(string name)
    {
        // Case is ignored, and a null name matches no entry, so it ends in -1 too.
        for (int i = 0; i < Names.Length; i++)
        {
            if (string.Equals(Names[i], name, StringComparison.OrdinalIgnoreCase))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>
    /// An index outside the list gives an empty string, unlike Source, which falls back to the
    /// nearest sprite.
    /// </summary>
    public static string NameOf(int index) => index >= 0 && index < Names.Length ? Names[index] : string.Empty;

    /// <summary>
    /// A second call does nothing. The rectangles remain readable afterwards, but the texture they
    /// refer to is gone.
    /// </summary>
    public void Dispose()
    {
        if (loaded)
        {
            loaded = false;
            Raylib.UnloadTexture(Texture);
        }
    }

    /// <summary>Paints one sprite into a canvas of <see cref="CellSize"/> pixels.</summary>
    public static void Paint(SpriteId id, SdfCanvas c)
    {
        // An id without a case paints nothing and leaves the canvas as it was.
        switch (id)
        {
            case SpriteId.Coin: PaintCoin(c, new Vector2(64, 64), 52f); break;
            case SpriteId.Arrow: PaintArrow(c); break;
            case SpriteId.Star: PaintStar(c); break;
            case SpriteId.Flag: PaintFlag(c); break;
            case SpriteId.Key: PaintKey(c); break;
            case SpriteId.Video: PaintVideo(c); break;
            case SpriteId.Engine: PaintEngine(c); break;
            case SpriteId.Boost: PaintBoost(c); break;
            case SpriteId.Coins: PaintCoins(c); break;
            case SpriteId.Gear: PaintGear(c); break;
            case SpriteId.Trophy: PaintTrophy(c); break;
            case SpriteId.Lock: PaintLock(c); break;
        }
    }

    // Styling shared by all icons: drop shadow, dark outline, gradient body, glossy highlight.
    private static void Styled(SdfCanvas c, Shape shape, Color light, Color dark, Color outline, float outlineWidth = 5f, float top = 8f, float bottom = 120f, bool gloss = true)
    {
        int n = CellSize;
        // The shadow is the outlined shape moved 4 pixels down. Shapes need room for outline and
        // shadow inside the 128 pixel canvas, or they are cut off at its edge.
        c.Fill(Move(Grow(shape, outlineWidth), new Vector2(0, 4)), new Color(0, 0, 0, 80), 0, 0, n, n, 4f);
        // The grown shape is filled whole, and the body painted on top leaves a rim of
        // outlineWidth visible.
        c.Fill(Grow(shape, outlineWidth), outline, 0, 0, n, n);
        c.Fill(shape, Vertical(light, dark, top, bottom), 0, 0, n, n);
        if (gloss)
        {
            Shape inner = Grow(shape, -outlineWidth * 0.9f);
            Shape band = p => p.Y - (top + (bottom - top) * 0.42f) + 0.06f * MathF.Abs(p.X - 64f);
            c.Fill(Intersect(inner, band), new Color(255, 255, 255, 70), 0, 0, n, n, 2f);
        }
    }

    /// <summary>
    /// Centre and radius are parameters because the coin stack reuses this painter at radius 32.
    /// Outline and shadow offsets stay fixed in pixels, while the face, star and shine scale with
    /// the radius.
    /// </summary>
    private static void PaintCoin(SdfCanvas c, Vector2 centre, float r)
    {
        Color outline = RenderSpace.Rgb(0x8A4B00);
        Shape disc = Circle(centre, r);
        int n = CellSize;
        c.Fill(Move(Grow(disc, 4f), new Vector2(0, 4)), new Color(0, 0, 0, 80), 0, 0, n, n, 4f);
        c.Fill(Grow(disc, 4f), outline, 0, 0, n, n);
        c.Fill(disc, Vertical(RenderSpace.Rgb(0xFFE36E), RenderSpace.Rgb(0xF29A0E), centre.Y - r, centre.Y + r), 0, 0, n, n);
        Shape inner = Circle(centre, r * 0.72f);
        c.Fill(Ring(centre, r * 0.72f, r * 0.78f), RenderSpace.Rgb(0xC76A00, 200), 0, 0, n, n);
        // This gradient runs from dark to light, against the rim's light to dark, which makes the
        // face look sunken.
        c.Fill(inner, Vertical(RenderSpace.Rgb(0xFFC53A), RenderSpace.Rgb(0xFFE27A), centre.Y - r, centre.Y + r), 0, 0, n, n);
        // Embossed star in the middle.
        Shape star = Star(centre + new Vector2(0, 1), r * 0.48f, r * 0.21f);
        c.Fill(Move(star, new Vector2(0, 2.5f)), RenderSpace.Rgb(0xB35F00, 200), 0, 0, n, n);
        c.Fill(star, RenderSpace.Rgb(0xFFF4B8), 0, 0, n, n);
        // Clipping the ellipse to a disc 3 pixels smaller keeps the shine off the coin's outline.
        Shape shine = Intersect(Grow(disc, -3f), Ellipse(centre + new Vector2(-r * 0.35f, -r * 0.5f), new Vector2(r * 0.55f, r * 0.3f)));
        c.Fill(shine, new Color(255, 255, 255, 110), 0, 0, n, n, 3f);
    }

    private static void PaintArrow(SdfCanvas c)
    {
        Shape head = Polygon(new(64, 12), new(112, 62), new(82, 62), new(82, 112), new(46, 112), new(46, 62), new(16, 62));
        // The three offsets add up to -2, so with the 5 pixel outline the arrow reaches 3 pixels
        // past the polygon: the tip at y = 12 is outlined up to y = 9.
        Shape shape = Grow(head, -2f);
        Shape rounded = Grow(shape, 4f);
        Styled(c, Grow(rounded, -4f), RenderSpace.Rgb(0x8BF06A), RenderSpace.Rgb(0x1FA83A), RenderSpace.Rgb(0x0E5A22), 5f, 10f, 112f);
    }

    private static void PaintStar(SdfCanvas c)
    {
        Shape star = Grow(Star(new Vector2(64, 68), 54f, 24f), -3f);
        Shape rounded = Grow(star, 3f);
        Styled(c, rounded, RenderSpace.Rgb(0xFFF27A), RenderSpace.Rgb(0xFFA41B), RenderSpace.Rgb(0x9A4A00), 5f, 14f, 118f);
    }

    private static void PaintFlag(SdfCanvas c)
    {
        int n = CellSize;
        Shape pole = RoundedBox(new Vector2(26, 66), new Vector2(5, 54), 4f);
        Shape cloth = Polygon(new(30, 14), new(112, 20), new(106, 46), new(112, 74), new(30, 70));
        // Shadow and outline are taken from the union, so no dark line runs between pole and
        // cloth.
        Shape all = Union(pole, cloth);
        c.Fill(Move(Grow(all, 5f), new Vector2(0, 4)), new Color(0, 0, 0, 80), 0, 0, n, n, 4f);
        c.Fill(Grow(all, 5f), RenderSpace.Rgb(0x1B1F2A), 0, 0, n, n);
        c.Fill(pole, Vertical(RenderSpace.Rgb(0xE6E9EF), RenderSpace.Rgb(0x9098A6), 10, 120), 0, 0, n, n);
        Color white = RenderSpace.Rgb(0xF7F8FA), black = RenderSpace.Rgb(0x2A2E38);
        var checker = new Paint(p =>
        {
            // Columns are 13.7 wide, so the cloth's 82 pixels hold six. Floor matters for rows:
            // near the top the wave can make the value negative, and a plain cast would merge rows
            // -1 and 0. At (50, 20) the wave is about 3, giving column 1, row 0, an odd sum and so
            // black.
            int cx = (int)MathF.Floor((p.X - 30f) / 13.7f);
            float wave = 3f * MathF.Sin((p.X - 30f) * 0.08f);
            int cy = (int)MathF.Floor((p.Y - 14f - wave) / 14f);
            return ((cx + cy) & 1) == 0 ? ToLinear(white) : ToLinear(black);
        });
        c.Fill(cloth, checker, 0, 0, n, n);
        // The lighter strip covers the part of the cloth above y = 30.
        c.Fill(Intersect(cloth, p => p.Y - 30f), new Color(255, 255, 255, 40), 0, 0, n, n);
        c.Fill(Circle(new Vector2(26, 12), 8f), RenderSpace.Rgb(0xFFD23F), 0, 0, n, n);
    }

    private static void PaintKey(SdfCanvas c)
    {
        Shape bow = Subtract(Circle(new Vector2(40, 44), 28f), Circle(new Vector2(40, 44), 11f));
        // The shaft is turned 45 degrees, and both teeth have the same turn. They sit about 28
        // pixels along it from its centre, one on each side.
        Shape shaft = RoundedBox(new Vector2(78, 78), new Vector2(40, 8), 6f, MathF.PI / 4f);
        Shape tooth1 = RoundedBox(new Vector2(92, 104), new Vector2(9, 6), 3f, MathF.PI / 4f);
        Shape tooth2 = RoundedBox(new Vector2(106, 90), new Vector2(8, 6), 3f, MathF.PI / 4f);
        Shape key = Union(bow, shaft, tooth1, tooth2);
        Styled(c, key, RenderSpace.Rgb(0xFFE788), RenderSpace.Rgb(0xE79A12), RenderSpace.Rgb(0x7A4300), 5f, 14f, 118f);
    }

    private static void PaintVideo(SdfCanvas c)
    {
        int n = CellSize;
        Shape screen = RoundedBox(new Vector2(64, 64), new Vector2(52, 40), 16f);
        // The gradient's limits, 24 and 104, are the screen's own top and bottom, so the full
        // colour range is used.
        Styled(c, screen, RenderSpace.Rgb(0xFF6FB1), RenderSpace.Rgb(0xC2185B), RenderSpace.Rgb(0x5E0B2E), 5f, 24f, 104f);
        Shape play = Grow(Polygon(new(52, 40), new(88, 64), new(52, 88)), -2f);
        c.Fill(Move(Grow(play, 3f), new Vector2(0, 3)), new Color(90, 10, 40, 120), 0, 0, n, n, 2f);
        // The play sign is painted after Styled, so the gloss doesn't tint its white.
        c.Fill(Grow(play, 3f), Color.White, 0, 0, n, n);
    }

    private static void PaintEngine(SdfCanvas c)
    {
        Shape block = RoundedBox(new Vector2(62, 76), new Vector2(38, 28), 8f);
        Shape head = RoundedBox(new Vector2(62, 42), new Vector2(30, 10), 5f);
        Shape intake = RoundedBox(new Vector2(62, 24), new Vector2(12, 9), 4f);
        Shape side = RoundedBox(new Vector2(108, 76), new Vector2(9, 16), 4f);
        Shape sideL = RoundedBox(new Vector2(16, 70), new Vector2(8, 12), 4f);
        // The parts touch or slightly overlap, the head reaching 4 pixels into the block, so the
        // union forms one body with a single outline.
        Shape engine = Union(block, head, intake, side, sideL);
        Styled(c, engine, RenderSpace.Rgb(0xFF8A5C), RenderSpace.Rgb(0xD62828), RenderSpace.Rgb(0x5C0F0F), 5f, 14f, 106f);
        int n = CellSize;
        for (int i = 0; i < 3; i++)
        {
            c.Fill(RoundedBox(new Vector2(42 + i * 20, 78), new Vector2(5, 16), 4f), new Color(90, 10, 10, 150), 0, 0, n, n);
        }
    }

    private static void PaintBoost(SdfCanvas c)
    {
        int n = CellSize;
        // The ellipse makes the round base and the triangle the tip at y = 6. They are joined
        // first, so outline and gradient run over both as one flame.
        Shape flame = Union(Ellipse(new Vector2(64, 76), new Vector2(42, 44)), Polygon(new(30, 60), new(64, 6), new(98, 60)));
        c.Fill(Move(Grow(flame, 4f), new Vector2(0, 4)), new Color(0, 0, 0, 70), 0, 0, n, n, 4f);
        c.Fill(Grow(flame, 4f), RenderSpace.Rgb(0x0B3C7A), 0, 0, n, n);
        c.Fill(flame, Vertical(RenderSpace.Rgb(0x7FE3FF), RenderSpace.Rgb(0x1769E0), 8, 120), 0, 0, n, n);
        // The bolt gets its own shadow and brown rim over the finished flame, which keeps yellow
        // and blue apart.
        Shape bolt = Grow(Polygon(new(72, 22), new(40, 74), new(62, 74), new(54, 110), new(90, 56), new(68, 56), new(80, 22)), -1f);
        c.Fill(Move(Grow(bolt, 3f), new Vector2(0, 3)), new Color(10, 40, 90, 140), 0, 0, n, n, 2f);
        c.Fill(Grow(bolt, 3f), RenderSpace.Rgb(0x7A4300), 0, 0, n, n);
        c.Fill(bolt, Vertical(RenderSpace.Rgb(0xFFF7A0), RenderSpace.Rgb(0xFFB000), 22, 110), 0, 0, n, n);
    }

    private static void PaintCoins(SdfCanvas c)
    {
        int n = CellSize;
        Color outline = RenderSpace.Rgb(0x8A4B00);
        for (int i = 0; i < 3; i++)
        {
            // The coins are painted from the bottom up at y = 100, 84 and 68, each covering most
            // of the top below it. The step of 16 is the coin's thickness of 12 plus the 4 pixel
            // outline.
            float y = 100 - i * 16;
            Shape side = Union(Ellipse(new Vector2(48, y), new Vector2(36, 12)), RoundedBox(new Vector2(48, y - 6), new Vector2(36, 6), 0f));
            Shape top = Ellipse(new Vector2(48, y - 12), new Vector2(36, 12));
            Shape both = Union(side, top);
            // Only the lowest coin casts the shadow; one for each would darken the coins beneath.
            if (i == 0)
            {
                c.Fill(Move(Grow(both, 4f), new Vector2(0, 4)), new Color(0, 0, 0, 70), 0, 0, n, n, 4f);
            }

            c.Fill(Grow(both, 4f), outline, 0, 0, n, n);
            c.Fill(side, RenderSpace.Rgb(0xE08A0B), 0, 0, n, n);
            c.Fill(top, Vertical(RenderSpace.Rgb(0xFFE36E), RenderSpace.Rgb(0xF5B020), y - 24, y), 0, 0, n, n);
        }

        PaintCoin(c, new Vector2(88, 62), 32f);
    }

    private static void PaintGear(SdfCanvas c)
    {
        Vector2 centre = new(64, 64);
        var parts = new List<Shape> { Circle(centre, 40f) };
        for (int i = 0; i < 8; i++)
        {
            float a = MathF.Tau * i / 8f;
            Vector2 dir = new(MathF.Cos(a), MathF.Sin(a));
            // A tooth is turned by its own angle and reaches from 33 to 55 pixels out, so it
            // overlaps the 40 pixel disc without a gap. With the outline it ends at 60, inside the
            // 64 pixels from centre to edge.
            parts.Add(RoundedBox(centre + dir * 44f, new Vector2(11, 10), 3f, a));
        }

        // The hole is cut after the teeth are joined, so Styled also outlines its inner edge.
        Shape gear = Subtract(Union(parts.ToArray()), Circle(centre, 16f));
        Styled(c, gear, RenderSpace.Rgb(0xD8E1EC), RenderSpace.Rgb(0x7C8AA0), RenderSpace.Rgb(0x2C3440), 5f, 8f, 120f);
        c.Fill(Ring(centre, 16f, 22f), new Color(40, 50, 64, 90), 0, 0, CellSize, CellSize);
    }

    private static void PaintTrophy(SdfCanvas c)
    {
        // The larger of the two values is negative only between y = 18 and 74, which cuts the tall
        // ellipse to a cup with a flat rim: y = 50 gives -24, inside, and y = 10 gives 8, outside.
        Shape cup = Intersect(Ellipse(new Vector2(64, 30), new Vector2(36, 54)), p => MathF.Max(18f - p.Y, p.Y - 74f));
        Shape handleL = Ring(new Vector2(30, 40), 9f, 17f);
        Shape handleR = Ring(new Vector2(98, 40), 9f, 17f);
        // The ellipse cut from the handles is 2 pixels smaller each way than the cup's, so the
        // handles run slightly into the cup and no gap opens.
        Shape handles = Subtract(Union(handleL, handleR), Ellipse(new Vector2(64, 30), new Vector2(34, 52)));
        Shape stem = RoundedBox(new Vector2(64, 86), new Vector2(8, 12), 3f);
        Shape foot = RoundedBox(new Vector2(64, 106), new Vector2(30, 10), 5f);
        Shape trophy = Union(cup, handles, stem, foot);
        Styled(c, trophy, RenderSpace.Rgb(0xFFEA80), RenderSpace.Rgb(0xE89410), RenderSpace.Rgb(0x7A4300), 5f, 14f, 118f);
        c.Fill(Star(new Vector2(64, 44), 15f, 6.5f), RenderSpace.Rgb(0xFFF6C8), 0, 0, CellSize, CellSize);
        c.Fill(RoundedBox(new Vector2(64, 106), new Vector2(18, 3), 1.5f), new Color(122, 67, 0, 150), 0, 0, CellSize, CellSize);
    }

    private static void PaintLock(SdfCanvas c)
    {
        int n = CellSize;
        Shape shackle = Intersect(Ring(new Vector2(64, 48), 20f, 32f), p => p.Y - 60f);
        // Each leg is 12 wide, the same as the ring, and lies below the ring's arms: x from 32 to
        // 44 on the left. They reach y = 68, while the body begins at 54, so their ends are
        // hidden.
        Shape legs = Union(RoundedBox(new Vector2(38, 58), new Vector2(6, 10), 0f), RoundedBox(new Vector2(90, 58), new Vector2(6, 10), 0f));
        Shape top = Union(shackle, legs);
        c.Fill(Grow(top, 5f), RenderSpace.Rgb(0x2C3440), 0, 0, n, n);
        c.Fill(top, Vertical(RenderSpace.Rgb(0xE6EBF2), RenderSpace.Rgb(0x8D98A8), 16, 70), 0, 0, n, n);
        Shape body = RoundedBox(new Vector2(64, 86), new Vector2(42, 32), 10f);
        // The body must come after the shackle to cover its legs.
        Styled(c, body, RenderSpace.Rgb(0xFFD25E), RenderSpace.Rgb(0xE38B0B), RenderSpace.Rgb(0x6B3A00), 5f, 54f, 118f);
        // The circle and slot overlap to form one keyhole, painted last so that the gloss stays
        // beneath it.
        Shape hole = Union(Circle(new Vector2(64, 80), 9f), RoundedBox(new Vector2(64, 94), new Vector2(4, 10), 2f));
        c.Fill(hole, RenderSpace.Rgb(0x5A3000), 0, 0, n, n);
    }
}
