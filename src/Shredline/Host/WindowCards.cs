using System.Numerics;
using Raylib_cs;
using Shredline.Game.Content;
using Shredline.Platform;
using Shredline.Render;
using RColor = Raylib_cs.Color;

namespace Shredline.Host;

/// <summary>
/// The window's own cards over the game, in the game's type and colours: the question before
/// quitting, with YES and NO buttons, the PAUSED sign while the window is in the background, the
/// loading look shown before the game has loaded, and the busy ring. Positions are in interface
/// canvas units (1080 x 1920, y down).
/// </summary>
public sealed class WindowCards
{
    private static readonly RColor Dim = new(10, 12, 30, 190), Card = new(27, 31, 59, 245), Gold = new(255, 201, 60, 255),
        Muted = new(201, 204, 224, 255), Yes = new(230, 57, 70, 255), No = new(46, 160, 90, 255), LoadingBack = new(18, 22, 44, 255);

    /// <summary>The quit card and its two buttons, in canvas units.</summary>
    public static readonly Rectangle QuitCard = new(90f, 700f, 900f, 520f),
        YesButton = new(150f, 1010f, 360f, 150f), NoButton = new(570f, 1010f, 360f, 150f);

    private readonly FontSet? fonts;

    public WindowCards(FontSet? fonts) => this.fonts = fonts;

    /// <summary>Which button of the quit card a point in canvas units falls on: true YES, false NO, null neither.</summary>
    public static bool? QuitButtonAt(Vector2 canvas)
    {
        if (Raylib.CheckCollisionPointRec(canvas, YesButton)) return true;
        if (Raylib.CheckCollisionPointRec(canvas, NoButton)) return false;
        return null;
    }

    public void DrawQuitQuestion(Letterbox box, Vector2 pointerCanvas)
    {
        Raylib.DrawRectangle(0, 0, box.WindowWidth, box.WindowHeight, Dim);
        DrawCard(box, QuitCard);
        float centre = QuitCard.X + QuitCard.Width / 2f;
        DrawText(box, GameTexts.Get(GameTexts.QuitQuestion), centre, QuitCard.Y + 80f, 84f, FontWeight.Bold, Gold);
        DrawText(box, GameTexts.Get(GameTexts.ProgressSaved), centre, QuitCard.Y + 200f, 50f, FontWeight.Regular, Muted);
        DrawButton(box, YesButton, GameTexts.Get(GameTexts.Yes), Yes, Raylib.CheckCollisionPointRec(pointerCanvas, YesButton));
        DrawButton(box, NoButton, GameTexts.Get(GameTexts.No), No, Raylib.CheckCollisionPointRec(pointerCanvas, NoButton));
    }

    public void DrawPaused(Letterbox box)
    {
        Raylib.DrawRectangle(0, 0, box.WindowWidth, box.WindowHeight, Dim);
        var card = new Rectangle(140f, 780f, 800f, 360f);
        DrawCard(box, card);
        float centre = card.X + card.Width / 2f;
        DrawText(box, GameTexts.Get(GameTexts.Paused), centre, card.Y + 70f, 110f, FontWeight.Bold, Gold);
        DrawText(box, GameTexts.Get(GameTexts.PausedHint), centre, card.Y + 230f, 50f, FontWeight.Regular, RColor.White);
    }

    /// <summary>The first thing the window shows, before anything has loaded: the game's backdrop and the busy ring.</summary>
    public static void DrawLoading(Letterbox box, float timeSeconds)
    {
        Raylib.ClearBackground(LoadingBack);
        DrawSpinner(box, new Vector2(Letterbox.CanvasWidth / 2f, Letterbox.CanvasHeight / 2f), 56f, Gold, timeSeconds);
    }

    /// <summary>A turning ring: a faint full circle under a bright arc that goes round once a second.</summary>
    public static void DrawSpinner(Letterbox box, Vector2 canvasCentre, float canvasRadius, RColor colour, float timeSeconds)
    {
        var c = box.CanvasToWindow(canvasCentre);
        float outer = box.CanvasToWindow(canvasRadius), inner = outer * 0.72f;
        Raylib.DrawRing(c, inner, outer, 0f, 360f, 48, new RColor(colour.R, colour.G, colour.B, (byte)60));
        float start = (timeSeconds * 360f) % 360f;
        Raylib.DrawRing(c, inner, outer, start, start + 100f, 24, colour);
    }

    private static void DrawCard(Letterbox box, Rectangle canvasRect)
    {
        var r = ToWindow(box, canvasRect);
        Raylib.DrawRectangleRounded(r, 0.18f, 12, Card);
        Raylib.DrawRectangleRoundedLinesEx(r, 0.18f, 12, box.CanvasToWindow(6f), Gold);
    }

    private void DrawButton(Letterbox box, Rectangle canvasRect, string text, RColor colour, bool hover)
    {
        var r = ToWindow(box, canvasRect);
        var fill = hover ? new RColor((byte)Math.Min(255, colour.R + 30), (byte)Math.Min(255, colour.G + 30), (byte)Math.Min(255, colour.B + 30), colour.A) : colour;
        Raylib.DrawRectangleRounded(r, 0.35f, 12, fill);
        Raylib.DrawRectangleRoundedLinesEx(r, 0.35f, 12, box.CanvasToWindow(4f), RColor.White);
        DrawText(box, text, canvasRect.X + canvasRect.Width / 2f, canvasRect.Y + (canvasRect.Height - 70f) / 2f, 70f, FontWeight.Bold, RColor.White);
    }

    /// <summary>A line of text centred on x, its top at y, in canvas units.</summary>
    public void DrawText(Letterbox box, string text, float centreX, float top, float canvasPx, FontWeight weight, RColor colour)
    {
        float px = box.CanvasToWindow(canvasPx);
        var at = box.CanvasToWindow(new Vector2(centreX, top));
        if (fonts is null)
        {
            int size = (int)px;
            Raylib.DrawText(text, (int)(at.X - Raylib.MeasureText(text, size) / 2f), (int)at.Y, size, colour);
            return;
        }
        var face = fonts.Pick(weight, px);
        var measured = Raylib.MeasureTextEx(face.Font, text, px, 0f);
        Raylib.DrawTextEx(face.Font, text, new Vector2(at.X - measured.X / 2f, at.Y), px, 0f, colour);
    }

    /// <summary>The width of a line of text as <see cref="DrawText"/> writes it, in canvas units.</summary>
    public float MeasureText(Letterbox box, string text, float canvasPx, FontWeight weight)
    {
        float px = box.CanvasToWindow(canvasPx);
        float width = fonts is null ? Raylib.MeasureText(text, (int)px) : Raylib.MeasureTextEx(fonts.Pick(weight, px).Font, text, px, 0f).X;
        return px > 0f ? width * canvasPx / px : 0f;
    }

    private static Rectangle ToWindow(Letterbox box, Rectangle canvasRect)
    {
        var topLeft = box.CanvasToWindow(new Vector2(canvasRect.X, canvasRect.Y));
        return new Rectangle(topLeft.X, topLeft.Y, box.CanvasToWindow(canvasRect.Width), box.CanvasToWindow(canvasRect.Height));
    }
}
