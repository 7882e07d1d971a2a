/*
 * Checks the pure calculations behind the interface renderer: fill shapes, nine-slice edges, the
 * canvas-to-window mapping, text layout and the sprite tables. Most tests hand one static function
 * a small input whose answer can be worked out on paper, then compare points, rectangles or glyph
 * positions with a tolerance where rounding matters. Text tests go through Lay, which pairs the
 * real parser and layout with a fixed-width HalfWidth metric, so no font is involved. The
 * zone-marking and distance-label tests instead run a GameFixture for some frames and inspect the
 * objects of the live scene.
 */
using System.Numerics;
using System.Reflection;
using Shredline.Engine;
using Shredline.Engine.UI;
using Shredline.Game.Content;
using Shredline.Game.Core;
using Shredline.Game.Shredder;
using Shredline.Host;
using Shredline.Tests.Game;
using UiImage = Shredline.Engine.UI.Image;

namespace Shredline.Tests.Window;

using CarSpeedData = Shredline.CarSpeedData.CarSpeedData;

/// <summary>The window-free parts of the interface renderer: fill geometry, nine-slicing, text layout, sprite tables.</summary>
public class UiRendererTests
{
    /// <summary>
    /// A square centred on zero with its edges at -1 and 1, so the fan's centre is the zero vector
    /// and a point on the edge has 1 as the larger of |x| and |y|.
    /// </summary>
    private static readonly Rect Unit = new(-1f, -1f, 2f, 2f);

    // ---- radial fills ----

    [Theory]
    // origin, clockwise, amount, expected end point on the unit square
    [InlineData(0, true, 0.25f, -1f, 0f)] // from the bottom, clockwise on screen: towards the left
    [InlineData(0, false, 0.25f, 1f, 0f)]
    [InlineData(1, true, 0.25f, 0f, -1f)] // from the right, clockwise: down
    [InlineData(2, true, 0.25f, 1f, 0f)] // from the top, clockwise: right
    [InlineData(3, true, 0.25f, 0f, 1f)] // from the left, clockwise: up
    [InlineData(0, true, 0.5f, 0f, 1f)]
    [InlineData(2, false, 0.75f, 1f, 0f)]
    [InlineData(0, true, 0.125f, -1f, -1f)]
    public void Radial_fill_starts_at_its_origin_and_ends_where_the_sweep_does(int origin, bool clockwise, float amount, float endX, float endY)
    {
        // The caller owns the buffer and RadialFan returns how many points it filled: p[0] is the
        // centre, p[1] the start of the sweep and p[n - 1] its end. Entries from n on are not part
        // of the fan.
        Span<Vector2> p = stackalloc Vector2[UiGeometry.MaxFanPoints];
        int n = UiGeometry.RadialFan(Unit, origin, clockwise, amount, p);

        Assert.Equal(Vector2.Zero, p[0]);
        // Origins count 0 bottom, 1 right, 2 top, 3 left, with y pointing up. An amount of 0.125
        // is a 45° sweep, so clockwise from the bottom middle (0, -1) it ends in the corner (-1,
        // -1).
        var start = origin switch { 0 => new Vector2(0f, -1f), 1 => new Vector2(1f, 0f), 2 => new Vector2(0f, 1f), _ => new Vector2(-1f, 0f) };
        AssertNear(start, p[1]);
        AssertNear(new Vector2(endX, endY), p[n - 1]);
        // every point lies on the rectangle's edge
        for (int i = 1; i < n; i++) Assert.True(MathF.Abs(MathF.Max(MathF.Abs(p[i].X), MathF.Abs(p[i].Y)) - 1f) < 1e-4f, $"point {i} {p[i]}");
    }

    /// <summary>
    /// Eighths are chosen because on a square each 45° step from the middle of an edge covers
    /// exactly an eighth of the area. Between those steps area and angle do not grow together, so
    /// an amount such as 1/16 would not pass this check.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void Radial_fill_covers_its_share_at_every_eighth(int origin, bool clockwise)
    {
        Span<Vector2> p = stackalloc Vector2[UiGeometry.MaxFanPoints];
        var rect = new Rect(10f, 20f, 40f, 40f);
        for (int k = 1; k < 8; k++)
        {
            int n = UiGeometry.RadialFan(rect, origin, clockwise, k / 8f, p);
            // The square's area is 1600, so k = 3 must give 600, compared to two decimals.
            Assert.Equal(rect.Width * rect.Height * k / 8f, FanArea(p[..n]), 2);
        }

        // An empty fill gives no points at all, not even the centre.
        Assert.Equal(0, UiGeometry.RadialFan(rect, origin, clockwise, 0f, p));
    }

