/*
 * Registers sprite recipes whose painters build signed distance shapes and fill them onto an
 * SdfCanvas. Build calls AddPanelSprites after its own gauge and button entries and before the
 * inline icons; nothing is painted at that point, because a recipe only holds a delegate to run
 * later. The painters work from back to front, typically shadow, grown ink outline, body, then
 * detail, so the order of the Fill calls decides what stays visible. Their coordinates are largely
 * literal pixels chosen for the sizes given in the list, so a size and its painter have to change
 * together.
 */
using System.Numerics;
using Shredline.Game.Content;
using Shredline.Game.UI;
using Shredline.Render;
using static Shredline.Render.SdfCanvas;
using RColor = Raylib_cs.Color;

namespace Shredline.Host;

// The tutorials' hand and ripple, the settings and map icons, and the emoji faces.
public static partial class UiSpriteArt
{
    private static void AddPanelSprites(List<UiSpriteRecipe> list)
    {
        list.Add(new(SpriteNames.TutorialHand, 160, 200, TutorialHand));
        list.Add(new(SpriteNames.TouchRipple, 128, 128, c => Fill(c, Ring(Mid(c), 44f, 60f), White(1f))));
        list.Add(new(SpriteNames.IconSoundOn, 128, 128, c => IconSound(c, on: true)));
        list.Add(new(SpriteNames.IconSoundOff, 128, 128, c => IconSound(c, on: false)));
        list.Add(new(SpriteNames.IconVibrationOn, 128, 128, c => IconVibration(c, on: true)));
        list.Add(new(SpriteNames.IconVibrationOff, 128, 128, c => IconVibration(c, on: false)));
        list.Add(new(SpriteNames.IconQualityHigh, 128, 128, c => IconQuality(c, high: true)));
        list.Add(new(SpriteNames.IconQualityLow, 128, 128, c => IconQuality(c, high: false)));
        list.Add(new(SpriteNames.IconMap, 128, 128, IconMap));
        // The general emoji icon reuses the Fun face, so a change to that case alters two sprites.
        list.Add(new(SpriteNames.IconEmoji, 128, 128, c => EmojiFace(c, EmojiType.Fun)));
        // Walking the enum gives a new EmojiType its recipe without an edit here, but its features
        // still need a case in EmojiFace.
        foreach (var e in Enum.GetValues<EmojiType>())
        {
            // The lambda runs long after the loop has ended, so it captures this iteration's own
            // value.
            var kind = e;
            list.Add(new(SpriteNames.Emoji(kind), 128, 128, c => EmojiFace(c, kind)));
        }
    }

    // A white cartoon hand pointing up, its fingertip at the top centre, with a dark outline.
    private static void TutorialHand(SdfCanvas c)
    {
        // The radius of 17 puts the fingertip at y = 22 - 17 = 5, and the 5 pixel outline then
        // reaches y = 0. Moving the tip any higher would cut the outline at the canvas edge.
        Shape finger = Capsule(new Vector2(80f, 22f), new Vector2(80f, 100f), 17f);
        Shape palm = RoundedBox(new Vector2(92f, 140f), new Vector2(46f, 42f), 26f);
        Shape knuckles = Union(
            Capsule(new Vector2(104f, 104f), new Vector2(104f, 124f), 15f),
            Capsule(new Vector2(126f, 112f), new Vector2(126f, 130f), 14f));
        Shape thumb = Capsule(new Vector2(50f, 150f), new Vector2(38f, 118f), 15f);
        Shape cuff = RoundedBox(new Vector2(94f, 186f), new Vector2(40f, 12f), 5f);
        // The cuff stays out of this union because it has its own colour. Shadow and outline below
        // use hand and cuff together, so that no ink line separates them.
        Shape hand = Union(finger, palm, knuckles, thumb);
        Fill(c, Move(Grow(Union(hand, cuff), 6f), new Vector2(4f, 5f)), Black(0.35f), 5f);
        Fill(c, Grow(Union(hand, cuff), 5f), Ink);
        Fill(c, hand, Vertical(White(1f), White(0.86f), 10f, 180f));
        // Painted after the hand because the two overlap: the palm runs down to y = 182 and the
        // cuff starts at 174.
        Fill(c, cuff, Hex(0x3D8BFF));
        // Creases between the folded fingers and a nail on the pointing one.
        Fill(c, Capsule(new Vector2(93f, 112f), new Vector2(93f, 128f), 1.6f), Hex(0x9AA3B8));
        Fill(c, Capsule(new Vector2(115f, 118f), new Vector2(115f, 134f), 1.6f), Hex(0x9AA3B8));
        Fill(c, RoundedBox(new Vector2(80f, 20f), new Vector2(8f, 7f), 5f), Hex(0xE8ECF5));
    }

