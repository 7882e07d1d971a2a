using Raylib_cs;

namespace Shredline.Render;

/// <summary>
/// The interface fonts: DejaVu Sans and DejaVu Sans Bold from the system, each rasterised at a few sizes so
/// text stays crisp at any window scale. Without them, raylib's built-in font stands in.
/// </summary>
public sealed class FontSet : IDisposable
{
    /// <summary>Raster sizes in pixels; drawing picks the smallest that is not much smaller than needed.</summary>
    public static readonly int[] RasterSizes = { 28, 56, 112 };

    private static readonly string[] SearchFolders =
    {
        "/usr/share/fonts/truetype/dejavu",
        "/usr/share/fonts/TTF",
        "/usr/share/fonts/dejavu",
        "/usr/share/fonts/dejavu-sans-fonts",
        "/usr/share/fonts/truetype",
        "/usr/local/share/fonts",
        "/Library/Fonts",
        "C:\\Windows\\Fonts",
    };

    private readonly FontFace[] regular;
    private readonly FontFace[] bold;

    private FontSet(FontFace[] regular, FontFace[] bold, bool fallback, string description)
    {
        this.regular = regular;
        this.bold = bold;
        IsFallback = fallback;
        Description = description;
    }

    /// <summary>True when the built-in font is used because no TTF was found.</summary>
    public bool IsFallback { get; }

    /// <summary>Which files were loaded, for the log.</summary>
    public string Description { get; }

    /// <summary>The codepoints rasterised: printable ASCII, Latin-1 and a few typographic marks.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++)
        {
            list.Add(c);
        }

        for (int c = 160; c < 256; c++)
        {
            list.Add(c);
        }

        // Latin Extended-A: the consent notice's Polish, Czech and other central European letters.
        for (int c = 0x100; c < 0x180; c++)
        {
            list.Add(c);
        }

        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2191, 0x2193, 0x2605 });
        return list.ToArray();
    }

    /// <summary>Finds DejaVu Sans (or Bold) in the usual system font folders; null when absent.</summary>
    public static string? FindSystemFont(bool bold)
    {
        string file = bold ? "DejaVuSans-Bold.ttf" : "DejaVuSans.ttf";
        foreach (string folder in SearchFolders)
        {
            string path = Path.Combine(folder, file);
            if (File.Exists(path))
            {
                return path;
            }
        }

        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        foreach (string sub in new[] { ".local/share/fonts", ".fonts" })
        {
            string path = Path.Combine(home, sub, file);
            if (File.Exists(path))
            {
                return path;
            }
        }

        return null;
    }

    /// <summary>
    /// Loads the fonts (a window must be open). With an explicit font file that is missing or unreadable,
    /// fails with a message; without one, falls back to the built-in font when DejaVu Sans is absent.
    /// </summary>
    public static bool TryLoad(string? explicitRegular, string? explicitBold, out FontSet? set, out string error)
    {
        set = null;
        error = string.Empty;
        string? regularPath = explicitRegular;
        string? boldPath = explicitBold;
        if (regularPath is not null && !File.Exists(regularPath))
        {
            error = $"Font file not found: {regularPath}";
            return false;
        }

        if (boldPath is not null && !File.Exists(boldPath))
        {
            error = $"Font file not found: {boldPath}";
            return false;
        }

        regularPath ??= FindSystemFont(false);
        boldPath ??= FindSystemFont(true) ?? regularPath;
        if (regularPath is null)
        {
            set = Fallback();
            return true;
        }

        int[] codepoints = Codepoints();
        FontFace[]? reg = LoadSizes(regularPath, codepoints);
        FontFace[]? bol = boldPath is null ? reg : LoadSizes(boldPath, codepoints);
        if (reg is null || bol is null)
        {
            Unload(reg);
            Unload(bol);
            if (explicitRegular is not null || explicitBold is not null)
            {
                error = $"Font file could not be read as a TrueType font: {(reg is null ? regularPath : boldPath)}";
                return false;
            }

            set = Fallback();
            return true;
        }

        set = new FontSet(reg, bol, false, boldPath == regularPath ? regularPath : $"{regularPath}, {boldPath}");
        return true;
    }

    /// <summary>The face to draw at a pixel size.</summary>
    public FontFace Pick(FontWeight weight, float pixelSize)
    {
        FontFace[] faces = weight == FontWeight.Bold ? bold : regular;
        for (int i = 0; i < faces.Length; i++)
        {
            if (faces[i].BaseSize >= pixelSize * 0.85f)
            {
                return faces[i];
            }
        }

        return faces[^1];
    }

    public void Dispose()
    {
        Unload(regular);
        if (!ReferenceEquals(bold, regular))
        {
            Unload(bold);
        }
    }

    private static FontSet Fallback()
    {
        var face = new FontFace(Raylib.GetFontDefault(), owned: false);
        var faces = new[] { face };
        return new FontSet(faces, faces, true, "raylib built-in font (DejaVu Sans not found)");
    }

    private static FontFace[]? LoadSizes(string path, int[] codepoints)
    {
        var faces = new FontFace[RasterSizes.Length];
        for (int i = 0; i < RasterSizes.Length; i++)
        {
            Font font = Raylib.LoadFontEx(path, RasterSizes[i], codepoints, codepoints.Length);
            if (!Raylib.IsFontValid(font) || font.GlyphCount <= 0 || font.Texture.Id == Raylib.GetFontDefault().Texture.Id)
            {
                for (int j = 0; j < i; j++)
                {
                    Raylib.UnloadFont(faces[j].Font);
                }

                return null;
            }

            // Faces are picked close to the drawn size, so plain bilinear filtering is enough (and cheaper).
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            faces[i] = new FontFace(font, owned: true);
        }

        return faces;
    }

    private static void Unload(FontFace[]? faces)
    {
        if (faces is null)
        {
            return;
        }

        foreach (FontFace f in faces)
        {
            if (f.Owned)
            {
                Raylib.UnloadFont(f.Font);
            }
        }
    }
}