    [Fact]
    public void Radial_fill_of_a_wide_rectangle_follows_the_stretched_square()
    {
        // The sweep is measured on a square and then stretched to the rectangle. Half of 400 by
        // 100 puts the centre at (200, 50), and an eighth of a turn ends in the corner, although
        // the real angle there is about 76°.
        Span<Vector2> p = stackalloc Vector2[UiGeometry.MaxFanPoints];
        var rect = new Rect(0f, 0f, 400f, 100f);
        int n = UiGeometry.RadialFan(rect, 0, true, 0.125f, p);
        AssertNear(new Vector2(200f, 50f), p[0]);
        AssertNear(new Vector2(200f, 0f), p[1]);
        AssertNear(new Vector2(0f, 0f), p[n - 1]); // 45° of the square is the rectangle's corner
    }

    // The zone markings are full bands turned by their element and cut from the bottom: drawn through
    // their own matrix, the visible arc must be the one the gearbox's thresholds ask for.
    [Fact]
    public void Zone_markings_drawn_through_their_matrix_cover_the_gears_arc()
    {
        // StartGameplay is reached through GameController.Instance, so the fixture has to exist
        // first. The draw items are collected after the later frames, with the race under way.
        using var game = new GameFixture();
        game.Frames(10);
        GameController.Instance!.StartGameplay();
        game.Frames(30);

        var items = new List<UIDrawItem>();
        UIDrawOrder.Collect(items);
        var data = CarSpeedData.GetDefaultCarSpeedData();
        var yellow = Assert.Single(items, i => i.Graphic.GameObject.Name == "YellowMarker0");
        // The green zone is matched by its parent as well as its name, which ties it to the marker
        // of gear index 0. Assert.Single fails on no match and on several.
        var green = Assert.Single(items, i => i.Graphic.GameObject.Name == "GreenZone" && i.Graphic.Transform.Parent == yellow.Graphic.Transform);
        AssertArc(yellow, GameScene.YellowZoneArc(data, 0));
        AssertArc(green, GameScene.GreenZoneArc(data, 0));

        // Builds the fan in the image's local rectangle and carries it through ToCanvas before
        // measuring, so the element's own rotation counts towards the angle. Subtracting the
        // transformed centre removes its position. The end is compared as start plus sweep without
        // wrapping, so an arc must end before 360°.
        static void AssertArc(UIDrawItem item, (float StartFromBottom, float Sweep) arc)
        {
            var image = (UiImage)item.Graphic;
            Span<Vector2> p = stackalloc Vector2[UiGeometry.MaxFanPoints];
            int n = UiGeometry.RadialFan(item.LocalRect, image.FillOrigin, image.FillClockwise, image.FillAmount, p);
            var centre = Vector2.Transform(p[0], item.ToCanvas);
            Assert.Equal(arc.StartFromBottom, FromBottom(Vector2.Transform(p[1], item.ToCanvas) - centre), 1);
            Assert.Equal(arc.StartFromBottom + arc.Sweep, FromBottom(Vector2.Transform(p[n - 1], item.ToCanvas) - centre), 1);
        }

        // Degrees clockwise (on screen) from straight down, canvas y up.
        static float FromBottom(Vector2 v)
        {
            // Negating both parts and passing x first makes straight down 0°: left (-1, 0) gives
            // 90°, up gives 180°, and right gives -90°, which the next line turns into 270°.
            float a = MathF.Atan2(-v.X, -v.Y) * 180f / MathF.PI;
            return a < 0f ? a + 360f : a;
        }
    }

