using System.Diagnostics;

namespace Shredline.Game.Platform;

/// <summary>
/// The system browser: xdg-open on Linux, open on macOS, the URL protocol handler on Windows. The
/// address goes to the program as one argument, never through a shell, and only http and https
/// addresses are opened.
/// </summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    public bool Open(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || !HttpRemoteConfigSource.IsWebAddress(uri))
        {
            Log.Warning($"Not opening '{url}': only http and https addresses are opened.");
            return false;
        }
        var start = StartInfo(uri.AbsoluteUri);
        try
        {
            using var p = Process.Start(start);
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning($"Could not open '{uri.AbsoluteUri}' with {start.FileName}: {e.Message}");
            return false;
        }
    }

    /// <summary>The program and its single argument that open the address on this system.</summary>
    public static ProcessStartInfo StartInfo(string address)
    {
        var start = new ProcessStartInfo { UseShellExecute = false, RedirectStandardOutput = false };
        if (OperatingSystem.IsWindows())
        {
            start.FileName = "rundll32.exe";
            start.ArgumentList.Add("url.dll,FileProtocolHandler");
        }
        else
        {
            start.FileName = OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        }
        start.ArgumentList.Add(address);
        return start;
    }
}
