using System.Diagnostics;
using Raylib_cs;
using Shredline.Engine;
using Shredline.Engine.Looks;
using Shredline.Game.Camera;
using Shredline.Platform;

namespace Shredline.Host;

/// <summary>
/// Draws the loading screen's background: when a <see cref="LoadingBackdropLook"/> comes up, the frame
/// drawn so far (the last one of the old map) is read back from the window, blurred by the look's
/// <see cref="BlurScreenshot"/> and uploaded; while the look stays up, the blurred copy covers the
/// interface canvas. Nothing is read back while no loading screen is shown.
/// </summary>
public sealed class LoadingBackdrop : IDisposable
{
    private readonly List<LoadingBackdropLook> looks = new();
    private Texture2D texture;
    private bool hasTexture;
    private bool shown;
    private bool seenWithout;

    /// <summary>A loading screen that came up after the first frame (a map change) is on screen with its snapshot.</summary>
    public bool MapChangeShown { get; private set; }

    /// <summary>Call after the world and the interface are drawn, before the busy ring.</summary>
    public void Draw(Letterbox box)
    {
        Look.Collect(looks);
        if (looks.Count == 0)
        {
            shown = false;
            seenWithout = true;
            MapChangeShown = false;
            return;
        }
        if (!shown)
        {
            shown = true;
            Capture(looks[0], box);
        }
        if (!hasTexture) return;
        var topLeft = box.CanvasToWindow(System.Numerics.Vector2.Zero);
        var dest = new Rectangle(topLeft.X, topLeft.Y, box.CanvasToWindow(Letterbox.CanvasWidth), box.CanvasToWindow(Letterbox.CanvasHeight));
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), dest, System.Numerics.Vector2.Zero, 0f, Raylib_cs.Color.White);
        MapChangeShown = seenWithout;
    }

    private unsafe void Capture(LoadingBackdropLook look, Letterbox box)
    {
        var sw = Stopwatch.StartNew();
        Image frame = Raylib.LoadImageFromScreen();
        try
        {
            // Only the canvas, not the bars beside it; a HiDPI screen reads back at its own scale.
            float sx = frame.Width / (float)Math.Max(1, box.WindowWidth);
            var topLeft = box.CanvasToWindow(System.Numerics.Vector2.Zero);
            var crop = new Rectangle(MathF.Round(topLeft.X * sx), MathF.Round(topLeft.Y * sx),
                MathF.Round(box.CanvasToWindow(Letterbox.CanvasWidth) * sx), MathF.Round(box.CanvasToWindow(Letterbox.CanvasHeight) * sx));
            Raylib.ImageCrop(ref frame, crop);
            Raylib.ImageFormat(ref frame, PixelFormat.UncompressedR8G8B8A8);
            if (frame.Width <= 0 || frame.Height <= 0) return;
            var pixels = new ReadOnlySpan<byte>(frame.Data, frame.Width * frame.Height * 4);
            var blur = look.Blur;
            double readBack = sw.Elapsed.TotalMilliseconds;
            blur.CaptureBlurScreenshot(pixels, frame.Width, frame.Height);
            double blurred = sw.Elapsed.TotalMilliseconds - readBack;
            if (blur.texWidth <= 0 || blur.texHeight <= 0) return;
            Upload(blur);
            Log.Info($"Loading backdrop: {frame.Width} x {frame.Height} frame blurred to {blur.texWidth} x {blur.texHeight} in {sw.Elapsed.TotalMilliseconds:F1} ms (read back {readBack:F1} ms, blur {blurred:F1} ms).");
        }
        finally
        {
            Raylib.UnloadImage(frame);
        }
    }

    private unsafe void Upload(BlurScreenshot blur)
    {
        if (hasTexture && (texture.Width != blur.texWidth || texture.Height != blur.texHeight))
        {
            Raylib.UnloadTexture(texture);
            hasTexture = false;
        }
        fixed (byte* data = blur.OutputTexture)
        {
            if (!hasTexture)
            {
                var image = new Image { Data = data, Width = blur.texWidth, Height = blur.texHeight, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                texture = Raylib.LoadTextureFromImage(image);
                Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
                hasTexture = true;
            }
            else
            {
                Raylib.UpdateTexture(texture, data);
            }
        }
    }

    public void Dispose()
    {
        if (hasTexture) Raylib.UnloadTexture(texture);
        hasTexture = false;
    }
}
