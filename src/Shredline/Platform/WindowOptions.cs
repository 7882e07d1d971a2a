namespace Shredline.Platform;

/// <summary>How the desktop window is opened. Defaults give the portrait 540x960 game window.</summary>
public sealed class WindowOptions
{
    public string Title { get; set; } = "Shredline";
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
    public int MinWidth { get; set; } = 270;
    public int MinHeight { get; set; } = 480;
    public bool Resizable { get; set; } = true;
    public bool VSync { get; set; } = true;
    /// <summary>
    /// Ask for 4x multisampling; null decides by the OpenGL renderer: on for a hardware one, off for a
    /// software one, which pays for it per pixel.
    /// </summary>
    public bool? Msaa { get; set; }
    public bool Fullscreen { get; set; }
    /// <summary>Frame cap; 0 runs uncapped (used when measuring frame times).</summary>
    public int TargetFps { get; set; } = 60;
    /// <summary>Raylib's own log lines below this level are dropped.</summary>
    public Raylib_cs.TraceLogLevel LogLevel { get; set; } = Raylib_cs.TraceLogLevel.Warning;
}
