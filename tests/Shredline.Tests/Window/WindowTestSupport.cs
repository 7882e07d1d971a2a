using System.Diagnostics;
using System.Text;
using Xunit.Abstractions;

namespace Shredline.Tests.Window;

/// <summary>What a window run printed and how it ended.</summary>
internal sealed record WindowRun(int ExitCode, string StandardOutput, string StandardError, bool TimedOut);

/// <summary>
/// Support for tests that start the real game window: finds a display (an existing DISPLAY, or xvfb-run for
/// a virtual one), runs the executable under it with a time limit, and says why a test must be skipped when
/// neither is there.
/// </summary>
internal static class WindowTestSupport
{
    /// <summary>The virtual screen given to xvfb-run: big enough for the 540x960 window, 24-bit colour.</summary>
    public const string XvfbScreen = "-screen 0 1280x1024x24";

    /// <summary>
    /// The test group of every test that opens a real window: they run one at a time, after the rest, so
    /// that software GL and the virtual displays do not fight over the processor.
    /// </summary>
    public const string Collection = "Window";

    /// <summary>True when a display server is already reachable through DISPLAY or WAYLAND_DISPLAY.</summary>
    public static bool HasDisplay =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>The full path of xvfb-run on the PATH, or null.</summary>
    public static string? XvfbRun => FindOnPath("xvfb-run");

    /// <summary>
    /// Null when a window test can run here; otherwise the reason to skip it, for the test's output.
    /// </summary>
    public static string? SkipReason()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            return null;
        }

        if (HasDisplay || XvfbRun is not null)
        {
            return null;
        }

        return "window test skipped: no DISPLAY and no xvfb-run on the PATH (apt-get install xvfb xauth, or run .ci/run)";
    }

    /// <summary>
    /// Runs a program where it can open a window: directly when a display exists, else under xvfb-run with
    /// its own server. The program is killed (with its children) when it outlives the timeout.
    /// </summary>
    public static WindowRun Run(string fileName, IReadOnlyList<string> arguments, TimeSpan timeout, string? workingDirectory = null)
    {
        // A virtual display that failed to come up is the machine's fault, not the game's: try another one.
        WindowRun run = RunOnce(fileName, arguments, timeout, workingDirectory);
        for (int attempt = 1; attempt < 3 && DisplayFailed(run); attempt++)
            run = RunOnce(fileName, arguments, timeout, workingDirectory);
        return run;
    }

    private static bool DisplayFailed(WindowRun run) =>
        run.ExitCode != 0 && (run.StandardError.Contains("Failed to open display", StringComparison.Ordinal)
            || run.StandardOutput.Contains("Failed to open display", StringComparison.Ordinal)
            || run.StandardError.Contains("xvfb-run: error", StringComparison.Ordinal));

    private static WindowRun RunOnce(string fileName, IReadOnlyList<string> arguments, TimeSpan timeout, string? workingDirectory)
    {
        var start = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory ?? Environment.CurrentDirectory,
        };

        string? xvfb = HasDisplay || !OperatingSystem.IsLinux() ? null : XvfbRun;
        if (xvfb is not null)
        {
            // -a alone starts looking for a free display at :99, and two runs started together can pick the
            // same one (the second server then fails and its client talks to the first, which may go away);
            // a random starting point keeps parallel test runs apart.
            start.FileName = xvfb;
            start.ArgumentList.Add("-a");
            start.ArgumentList.Add("-n");
            start.ArgumentList.Add(Random.Shared.Next(100, 30000).ToString(System.Globalization.CultureInfo.InvariantCulture));
            start.ArgumentList.Add("-s");
            start.ArgumentList.Add(XvfbScreen);
            start.ArgumentList.Add(fileName);
        }
        else
        {
            start.FileName = fileName;
        }

        foreach (string a in arguments)
        {
            start.ArgumentList.Add(a);
        }

        using var process = new Process { StartInfo = start };
        var output = new StringBuilder();
        var error = new StringBuilder();
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) { lock (output) { output.AppendLine(e.Data); } } };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) { lock (error) { error.AppendLine(e.Data); } } };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        bool finished = process.WaitForExit((int)Math.Min(int.MaxValue, timeout.TotalMilliseconds));
        if (!finished)
        {
            try
            {
                process.Kill(entireProcessTree: true);
            }
            catch (InvalidOperationException)
            {
                // It ended on its own in the meantime.
            }

            process.WaitForExit();
        }
        else
        {
            process.WaitForExit();
        }

        lock (output)
        {
            lock (error)
            {
                return new WindowRun(finished ? process.ExitCode : -1, output.ToString(), error.ToString(), !finished);
            }
        }
    }

    /// <summary>The repository root (the folder holding Shredline.sln), searched upwards from the test's folder.</summary>
    public static string? FindRepositoryRoot()
    {
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Shredline.sln")))
            {
                return d.FullName;
            }
        }

        return null;
    }

    /// <summary>
    /// The built game (Shredline.dll) of the same configuration as the tests, or null when it has not been
    /// built. Start it with the dotnet host: <c>Run("dotnet", [path, ...])</c>.
    /// </summary>
    public static string? FindGameAssembly()
    {
        string? root = FindRepositoryRoot();
        if (root is null)
        {
            return null;
        }

        string configuration = new DirectoryInfo(AppContext.BaseDirectory).Parent?.Name ?? "Debug";
        string[] candidates =
        {
            Path.Combine(root, "src", "Shredline", "bin", configuration, "net10.0", "Shredline.dll"),
            Path.Combine(root, "src", "Shredline", "bin", "Debug", "net10.0", "Shredline.dll"),
            Path.Combine(root, "src", "Shredline", "bin", "Release", "net10.0", "Shredline.dll"),
        };
        foreach (string c in candidates)
        {
            if (File.Exists(c))
            {
                return c;
            }
        }

        return null;
    }

    public static string? FindOnPath(string name)
    {
        string? path = Environment.GetEnvironmentVariable("PATH");
        if (string.IsNullOrEmpty(path))
        {
            return null;
        }

        foreach (string dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(dir, name);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }
}

