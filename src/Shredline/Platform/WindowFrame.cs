using Raylib_cs;

namespace Shredline.Platform;

/// <summary>What every window frame may need around its content: the letterbox bars and a screenshot.</summary>
public static class WindowFrame
{
    /// <summary>Black bars around the canvas when the window's shape differs from it.</summary>
    public static void DrawBars(Letterbox box)
    {
        (int x, int y, int w, int h) = box.Viewport;
        Color bar = new(8, 9, 12, 255);
        if (x > 0)
        {
            Raylib.DrawRectangle(0, 0, x, box.WindowHeight, bar);
            Raylib.DrawRectangle(x + w, 0, box.WindowWidth - x - w, box.WindowHeight, bar);
        }

        if (y > 0)
        {
            Raylib.DrawRectangle(0, 0, box.WindowWidth, y, bar);
            Raylib.DrawRectangle(0, y + h, box.WindowWidth, box.WindowHeight - y - h, bar);
        }
    }

    /// <summary>Saves what has been drawn so far in this frame as a PNG; false when it could not be written.</summary>
    public static unsafe bool SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        byte* pixels = Rlgl.ReadScreenPixels(w, h);
        Image image = new() { Data = pixels, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null)
        {
            Directory.CreateDirectory(folder);
        }

        bool ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        return ok;
    }
}
