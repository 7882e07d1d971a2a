namespace Shredline.Engine;

/// <summary>Size of the drawing surface in pixels and its density; the window host keeps it up to date.</summary>
public static class Screen
{
    /// <summary>The interface's reference size, in interface units.</summary>
    public const int ReferenceWidth = 1080, ReferenceHeight = 1920;

    public static int Width { get; set; } = ReferenceWidth;
    public static int Height { get; set; } = ReferenceHeight;
    public static float Dpi { get; set; } = 160f;

    /// <summary>The area not covered by notches or rounded corners, in pixels (x, y, width, height).</summary>
    public static (float X, float Y, float Width, float Height) SafeArea { get; set; } = (0, 0, ReferenceWidth, ReferenceHeight);

    /// <summary>Frame rate the host aims for; -1 for the platform default.</summary>
    public static int TargetFrameRate { get; set; } = 60;
}
