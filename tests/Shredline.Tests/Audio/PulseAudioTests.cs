/*
 * Runs the built game twice against a private PulseAudio daemon, once with sound and once without,
 * and compares the loudness that reaches the null sink. The test first asks SkipReason whether the
 * machine can do this, then starts the daemon, and Record returns one RMS value per second for
 * each run. PulseDaemon starts the command line tools with a shared environment, and Recorder
 * collects the raw samples from parec. The order matters: the daemon must answer before parec
 * starts, and parec must be recording before the game plays and be stopped only after the game has
 * quit.
 */
using System.Diagnostics;
using System.Globalization;
using Shredline.Engine.Storage;
using Shredline.Tests.Window;
using Xunit.Abstractions;

namespace Shredline.Tests.Audio;

/// <summary>
/// The real sound output: a PulseAudio daemon of the test's own with a null sink, the game window with
/// autoplay playing into it, and the sink's monitor recorded with parec. A race must be heard; with the
/// sound switched off ("IsSoundEnabled" 0 in the data folder) the recording must be silent.
/// </summary>
[Collection(WindowTestSupport.Collection)]
public class PulseAudioTests(ITestOutputHelper output)
{
    private const int Rate = 44100;
    private const string Sink = "shredline_test";

    [Fact]
    public void A_race_is_heard_on_the_sound_server_and_sound_off_is_silent()
    {
        if (SkipReason() is { } reason)
        {
            // Without the tools the test passes with a note on a developer's machine, but under CI
            // the same reason fails it, so a broken set-up there does not go unnoticed.
            Assert.True(Environment.GetEnvironmentVariable("CI") is null, reason);
            output.WriteLine(reason);
            return;
        }
        string? game = WindowTestSupport.FindGameAssembly();
        Assert.True(game is not null, "the game executable is not built");

        // A short path: the daemon's socket lives in it, and socket paths are limited to about 100 bytes.
        string name = "shredline-pulse-" + Guid.NewGuid().ToString("N")[..12];
        string dir = Path.Combine(Path.GetTempPath(), name);
        // The name has 28 characters, so under /tmp the socket's path is only 40 long. A temporary
        // folder path of more than 51 characters brings the total over 80 and causes the switch.
        if (dir.Length > 80) dir = Path.Combine("/tmp", name);
        Directory.CreateDirectory(dir);
        // The daemon accepts clients without a cookie, so the mode of this folder decides who can
        // reach the socket.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        using var daemon = PulseDaemon.Start(dir);
        try
        {
            // Each run has its own data folder, so the switch stored for the silent run cannot
            // affect the loud one.
            var loud = Record(daemon, game!, Path.Combine(dir, "on"), soundOn: true);
            var quiet = Record(daemon, game!, Path.Combine(dir, "off"), soundOn: false);

            output.WriteLine("RMS per second over the race, dBFS (sound on):");
            for (int i = 0; i < loud.Length; i++) output.WriteLine($"  {i,2} s  {Db(loud[i]),6:F1}");
            output.WriteLine("sound off: loudest second " + Db(quiet.DefaultIfEmpty(0).Max()).ToString("F1", CultureInfo.InvariantCulture) + " dBFS");

            // The start screen's music, then the engines, the shredder and the music through the race.
            Assert.True(loud.Length >= 8, $"only {loud.Length} s were recorded");
            Assert.True(loud.Count(r => r > 0.01) >= 6, "the race was not heard (fewer than 6 s above -40 dBFS)");
            Assert.True(quiet.Length >= 8, $"only {quiet.Length} s were recorded with the sound off");
            // 1e-4 is -80 dBFS, about three steps of a 16-bit sample.
            Assert.All(quiet, r => Assert.True(r < 1e-4, $"sound off still sounds at {Db(r):F1} dBFS"));
        }
        finally
        {
            // The daemon keeps its socket, pid file and log in the folder, so it has to end before
            // the folder is deleted. The using statement disposes it a second time, which then
            // does nothing.
            daemon.Dispose();
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// Plays one race in a fresh data folder and returns its loudness per second. The silent run is
    /// set up through the stored switch alone; both runs use the same command line and seed.
    /// </summary>
    private float[] Record(PulseDaemon daemon, string game, string dataDir, bool soundOn)
    {
        Directory.CreateDirectory(dataDir);
        if (!soundOn)
        {
            var store = KeyValueStore.Open(DataPaths.ProgressFilePath(dataDir));
            store.SetInt("IsSoundEnabled", 0);
            // The game reads the file from another process, so the value must be on disk before it
            // starts.
            store.Flush();
        }
        // A sink's monitor is a source that carries whatever is played into the sink, so a null
        // sink can be recorded without hardware.
        using var recorder = daemon.Record(Sink + ".monitor");
        // env gives the server's address to the game alone and leaves the test process's own
        // environment unchanged. The time limit ends a game that hangs.
        var run = WindowTestSupport.Run("env",
            ["PULSE_SERVER=" + daemon.Server, "dotnet", game, "--autoplay", "perfect", "--seed", "1", "--quit-after", "10", "--data-dir", dataDir],
            TimeSpan.FromSeconds(90));
        var samples = recorder.Stop();
        output.WriteLine(run.StandardError.Length > 3000 ? run.StandardError[..3000] : run.StandardError);
        Assert.False(run.TimedOut, "the game did not quit by itself");
        Assert.True(run.ExitCode == 0, "the game failed: " + run.StandardError);
        // Shows that the game did open the device. Otherwise the run with sound off could be
        // silent just because no output existed.
        Assert.Contains("through the audio device", run.StandardError);
        return RmsPerSecond(samples);
    }

    /// <summary>
    /// Gives one value for each full second and drops the rest: 10.7 s of samples give 10 values.
    /// Full scale is 1, so a constant sample of 16384 gives 0.5. The sum is a double because a loud
    /// second of squares goes far beyond the range of an int.
    /// </summary>
    private static float[] RmsPerSecond(short[] s)
    {
        var r = new float[s.Length / Rate];
        for (int sec = 0; sec < r.Length; sec++)
        {
            double sum = 0;
            for (int i = sec * Rate; i < (sec + 1) * Rate; i++) sum += (double)s[i] * s[i];
            r[sec] = (float)(Math.Sqrt(sum / Rate) / 32768.0);
        }
        return r;
    }

    /// <summary>
    /// Zero has no logarithm, so complete silence is shown as -120.
    /// </summary>
    private static double Db(float rms) => rms > 0 ? 20 * Math.Log10(rms) : -120;

    /// <summary>
    /// Returns null when the test can run. The system is checked first because Find splits the PATH
    /// at colons, as Linux does.
    /// </summary>
    private static string? SkipReason()
    {
        if (!OperatingSystem.IsLinux()) return "sound test skipped: PulseAudio null sinks are a Linux set-up";
        if (WindowTestSupport.SkipReason() is { } reason) return reason;
        if (PulseDaemon.Find("pulseaudio") is null || PulseDaemon.Find("parec") is null || PulseDaemon.Find("pactl") is null)
            return "sound test skipped: no pulseaudio, parec or pactl on the PATH (apt-get install pulseaudio pulseaudio-utils, or run .ci/run)";
        return null;
    }

    /// <summary>A PulseAudio daemon of this test alone: its own runtime folder, a null sink and a socket, no cookie.</summary>
    private sealed class PulseDaemon : IDisposable
    {
        private readonly string dir;
        private bool stopped;

        private PulseDaemon(string dir) => this.dir = dir;

        public string Socket => Path.Combine(dir, "native");

        public string Server => "unix:" + Socket;

        public static string? Find(string name) =>
            (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
                .Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

        /// <summary>
        /// Starts the daemon and returns it only once it is usable: the command succeeds, the
        /// socket file appears, and pactl lists the sink. One clock runs through both waits, so a
        /// socket that appears after 9 s leaves 6 s of the 15 for pactl.
        /// </summary>
        public static PulseDaemon Start(string dir)
        {
            var d = new PulseDaemon(dir);
            // -n: no default script; the two modules are all it needs. Run as root (CI containers), the
            // daemon warns and goes on in per-user mode, which keeps everything inside this folder.
            var (code, text) = d.Run(Find("pulseaudio")!, "-D", "--exit-idle-time=-1", "--system=false", "-n", "--disallow-exit",
                "--use-pid-file=yes", "--log-target=file:" + Path.Combine(dir, "pulse.log"),
                "--load=module-null-sink sink_name=" + Sink + " rate=" + Rate,
                "--load=module-native-protocol-unix auth-anonymous=1 socket=" + d.Socket);
            Assert.True(code == 0, "pulseaudio did not start: " + text + ReadLog(dir));
            var watch = Stopwatch.StartNew();
            while (!File.Exists(d.Socket) && watch.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(50);
            Assert.True(File.Exists(d.Socket), "pulseaudio made no socket" + ReadLog(dir));
            // Ready when a client gets an answer and the sink is listed.
            string last = "";
            while (watch.Elapsed < TimeSpan.FromSeconds(15))
            {
                var (ok, sinks) = d.Run(Find("pactl")!, "list", "short", "sinks");
                last = sinks;
                if (ok == 0 && sinks.Contains(Sink, StringComparison.Ordinal)) return d;
                Thread.Sleep(100);
            }
            // The caller has no daemon to dispose yet, so a failed start has to end it here.
            d.Dispose();
            Assert.Fail("pulseaudio does not answer: " + last + ReadLog(dir));
            // Assert.Fail throws, but the language still asks for a return on this path.
            return d;
        }

        private static string ReadLog(string dir)
        {
            string log = Path.Combine(dir, "pulse.log");
            return File.Exists(log) ? "\n" + File.ReadAllText(log) : "";
        }

        /// <summary>
        /// Every tool gets the same home, runtime folder and server, so they all meet this daemon
        /// and not one of the user's. ArgumentList passes each argument whole, with spaces and
        /// without shell quoting.
        /// </summary>
        private ProcessStartInfo Info(string file, params string[] args)
        {
            var p = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in args) p.ArgumentList.Add(a);
            p.Environment["HOME"] = dir;
            p.Environment["XDG_RUNTIME_DIR"] = dir;
            p.Environment["XDG_CONFIG_HOME"] = Path.Combine(dir, "config");
            p.Environment["PULSE_SERVER"] = Server;
            return p;
        }

        private (int Code, string Text) Run(string file, params string[] args)
        {
            using var p = Process.Start(Info(file, args))!;
            string text = p.StandardError.ReadToEnd() + p.StandardOutput.ReadToEnd();
            p.WaitForExit(15000);
            return (p.HasExited ? p.ExitCode : -1, text);
        }

        /// <summary>
        /// The format must match what Stop and RmsPerSecond assume: two bytes a sample, one
        /// channel, Rate samples a second.
        /// </summary>
        public Recorder Record(string device) =>
            new(Process.Start(Info(Find("parec")!, "-d", device, "--format=s16le", "--rate=" + Rate, "--channels=1", "--raw", "--latency-msec=50"))!);

        public void Dispose()
        {
            if (stopped) return;
            stopped = true;
            // Ends this daemon only: --kill reads the pid file in this test's runtime folder.
            try { Run(Find("pulseaudio")!, "--kill"); } catch (System.ComponentModel.Win32Exception) { }
        }
    }

    /// <summary>parec writing raw samples to its standard output, collected until <see cref="Stop"/>.</summary>
    private sealed class Recorder : IDisposable
    {
        private readonly Process process;
        private readonly MemoryStream data = new();
        private readonly Task copy;

        public Recorder(Process process)
        {
            this.process = process;
            // Both outputs are read from the start, because parec would block once a pipe was
            // full. Its error text is thrown away.
            copy = process.StandardOutput.BaseStream.CopyToAsync(data);
            _ = process.StandardError.ReadToEndAsync();
        }

        /// <summary>
        /// Ends the recording and returns the samples. parec runs until it is killed; the copy task
        /// then gets up to 5 s to take what is left in the pipe, and only after that is the data
        /// read.
        /// </summary>
        public short[] Stop()
        {
            if (!process.HasExited) process.Kill();
            process.WaitForExit();
            copy.Wait(TimeSpan.FromSeconds(5));
            var bytes = data.ToArray();
            // The kill can cut a sample in half, so an odd last byte is dropped: 7 bytes give 3
            // samples.
            var s = new short[bytes.Length / 2];
            Buffer.BlockCopy(bytes, 0, s, 0, s.Length * 2);
            return s;
        }

        public void Dispose()
        {
            // Still running here only if the test failed before Stop.
            if (!process.HasExited) process.Kill();
            process.Dispose();
        }
    }
}