/// <summary>
/// The start every window test shares: it is skipped when no display can be had (and fails in CI, where
/// the packages are installed first), the game must be built, and it gets a folder of its own (deleted
/// at the end) whose data folder keeps the game's progress.
/// </summary>
internal sealed class WindowGame : IDisposable
{
    private readonly ITestOutputHelper output;

    private WindowGame(ITestOutputHelper output, string game)
    {
        this.output = output;
        Game = game;
        Folder = Path.Combine(Path.GetTempPath(), "shredline-window-" + Guid.NewGuid().ToString("N", System.Globalization.CultureInfo.InvariantCulture));
        Directory.CreateDirectory(DataDir);
    }

    /// <summary>The built game (Shredline.dll), started with the dotnet host.</summary>
    public string Game { get; }

    /// <summary>The test's own folder.</summary>
    public string Folder { get; }

    /// <summary>The data folder the game runs on (created empty).</summary>
    public string DataDir => Path.Combine(Folder, "data");

    /// <summary>The test's game, or null when it cannot run here (the reason is in the test's output).</summary>
    public static WindowGame? Open(ITestOutputHelper output)
    {
        if (WindowTestSupport.SkipReason() is { } reason)
        {
            Assert.True(Environment.GetEnvironmentVariable("CI") is null, reason);
            output.WriteLine(reason);
            return null;
        }
        string? game = WindowTestSupport.FindGameAssembly();
        Assert.True(game is not null, "the game executable is not built");
        return new WindowGame(output, game!);
    }

    /// <summary>
    /// Runs the game in its window on the data folder with the arguments, and returns the screenshot it
    /// took when it quit; the game must quit by itself, with exit code 0, at the window's default size.
    /// </summary>
    public PngImage Screenshot(TimeSpan timeout, params string[] arguments)
    {
        string shot = Path.Combine(Folder, "shot-" + Guid.NewGuid().ToString("N", System.Globalization.CultureInfo.InvariantCulture) + ".png");
        var run = WindowTestSupport.Run("dotnet", [Game, .. arguments, "--screenshot", shot, "--data-dir", DataDir], timeout);
        output.WriteLine(run.StandardError);
        Assert.False(run.TimedOut, "the game did not quit by itself");
        Assert.Equal(0, run.ExitCode);
        Assert.True(File.Exists(shot), "no screenshot was written");
        var png = PngImage.Load(shot);
        Assert.Equal((540, 960), (png.Width, png.Height));
        return png;
    }

    public void Dispose()
    {
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}

/// <summary>Measures over screenshots: how many pixels of a window area pass a test, and the colour tests the window tests share.</summary>
internal static class Pixels
{
    public static int Count(PngImage png, int x0, int y0, int x1, int y1, Func<(byte R, byte G, byte B, byte A), bool> test)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (test(png[x, y])) n++;
        return n;
    }

    /// <summary>The share of the area's pixels that pass the test (0 for an empty area).</summary>
    public static float Share(PngImage png, int x0, int y0, int x1, int y1, Func<(byte R, byte G, byte B, byte A), bool> test)
    {
        int all = Math.Max(0, x1 - x0) * Math.Max(0, y1 - y0);
        return all == 0 ? 0f : Count(png, x0, y0, x1, y1, test) / (float)all;
    }

    public static float Luma((byte R, byte G, byte B, byte A) p) => 0.299f * p.R + 0.587f * p.G + 0.114f * p.B;

    /// <summary>The grey of the road.</summary>
    public static bool IsAsphalt((byte R, byte G, byte B, byte A) p) =>
        Math.Abs(p.R - p.G) < 18 && Math.Abs(p.G - p.B) < 24 && p.R is > 35 and < 150;

    /// <summary>
    /// A pixel of a lit or shaded face of that colour: lit and shaded faces differ in brightness, not in
    /// hue, so the colour's direction is compared and a wide brightness range allowed.
    /// </summary>
    public static bool Near((byte R, byte G, byte B, byte A) p, Color c)
    {
        var a = new Vector3(p.R, p.G, p.B);
        var b = new Vector3(c.R, c.G, c.B) * 255f;
        if (a.Length() < 40f) return false;
        float cos = Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b));
        float ratio = a.Length() / b.Length();
        return cos > 0.985f && ratio is > 0.45f and < 1.5f;
    }
}

/// <summary>The tests that open real windows run one at a time, after the others (see <see cref="WindowTestSupport.Collection"/>).</summary>
[CollectionDefinition(WindowTestSupport.Collection, DisableParallelization = true)]
public sealed class WindowCollection;
