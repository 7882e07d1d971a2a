/*
 * Times whole stunt races in one loop and bare session starts in a second, so the cost of building
 * the scene can be set against the full race. Each round makes a new store and session with the
 * same seed, which keeps the work comparable. The scene counters printed at the end come from the
 * last race round. A failed race ends the run with exit code 2 before any figures are printed.
 */
using System.Diagnostics;
using Shredline.Engine;
using Shredline.Game.Hosting;

namespace Shredline.Bench;

/// <summary>
/// A stopwatch of the stunt race (what <see cref="StuntRaceBench"/> measures) for profiling runs: plays it
/// from a fresh session ROUNDS times and prints the median of the later half and its multiple of real time.
/// <c>dotnet run -c Release --project bench/Shredline.Bench -- stunt-speed [ROUNDS]</c> (default 200).
/// </summary>
public static class StuntSpeedHarness
{
    public const string Command = "stunt-speed";

    public static int Run(int rounds)
    {
        Log.WriteToStandardError = false;
        var times = new List<double>(rounds);
        var cpu = new List<double>(rounds);
        double raceSeconds = 0;
        long steps = 0;
        int made = 0, parkedNow = 0, components = 0;
        for (int i = 0; i < rounds; i++)
        {
            long start = Stopwatch.GetTimestamp();
            double cpuStart = RaceSpeedHarness.ThreadCpuMilliseconds();
            // Disposed at the end of the iteration, after both times are taken, so teardown is not
            // counted, while building the store and the scene is.
            using var host = GameSession.Start(new GameSessionOptions { Store = StuntRaceBench.StuntStore(), Seed = 1 });
            var run = RaceRunner.Play(host, AutoplayStyle.Perfect, 1);
            if (!run.Succeeded) { Console.Error.WriteLine(run.Error); return 2; }
            times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            cpu.Add(RaceSpeedHarness.ThreadCpuMilliseconds() - cpuStart);
            raceSeconds = host.Clock.GameTime;
            steps = host.Physics.SimulatedSteps;
            made = host.Physics.BodiesMade;
            parkedNow = host.Physics.ParkedBodies;
            components = host.World.ComponentCount;
        }
        var starts = new List<double>(rounds);
        for (int i = 0; i < rounds; i++)
        {
            long start = Stopwatch.GetTimestamp();
            using var host = GameSession.Start(new GameSessionOptions { Store = StuntRaceBench.StuntStore(), Seed = 1 });
            starts.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        // Skipping the first half leaves out rounds that may run on code not yet optimised: of 200
        // rounds, the last 100 are kept and sorted.
        var lateStarts = starts.Skip(rounds / 2).Order().ToList();
        var late = times.Skip(rounds / 2).Order().ToList();
        var lateCpu = cpu.Skip(rounds / 2).Order().ToList();
        // Takes the upper middle value: with 100 kept rounds that is index 50. At least one round
        // is needed for the index to exist.
        double median = late[late.Count / 2], cpuMedian = lateCpu[lateCpu.Count / 2];
        Console.WriteLine($"stunt race ({raceSeconds:F2} s of game time, {steps} simulated steps): median {median:F3} ms = {raceSeconds * 1000 / median:F0}x real time; "
            + $"thread cpu median {cpuMedian:F3} ms = {raceSeconds * 1000 / cpuMedian:F0}x");
        Console.WriteLine($"  scene start alone: median {lateStarts[lateStarts.Count / 2]:F3} ms; at race end {components} components, {made} simulation bodies made, {parkedNow} parked");
        return 0;
    }
}
