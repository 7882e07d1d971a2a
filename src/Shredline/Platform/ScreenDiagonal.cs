using Raylib_cs;

namespace Shredline.Platform;

/// <summary>
/// The window's diagonal in inches, from its size in pixels and the monitor's pixel density (its
/// pixels over its physical size), as the analytics ask for the tablet test. Null when the monitor
/// does not tell its physical size (then the machine counts as not a tablet).
/// </summary>
internal static class ScreenDiagonal
{
    private const double MillimetresPerInch = 25.4;

    public static double? WindowInches()
    {
        if (!Raylib.IsWindowReady()) return null;
        int monitor = Raylib.GetCurrentMonitor();
        double widthMm = Raylib.GetMonitorPhysicalWidth(monitor), heightMm = Raylib.GetMonitorPhysicalHeight(monitor);
        double widthPx = Raylib.GetMonitorWidth(monitor), heightPx = Raylib.GetMonitorHeight(monitor);
        if (widthMm <= 0 || heightMm <= 0 || widthPx <= 0 || heightPx <= 0) return null;
        double xdpi = widthPx / (widthMm / MillimetresPerInch), ydpi = heightPx / (heightMm / MillimetresPerInch);
        double w = Raylib.GetScreenWidth() / xdpi, h = Raylib.GetScreenHeight() / ydpi;
        return Math.Sqrt(h * h + w * w);
    }
}
