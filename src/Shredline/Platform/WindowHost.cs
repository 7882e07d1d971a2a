using System.Numerics;
using Raylib_cs;

namespace Shredline.Platform;

/// <summary>
/// Owns the desktop window: opens it with the requested flags, keeps the minimum size, toggles fullscreen
/// on F11 and maps the pointer into interface canvas coordinates. Opening never throws: a missing display,
/// a missing native library or an OpenGL context that cannot be created come back as a readable message.
/// </summary>
public sealed class WindowHost : IDisposable
{
    private bool open;

    private WindowHost(WindowOptions options)
    {
        Options = options;
        open = true;
    }

    public WindowOptions Options { get; }

    public bool IsOpen => open;

    /// <summary>The OpenGL renderer's name as the driver gives it; empty when it could not be read.</summary>
    public string Renderer { get; private init; } = "";

    /// <summary>Whether the window was opened with multisampling.</summary>
    public bool AntiAliasing { get; private init; }

    public int Width => Raylib.GetScreenWidth();

    public int Height => Raylib.GetScreenHeight();

    /// <summary>The interface canvas fitted into the current window size.</summary>
    public Letterbox Letterbox => new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    /// <summary>True once the user closed the window.</summary>
    public bool ShouldClose => Raylib.WindowShouldClose();

    public bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();

    /// <summary>The pointer in canvas coordinates (may lie outside the canvas, on a bar).</summary>
    public Vector2 PointerCanvasPosition => Letterbox.WindowToCanvas(Raylib.GetMousePosition());

    /// <summary>
    /// Opens the window. Returns false with a message for the user when that is not possible; nothing
    /// has to be closed then.
    /// </summary>
    public static bool TryOpen(WindowOptions options, out WindowHost? host, out string error)
    {
        ArgumentNullException.ThrowIfNull(options);
        host = null;
        error = string.Empty;

        if (OperatingSystem.IsLinux()
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            error = "Cannot open the game window: no display (DISPLAY is not set). "
                + "Run it on a desktop session, or under xvfb-run for a virtual one.";
            return false;
        }

        if (!GlProbe.CanCreateContext(out string glError, out string renderer))
        {
            error = "Cannot open the game window: " + glError + ".";
            return false;
        }

        bool msaa = options.Msaa ?? !GlProbe.IsSoftwareRenderer(renderer);

        try
        {
            Raylib.SetTraceLogLevel(options.LogLevel);
            ConfigFlags flags = 0;
            if (options.Resizable)
            {
                flags |= ConfigFlags.ResizableWindow;
            }

            if (options.VSync)
            {
                flags |= ConfigFlags.VSyncHint;
            }

            if (msaa)
            {
                flags |= ConfigFlags.Msaa4xHint;
            }

            Raylib.SetConfigFlags(flags);
            int width = Math.Max(options.Width, options.MinWidth);
            int height = Math.Max(options.Height, options.MinHeight);
            Raylib.InitWindow(width, height, options.Title);
        }
        catch (DllNotFoundException e)
        {
            error = "Cannot open the game window: the raylib native library could not be loaded (" + e.Message + ").";
            return false;
        }
        catch (EntryPointNotFoundException e)
        {
            error = "Cannot open the game window: the raylib native library does not match (" + e.Message + ").";
            return false;
        }

        if (!Raylib.IsWindowReady())
        {
            error = "Cannot open the game window: the display refused an OpenGL 3.3 context. "
                + "Check the graphics driver (Mesa's libgl1-mesa-dri provides a software one).";
            return false;
        }

        Raylib.SetWindowMinSize(options.MinWidth, options.MinHeight);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(Math.Max(0, options.TargetFps));
        host = new WindowHost(options) { Renderer = renderer, AntiAliasing = msaa };
        if (options.Fullscreen)
        {
            host.ToggleFullscreen();
        }

        return true;
    }

    /// <summary>Per-frame window keys: F11 toggles fullscreen.</summary>
    public void HandleShortcuts()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11))
        {
            ToggleFullscreen();
        }
    }

    /// <summary>Switches between the window and a borderless window that covers the monitor.</summary>
    public void ToggleFullscreen()
    {
        Raylib.ToggleBorderlessWindowed();
    }

    public void Dispose()
    {
        if (open)
        {
            open = false;
            Raylib.CloseWindow();
        }
    }
}