    private static void IconSound(SdfCanvas c, bool on)
    {
        Shape speaker = Union(RoundedBox(new Vector2(34f, 64f), new Vector2(12f, 16f), 3f), Polygon(new(40f, 48f), new(66f, 28f), new(66f, 100f), new(40f, 80f)));
        if (on)
        {
            // Distances are negative inside a shape, so 68 - p.X is a half-plane that keeps only x
            // > 68 and turns each ring into an arc opening away from the speaker.
            Shape waves = Union(
                Intersect(Ring(new Vector2(62f, 64f), 16f, 24f), p => 68f - p.X),
                Intersect(Ring(new Vector2(62f, 64f), 32f, 40f), p => 68f - p.X));
            // The shift of 12 moves the cut edge of the arcs from x = 68 to 80, clear of the
            // speaker's edge at 66. The outer arc ends at 62 + 40 + 12 = 114, which leaves room
            // for the 5 pixel outline.
            InkIcon(c, Union(speaker, Move(waves, new Vector2(12f, 0f))));
        }
        else
        {
            InkIcon(c, speaker);
            // Centred so that the outlines just meet: the cross begins at 92 - 21 = 71, and the
            // speaker ends at 66 + 5 = 71.
            Cross(c, new Vector2(92f, 64f));
        }
    }

    private static void IconVibration(SdfCanvas c, bool on)
    {
        // The screen is a real hole, set 4 pixels above the phone's centre, which leaves a frame
        // of 8 pixels at the top and 16 at the bottom. The outline also grows into the hole,
        // narrowing it from 28 to 18 pixels.
        Shape phone = Subtract(RoundedBox(new Vector2(64f, 64f), new Vector2(22f, 38f), 8f), RoundedBox(new Vector2(64f, 60f), new Vector2(14f, 26f), 3f));
        if (on)
        {
            Shape buzz = Union(
                Capsule(new Vector2(26f, 44f), new Vector2(26f, 84f), 4f), Capsule(new Vector2(14f, 52f), new Vector2(14f, 76f), 4f),
                Capsule(new Vector2(102f, 44f), new Vector2(102f, 84f), 4f), Capsule(new Vector2(114f, 52f), new Vector2(114f, 76f), 4f));
            InkIcon(c, Union(phone, buzz));
        }
        else
        {
            InkIcon(c, phone);
            // Lies over the phone's lower right corner, so it has to follow InkIcon.
            Cross(c, new Vector2(96f, 94f));
        }
    }

    private static void IconQuality(SdfCanvas c, bool high)
    {
        // A sun with its shadow for high, a flat grey sun for low.
        var o = new Vector2(58f, 56f);
        // One disc and eight rays, merged so that they share a single outline. InkIcon is not used
        // because its body is always white to grey.
        var rays = new Shape[9];
        rays[0] = Circle(o, 20f);
        for (int i = 0; i < 8; i++)
        {
            // Steps of 45°; with y down, i = 1 points to the lower right and i = 2 straight down.
            float a = MathF.Tau * i / 8f;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // A ray starts at 28 - 4.5 = 23.5 from the centre, leaving a 3.5 pixel gap to the disc
            // that the 5 pixel outline fills with ink.
            rays[i + 1] = Capsule(o + d * 28f, o + d * 38f, 4.5f);
        }
        Shape sun = Union(rays);
        Fill(c, Move(Grow(sun, 5f), new Vector2(0f, 4f)), Black(0.35f), 4f);
        Fill(c, Grow(sun, 5f), Ink);
        Fill(c, sun, high ? Vertical(Hex(0xFFE27A), Hex(0xF2A20F), 18f, 96f) : Vertical(White(0.75f), White(0.55f), 18f, 96f));
        if (high) Fill(c, Ellipse(new Vector2(86f, 108f), new Vector2(30f, 8f)), Black(0.55f), 3f);
    }

