using System.Numerics;

namespace Shredline.Platform;

/// <summary>
/// Maps the fixed interface canvas (1080x1920 by default) into a window of any size: uniform scale,
/// centred, with bars on the sides or top and bottom when the shapes differ.
/// </summary>
public readonly struct Letterbox
{
    public const float CanvasWidth = 1080f;
    public const float CanvasHeight = 1920f;

    public Letterbox(int windowWidth, int windowHeight, float canvasWidth = CanvasWidth, float canvasHeight = CanvasHeight)
    {
        WindowWidth = Math.Max(1, windowWidth);
        WindowHeight = Math.Max(1, windowHeight);
        Canvas = new Vector2(canvasWidth, canvasHeight);
        Scale = MathF.Min(WindowWidth / canvasWidth, WindowHeight / canvasHeight);
        Offset = new Vector2((WindowWidth - canvasWidth * Scale) * 0.5f, (WindowHeight - canvasHeight * Scale) * 0.5f);
    }

    public int WindowWidth { get; }
    public int WindowHeight { get; }
    public Vector2 Canvas { get; }
    /// <summary>Window pixels per canvas unit.</summary>
    public float Scale { get; }
    /// <summary>Window pixel position of the canvas's top-left corner.</summary>
    public Vector2 Offset { get; }

    /// <summary>The canvas area in window pixels: x, y, width, height.</summary>
    public (int X, int Y, int Width, int Height) Viewport
    {
        get
        {
            int x = (int)MathF.Round(Offset.X);
            int y = (int)MathF.Round(Offset.Y);
            int w = (int)MathF.Round(Canvas.X * Scale);
            int h = (int)MathF.Round(Canvas.Y * Scale);
            return (x, y, Math.Max(1, Math.Min(w, WindowWidth - x)), Math.Max(1, Math.Min(h, WindowHeight - y)));
        }
    }

    public Vector2 CanvasToWindow(Vector2 canvas) => Offset + canvas * Scale;

    public Vector2 WindowToCanvas(Vector2 window) => (window - Offset) / Scale;

    public float CanvasToWindow(float length) => length * Scale;

    /// <summary>Whether a window pixel lies on the canvas rather than on a bar.</summary>
    public bool ContainsWindowPoint(Vector2 window)
    {
        Vector2 c = WindowToCanvas(window);
        return c.X >= 0 && c.Y >= 0 && c.X < Canvas.X && c.Y < Canvas.Y;
    }
}