    // ---- linear fills, nine-slice, aspect ----

    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0f, 0f, 25f, 50f, 0f, 0f, 0.25f, 1f)]
    [InlineData(FillMethod.Horizontal, 1, 75f, 0f, 25f, 50f, 0.75f, 0f, 1f, 1f)]
    [InlineData(FillMethod.Vertical, 0, 0f, 0f, 100f, 12.5f, 0f, 0f, 1f, 0.25f)]
    [InlineData(FillMethod.Vertical, 1, 0f, 37.5f, 100f, 12.5f, 0f, 0.75f, 1f, 1f)]
    public void Linear_fill_cuts_the_rectangle_and_the_sprite_alike(FillMethod method, int origin, float x, float y, float w, float h, float fx0, float fy0, float fx1, float fy1)
    {
        // The second result holds the kept part of the sprite as left, bottom, right, top
        // fractions. A quarter filled from the right keeps x 75 to 100 and fractions 0.75 to 1, so
        // the picture is cut and not squeezed. Quarters are exact in binary, which allows exact
        // comparison.
        var cut = UiGeometry.LinearFill(new Rect(0f, 0f, 100f, 50f), method, origin, 0.25f, out var fraction);
        Assert.Equal(new Rect(x, y, w, h), cut);
        Assert.Equal(new Vector4(fx0, fy0, fx1, fy1), fraction);
    }

    [Theory]
    // rect w, h, border, expected column and row edges (relative to the rectangle)
    [InlineData(300f, 400f, 60f, 60f, 240f, 60f, 340f)] // room enough: borders kept
    [InlineData(100f, 400f, 60f, 50f, 50f, 50f, 350f)] // too narrow: all borders shrink by the same factor
    [InlineData(400f, 124f, UiSpriteArt.PillBorder, 62f, 338f, 62f, 62f)] // pill: ends of half the height
    public void Nine_slice_keeps_corners_round(float w, float h, float border, float x1, float x2, float y1, float y2)
    {
        // Each span receives four edges: start, end of the first border, start of the last border,
        // end. For 100 by 400 with border 60, two borders need 120, so the factor is 100 / 120 and
        // they become 50, in the height too, where 60 would have fitted. Uneven shrinking would
        // flatten the corners.
        Span<float> xs = stackalloc float[4];
        Span<float> ys = stackalloc float[4];
        UiGeometry.NineSlice(new Rect(10f, 20f, w, h), new Vector4(border), xs, ys);
        Assert.Equal([10f, 10f + x1, 10f + x2, 10f + w], xs.ToArray());
        Assert.Equal([20f, 20f + y1, 20f + y2, 20f + h], ys.ToArray());
    }

    [Fact]
    public void Preserved_aspect_is_centred_in_the_rectangle()
    {
        // The aspect is width over height. Aspect 1 in 100 by 30 is limited by the height, leaving
        // (100 - 30) / 2 = 35 on each side; aspect 5 in a 100 square is limited by the width and
        // becomes 20 high.
        Assert.Equal(new Rect(35f, 0f, 30f, 30f), UiGeometry.FitAspect(new Rect(0f, 0f, 100f, 30f), 1f));
        Assert.Equal(new Rect(0f, 40f, 100f, 20f), UiGeometry.FitAspect(new Rect(0f, 0f, 100f, 100f), 5f));
    }

    [Fact]
    public void Canvas_maps_into_the_letterbox_upside_down()
    {
        // Canvas y points up and window y points down, so the mapping flips as well as scales. The
        // top right corner lands at x = 1080 * 0.5 + 10 = 550 and y = 0.
        var m = UiGeometry.CanvasToWindow(0.5f, new Vector2(10f, 0f), 1920f);
        Assert.Equal(new Vector2(10f, 960f), Vector2.Transform(Vector2.Zero, m)); // bottom left of the canvas
        Assert.Equal(new Vector2(550f, 0f), Vector2.Transform(new Vector2(1080f, 1920f), m));
        // The scale must come out as a positive 0.5 even though the matrix mirrors y and has a
        // rotation applied before it.
        Assert.Equal(0.5f, UiGeometry.ScaleOf(Matrix3x2.CreateRotation(0.3f) * m), 4);
    }

    // ---- text layout (every character is half its size wide) ----

    private sealed class HalfWidth : IGlyphMetrics
    {
        /// <summary>
        /// At the default size 10 a regular character is 5 units wide, which the expected positions
        /// below rely on.
        /// </summary>
        public float Advance(int codepoint, bool bold, float size) => size * (bold ? 0.6f : 0.5f);
    }

    /// <summary>
    /// Parses the text as rich text and lays it out into a fresh TextLayout, so results of separate
    /// calls can be compared. The min and max sizes take effect when autoSize is on.
    /// </summary>
    private static TextLayout Lay(string text, Vector2 box, float size = 10f, TextAlignment alignment = TextAlignment.TopLeft, bool wrap = false,
        bool autoSize = false, float min = 5f, float max = 40f)
    {
        var layout = new TextLayout();
        UiTextLayout.Layout(RichText.Parse(text), new TextStyle(size, false, alignment, wrap, autoSize, min, max), box, new HalfWidth(), layout);
        return layout;
    }

    [Theory]
    [InlineData(TextAlignment.TopLeft, 0f, 0f)]
    [InlineData(TextAlignment.Top, 40f, 0f)]
    [InlineData(TextAlignment.TopRight, 80f, 0f)]
    [InlineData(TextAlignment.Left, 0f, 20f)]
    [InlineData(TextAlignment.Center, 40f, 20f)]
    [InlineData(TextAlignment.Right, 80f, 20f)]
    [InlineData(TextAlignment.BottomLeft, 0f, 40f)]
    [InlineData(TextAlignment.Bottom, 40f, 40f)]
    [InlineData(TextAlignment.BottomRight, 80f, 40f)]
    public void Text_sits_where_its_alignment_says(TextAlignment alignment, float x, float top)
    {
        // The text is 20 by 10 in a box of 100 by 50, leaving 80 and 40 units free: centring takes
        // half of each, right and bottom all of it. Top is measured downwards from the top of the
        // box.
        var layout = Lay("ABCD", new Vector2(100f, 50f), alignment: alignment);
        Assert.Equal(x, layout.Glyphs[0].X, 3);
        Assert.Equal(top, layout.Glyphs[0].Top, 3);
        Assert.Equal(x + 15f, layout.Glyphs[3].X, 3);
        Assert.Equal(new Vector2(20f, 10f), layout.Size);
    }

    [Fact]
    public void Wrapping_breaks_at_the_last_space_that_fits_and_centres_each_line()
    {
        // 45 units hold 9 characters of size 10
        var layout = Lay("AAAA BBBB CCCC", new Vector2(45f, 100f), alignment: TextAlignment.Top, wrap: true);
        Assert.Equal(2, layout.LineCount);
        var c = layout.Glyphs.First(g => g.Codepoint == 'C');
        Assert.Equal(10f * UiTextLayout.LineSpacing, c.Top, 3);
        Assert.Equal((45f - 20f) / 2f, c.X, 3); // "CCCC" alone, centred, no space counted
        Assert.All(layout.Glyphs.Where(g => g.Kind == LaidKind.Glyph), g => Assert.True(g.X + g.Advance <= 45.01f, $"{(char)g.Codepoint} at {g.X}"));
        Assert.Equal(45f, layout.Size.X, 3); // "AAAA BBBB"

        // A width of 25 holds five characters, so twelve split into 5, 5 and 2.
        var word = Lay("ABCDEFGHIJKL", new Vector2(25f, 100f), wrap: true);
        Assert.Equal(3, word.LineCount); // a word longer than the line breaks between characters
        Assert.Equal(1, Lay("AAAA BBBB CCCC", new Vector2(45f, 100f), wrap: false).LineCount);
    }

    [Fact]
    public void Line_breaks_stack_lines_and_mixed_sizes_share_a_baseline()
    {
        // The string holds a backslash followed by the letter n, not a newline character. The
        // break takes a place of its own in Glyphs, so B is at index 2.
        var lines = Lay("A\\nB", new Vector2(100f, 100f));
        Assert.Equal(2, lines.LineCount);
        Assert.Equal(10f * UiTextLayout.LineSpacing, lines.Glyphs[2].Top - lines.Glyphs[0].Top, 3);
        Assert.Equal(LaidKind.Break, lines.Glyphs[1].Kind);

        var mixed = Lay("B<size=20>C</size>", new Vector2(100f, 100f));
        var b = mixed.Glyphs[0];
        var c = mixed.Glyphs[1];
        // Top plus size times Ascent is the baseline, so the smaller B has to start lower than C.
        // The line is 5 + 10 = 15 wide and as high as its largest size.
        Assert.Equal(b.Top + b.Size * UiTextLayout.Ascent, c.Top + c.Size * UiTextLayout.Ascent, 3);
        Assert.Equal(20f, c.Size);
        Assert.Equal(5f, c.X, 3);
        Assert.Equal(new Vector2(15f, 20f), mixed.Size);
    }

    [Fact]
    public void Inline_sprites_take_their_room_in_the_line()
    {
        var layout = Lay("<sprite=3>5<sprite name=\"coin\">", new Vector2(100f, 20f));
        var sprite = layout.Glyphs[0];
        Assert.Equal(LaidKind.Sprite, sprite.Kind);
        Assert.Equal(3, sprite.SpriteIndex);
        // A sprite takes its scaled width plus a gap on both sides. The two sprites and the 5-unit
        // digit between them add up to the line's width.
        float advance = 10f * (UiTextLayout.SpriteScale + 2f * UiTextLayout.SpriteGap);
        Assert.Equal(advance, layout.Glyphs[1].X, 3);
        Assert.Equal("coin", layout.Glyphs[2].SpriteName);
        Assert.Equal(2f * advance + 5f, layout.Size.X, 3);
    }

    [Fact]
    public void Auto_size_picks_the_largest_size_that_fits()
    {
        // ten characters at size s are 5s wide: 100 units allow 20
        var fit = Lay("ABCDEFGHIJ", new Vector2(100f, 100f), autoSize: true, min: 5f, max: 40f);
        // The lower bound leaves room for a search that stops just short of the exact answer,
        // while the upper bound forbids overflowing the box.
        Assert.InRange(fit.FontSize, 19.9f, 20f);
        Assert.True(fit.Size.X <= 100.01f);
        Assert.Equal(40f, Lay("AB", new Vector2(100f, 100f), autoSize: true).FontSize); // room to spare: the maximum
        Assert.Equal(5f, Lay("ABCDEFGHIJKLMNOPQRSTUVWXYZ", new Vector2(20f, 100f), autoSize: true).FontSize); // never below the minimum
        Assert.Equal(12f, Lay("ABCDEFGHIJ", new Vector2(100f, 100f), size: 12f).FontSize); // off: the label's size
    }

    [Fact]
    public void Rich_colours_pass_to_their_glyphs_and_empty_text_lays_out_nothing()
    {
        var layout = Lay("a<color=#FF0000>b</color>", new Vector2(100f, 20f));
        // Null marks a glyph without a colour of its own.
        Assert.Null(layout.Glyphs[0].Color);
        Assert.Equal(Color.FromHex("#FF0000"), layout.Glyphs[1].Color);
        Assert.Empty(Lay("", new Vector2(100f, 20f)).Glyphs);
    }

    [Theory]
    [InlineData("57m<sprite=0>", true)]
    [InlineData("<sprite=0> 300", true)]
    [InlineData("A\\nB\nC\r\nD\rE F", true)]
    [InlineData("<SPRITE=12>x<sprite=3>", true)]
    [InlineData("<sprite=>", false)]
    [InlineData("<b>x</b> <sprite=1>", false)]
    [InlineData("x < y", false)]
    public void Texts_laid_out_from_their_string_match_their_parse(string text, bool simple)
    {
        // Thirty units hold six characters, and wrapping and centring are both on, so the longer
        // texts compare line breaking and alignment too.
        var style = new TextStyle(10f, false, TextAlignment.Center, true, false, 5f, 40f);
        var box = new Vector2(30f, 100f);
        var fast = new TextLayout();
        // The direct path takes plain text, line breaks and numbered sprites, and returns false
        // for other tags, a sprite without a number or a stray angle bracket. What it accepts must
        // give the same glyphs as parsing first. The same layout object is filled again below, so
        // leftovers from this call would show up there.
        Assert.Equal(simple, UiTextLayout.TryLayoutSimple(text, richText: true, style, box, new HalfWidth(), fast));
        if (simple) Assert.Equal(Laid(RichText.Parse(text)), fast.Glyphs);

        // without rich text every tag is text
        Assert.True(UiTextLayout.TryLayoutSimple(text, richText: false, style, box, new HalfWidth(), fast));
        var plain = new List<RichTextRun>();
        RichText.ParsePlain(text, plain);
        Assert.Equal(Laid(plain), fast.Glyphs);

        // The reference result: the given runs through the general Layout with the same style, box
        // and metrics, in a new TextLayout so it shares no list with the one under test.
        List<LaidGlyph> Laid(List<RichTextRun> runs)
        {
            var slow = new TextLayout();
            UiTextLayout.Layout(runs, style, box, new HalfWidth(), slow);
            return slow.Glyphs;
        }
    }

    // ---- sprites ----

    [Fact]
    public void Sprite_sets_give_the_coin_by_default_and_the_flag_for_distances()
    {
        // A null, empty or unknown set name falls back to the default set, but an index outside
        // the chosen set gives null instead of falling back. IsKnown tells an unknown name apart,
        // which NameAt hides.
        Assert.Equal("coin", UiSpriteSets.NameAt(null, 0));
        Assert.Equal("flag", UiSpriteSets.NameAt(UiSpriteSets.Distance, 0));
        Assert.Equal("lock", UiSpriteSets.NameAt("", SpriteNames.Inline.Lock));
        Assert.Equal("coin", UiSpriteSets.NameAt("no such set", 0));
        Assert.Null(UiSpriteSets.NameAt(UiSpriteSets.Distance, 1));
        Assert.Null(UiSpriteSets.NameAt(null, -1));
        Assert.True(UiSpriteSets.IsKnown("Distance"));
        Assert.False(UiSpriteSets.IsKnown("no such set"));
    }

    [Fact]
    public void Every_sprite_the_game_names_has_art()
    {
        var recipes = UiSpriteArt.All();
        var names = recipes.Select(s => s.Name).ToList();
        Assert.Equal(names.Count, names.Distinct().Count());

        // Reflection gathers the string constants, so a newly added one is checked without
        // touching this test. IsLiteral matches const fields, so a static readonly name would not
        // be picked up.
        var wanted = typeof(SpriteNames).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string))
            .Select(f => (string)f.GetRawConstantValue()!)
            .Concat(SpriteNames.Inline.Names)
            .ToList();
        // The car data names sprites of its own, outside SpriteNames, so they are added by hand.
        var data = CarSpeedData.GetDefaultCarSpeedData();
        wanted.AddRange([data._innerCircleSprites.red, data._innerCircleSprites.green, data._innerCircleSprites.blue,
            data._innerCircleSprites.yellow, data._upperArcImages.green, data._upperArcImages.yellow]);
        Assert.All(wanted, n => Assert.Contains(n, names));

        Assert.All(recipes.Where(s => s.BorderPixels > 0), s =>
        {
            // The borders must leave at least one pixel between them to stretch: a border of 10
            // needs a sprite at least 21 pixels wide and high.
            Assert.True(2 * s.BorderPixels < s.Width && 2 * s.BorderPixels < s.Height, s.Name);
            Assert.True(s.BorderUnits > 0f, s.Name);
        });
    }

    [Fact]
    public void The_race_distance_label_uses_the_distance_set()
    {
        using var game = new GameFixture();
        game.Frames(2);
        var display = EngineObject.FindFirstObjectByType<DisplayTotalDistance>(true);
        Assert.NotNull(display);
        // The set and the tag depend on each other: sprite 0 is the flag in the distance set but
        // the coin in the default one, so losing the set would put a coin beside the distance.
        Assert.Equal(UiSpriteSets.Distance, display!.placeToDisplayDistance!.SpriteSet);
        Assert.Contains("<sprite=0>", display.placeToDisplayDistance.Text);
    }

    /// <summary>
    /// Adds up the triangles between the centre and each pair of neighbouring edge points, as half
    /// the cross product. The absolute value makes both sweep directions count as positive; fewer
    /// than three points give 0.
    /// </summary>
    private static float FanArea(ReadOnlySpan<Vector2> fan)
    {
        float area = 0f;
        for (int i = 1; i + 1 < fan.Length; i++)
        {
            var a = fan[i] - fan[0];
            var b = fan[i + 1] - fan[0];
            area += MathF.Abs(a.X * b.Y - a.Y * b.X) * 0.5f;
        }

        return area;
    }

    /// <summary>
    /// Compares by distance with a small tolerance, since points computed from angles need not
    /// match the expected floats exactly.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