    private static void IconMap(SdfCanvas c)
    {
        // A folded map with a pin.
        Shape sheet = Polygon(new(16f, 36f), new(44f, 24f), new(84f, 36f), new(112f, 24f), new(112f, 96f), new(84f, 108f), new(44f, 96f), new(16f, 108f));
        Fill(c, Move(Grow(sheet, 5f), new Vector2(0f, 4f)), Black(0.35f), 4f);
        Fill(c, Grow(sheet, 5f), Ink);
        Fill(c, sheet, Vertical(Hex(0x9CF5C4), Hex(0x3DDC84), 24f, 108f));
        // Shades the panel between the folds at x = 44 and x = 84. Its corners repeat those of the
        // sheet, so both polygons must move together.
        Fill(c, Polygon(new(44f, 24f), new(84f, 36f), new(84f, 108f), new(44f, 96f)), Hex(0x2FB36A, 0.6f));
        Fill(c, Capsule(new Vector2(30f, 84f), new Vector2(98f, 52f), 3f), Hex(0xFFFFFF, 0.85f));
        // The triangle's upper corners lie 12 pixels from the axis, where the circle is about 12.6
        // wide on each side, so head and point join without a step. The pin covers the route line
        // painted before it.
        Shape pin = Union(Circle(new Vector2(68f, 48f), 14f), Polygon(new(56f, 54f), new(80f, 54f), new(68f, 76f)));
        Fill(c, Grow(pin, 4f), Ink);
        Fill(c, pin, Hex(0xFF5A5F));
        Fill(c, Circle(new Vector2(68f, 47f), 5f), White(1f));
    }

    private static void Cross(SdfCanvas c, Vector2 at)
    {
        // Reaches 12 + 5 pixels from the centre, and 21 with its outline, so the centre must stay
        // at least that far from the canvas edge.
        Shape x = Union(Capsule(at + new Vector2(-12f, -12f), at + new Vector2(12f, 12f), 5f), Capsule(at + new Vector2(-12f, 12f), at + new Vector2(12f, -12f), 5f));
        Fill(c, Grow(x, 4f), Ink);
        Fill(c, x, Hex(0xFF5A5F));
    }

