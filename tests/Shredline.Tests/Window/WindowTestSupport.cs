using System.Diagnostics;
using System.Text;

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

/// <summary>The tests that open real windows run one at a time, after the others (see <see cref="WindowTestSupport.Collection"/>).</summary>
[CollectionDefinition(WindowTestSupport.Collection, DisableParallelization = true)]
public sealed class WindowCollection;
