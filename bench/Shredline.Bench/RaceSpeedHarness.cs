using System.Diagnostics;
using System.Runtime.InteropServices;
using Shredline.Engine;
using Shredline.Game.Hosting;

namespace Shredline.Bench;

/// <summary>
/// A quick stopwatch of the game's speed, for profiling runs: plays the first race from a fresh session
/// ROUNDS times (what the race benchmark measures), then RACES races in a row in one session, and prints
/// the median milliseconds of a first race and the multiple of real time of each. On Linux it also gives the
/// race's processor time on this thread, which other work on a busy machine disturbs far less than the wall time.
/// <c>dotnet run -c Release --project bench/Shredline.Bench -- race-speed [ROUNDS] [RACES]</c> (defaults 200 and 100).
/// </summary>
public static class RaceSpeedHarness
{
    public const string Command = "race-speed";

    public static int Run(int rounds, int races)
    {
        Log.WriteToStandardError = false;
        var times = new List<double>(rounds);
        var cpu = new List<double>(rounds);
        double raceSeconds = 0;
        for (int i = 0; i < rounds; i++)
        {
            long start = Stopwatch.GetTimestamp();
            double cpuStart = ThreadCpuMilliseconds();
            using var host = GameSession.Start(new GameSessionOptions { InMemoryStore = true, Seed = 1 });
            var run = RaceRunner.Play(host, AutoplayStyle.Perfect, 1);
            if (!run.Succeeded) { Console.Error.WriteLine(run.Error); return 2; }
            times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            cpu.Add(ThreadCpuMilliseconds() - cpuStart);
            raceSeconds = host.Clock.GameTime;
        }
        // The later half: the first rounds run on code that is not yet optimised.
        var late = times.Skip(rounds / 2).ToList();
        late.Sort();
        double median = late[late.Count / 2];
        double fastest = late[late.Count / 10];
        Console.WriteLine($"first race ({raceSeconds:F2} s of game time): median {median:F3} ms of the later {late.Count} rounds = {raceSeconds * 1000 / median:F0}x real time; "
            + $"tenth fastest {fastest:F3} ms = {raceSeconds * 1000 / fastest:F0}x");
        var lateCpu = cpu.Skip(rounds / 2).ToList();
        lateCpu.Sort();
        if (lateCpu.Count > 0 && lateCpu[^1] > 0)
        {
            double cpuMedian = lateCpu[lateCpu.Count / 2];
            Console.WriteLine($"  processor time on this thread: median {cpuMedian:F3} ms = {raceSeconds * 1000 / cpuMedian:F0}x real time");
        }

        var wall = Stopwatch.StartNew();
        using (var host = GameSession.Start(new GameSessionOptions { InMemoryStore = true, Seed = 1 }))
        {
            var run = RaceRunner.Play(host, AutoplayStyle.Perfect, races);
            if (!run.Succeeded) { Console.Error.WriteLine(run.Error); return 2; }
            wall.Stop();
            Console.WriteLine($"{races} races in a row: {host.Clock.GameTime:F1} s of game time in {wall.Elapsed.TotalSeconds:F3} s = {host.Clock.GameTime / wall.Elapsed.TotalSeconds:F0}x real time");
        }
        return 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    private const int ClockThreadCpuTime = 3;

    /// <summary>Processor time used by this thread (0 where the clock is not there).</summary>
    internal static double ThreadCpuMilliseconds()
    {
        if (!OperatingSystem.IsLinux()) return 0;
        return ClockGetTime(ClockThreadCpuTime, out var t) == 0 ? t.Seconds * 1e3 + t.Nanoseconds / 1e6 : 0;
    }
}