    // A round yellow face; each emoji has its own eyes and mouth.
    private static void EmojiFace(SdfCanvas c, EmojiType kind)
    {
        var o = Mid(c);
        RColor dark = Hex(0x5A3300);
        Fill(c, Move(Circle(o, 56f), new Vector2(0f, 4f)), Black(0.35f), 5f);
        Fill(c, Circle(o, 57f), Hex(0x6B3A00));
        Fill(c, Circle(o, 53f), Radial(o + new Vector2(-14f, -18f), 70f, Hex(0xFFE680), Hex(0xF4A60C)));
        // Eyes mirror each other 18 pixels either side of x = 64. These and the mouths are fixed
        // for a 128 pixel canvas, although the face itself follows its middle.
        var le = new Vector2(46f, 52f);
        var re = new Vector2(82f, 52f);
        // There is no default case: a kind without a branch gets the bare yellow face.
        switch (kind)
        {
            case EmojiType.Fun:
                Eyes(c, le, re, dark);
                Fill(c, Intersect(Ring(new Vector2(64f, 70f), 18f, 24f), p => p.Y - 74f), dark);
                break;
            case EmojiType.BigFun:
                ClosedEyes(c, le, re, dark, happy: true);
                // Keeps the part of the circle below y = 72, an open mouth with a flat top that
                // reaches down to y = 96.
                Fill(c, Intersect(Circle(new Vector2(64f, 70f), 26f), p => 72f - p.Y), Hex(0x7A1E12));
                Fill(c, Intersect(Circle(new Vector2(64f, 70f), 26f), Intersect(p => 72f - p.Y, p => p.Y - 86f)), Hex(0xFF6F7D));
                break;
            case EmojiType.Lol:
                ClosedEyes(c, le, re, dark, happy: true);
                Fill(c, Intersect(Circle(new Vector2(64f, 68f), 30f), p => 70f - p.Y), Hex(0x7A1E12));
                Tear(c, new Vector2(24f, 62f));
                Tear(c, new Vector2(104f, 62f));
                break;
            case EmojiType.Tongue:
                Eyes(c, le, re, dark);
                Fill(c, Capsule(new Vector2(46f, 80f), new Vector2(82f, 80f), 4f), dark);
                // Starts at y = 80, the middle of the mouth line, and covers its lower half so
                // that the tongue seems to hang out of it.
                Fill(c, Union(RoundedBox(new Vector2(70f, 90f), new Vector2(10f, 10f), 9f), Circle(new Vector2(70f, 98f), 10f)), Hex(0xFF6F7D));
                break;
            case EmojiType.Glasses:
                // No eyes are drawn, since the lenses cover their place. The bar bridges the 6
                // pixel gap between the lenses, from x = 61 to 67.
                Fill(c, Union(RoundedBox(le + new Vector2(-2f, 2f), new Vector2(17f, 11f), 7f), RoundedBox(re + new Vector2(2f, 2f), new Vector2(17f, 11f), 7f),
                    Capsule(new Vector2(26f, 50f), new Vector2(102f, 50f), 3f)), Hex(0x14161C));
                Fill(c, Capsule(le + new Vector2(-8f, -2f), le + new Vector2(0f, -2f), 2.5f), White(1f, 0.6f));
                Fill(c, Intersect(Ring(new Vector2(64f, 68f), 20f, 25f), p => p.Y - 78f), dark);
                break;
            case EmojiType.Sad:
                Eyes(c, le + new Vector2(0f, 4f), re + new Vector2(0f, 4f), dark);
                Fill(c, Intersect(Ring(new Vector2(64f, 104f), 16f, 21f), p => 98f - p.Y), dark);
                break;
            case EmojiType.Scared:
                Fill(c, Circle(le, 11f), White(1f));
                Fill(c, Circle(re, 11f), White(1f));
                Fill(c, Circle(le, 5f), dark);
                Fill(c, Circle(re, 5f), dark);
                Fill(c, Ellipse(new Vector2(64f, 90f), new Vector2(12f, 15f)), Hex(0x7A1E12));
                // The brows' inner ends are at y = 30 and the outer ones at 34, so they rise
                // towards the middle.
                Fill(c, Capsule(new Vector2(34f, 34f), new Vector2(52f, 30f), 3f), dark);
                Fill(c, Capsule(new Vector2(76f, 30f), new Vector2(94f, 34f), 3f), dark);
                break;
            case EmojiType.SmileCry:
                ClosedEyes(c, le, re, dark, happy: false);
                Fill(c, Intersect(Ring(new Vector2(64f, 70f), 18f, 23f), p => p.Y - 76f), dark);
                Tear(c, new Vector2(40f, 72f));
                break;
        }
    }

    private static void Eyes(SdfCanvas c, Vector2 l, Vector2 r, RColor colour)
    {
        Fill(c, Ellipse(l, new Vector2(6f, 9f)), colour);
        Fill(c, Ellipse(r, new Vector2(6f, 9f)), colour);
    }

    private static void ClosedEyes(SdfCanvas c, Vector2 l, Vector2 r, RColor colour, bool happy)
    {
        float dy = happy ? 4f : -2f;
        Fill(c, Intersect(Ring(l + new Vector2(0f, dy), 7f, 11f), happy ? p => l.Y + 2f - p.Y : p => p.Y - l.Y), colour);
        Fill(c, Intersect(Ring(r + new Vector2(0f, dy), 7f, 11f), happy ? p => r.Y + 2f - p.Y : p => p.Y - r.Y), colour);
    }

    private static void Tear(SdfCanvas c, Vector2 at)
    {
        // The point is 10 pixels above the given position and the round end 17 below, so the
        // position is not the drop's centre. The gradient below spans the same 27 pixels.
        Shape drop = Union(Circle(at + new Vector2(0f, 8f), 9f), Polygon(at + new Vector2(-8f, 6f), at + new Vector2(8f, 6f), at + new Vector2(0f, -10f)));
        Fill(c, Grow(drop, 2f), Hex(0x1E6FD9));
        Fill(c, drop, Vertical(Hex(0xA8DCFF), Hex(0x3D9BFF), at.Y - 10f, at.Y + 17f));
    }
}
