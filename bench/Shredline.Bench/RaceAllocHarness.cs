using System.Diagnostics;
using Shredline.Engine;
using Shredline.Game.Core;
using Shredline.Game.Hosting;

namespace Shredline.Bench;

/// <summary>
/// Plays races in a row in this process and counts the bytes allocated in every frame of every race
/// after the first (from the play tap to the scores), where a race frame must allocate nothing.
/// <c>dotnet run -c Release --project bench/Shredline.Bench -- race-allocations [RACES]</c> (default 100).
/// Prints the total, the frames that allocated and the largest of them, and the run's speed; exits 1
/// when any race frame allocated.
/// </summary>
public static class RaceAllocHarness
{
    public const string Command = "race-allocations";

    public static int Run(int races)
    {
        Log.WriteToStandardError = false;
        using var host = GameSession.Start(new GameSessionOptions { InMemoryStore = true, Seed = 1 });
        long before = 0, total = 0;
        int frames = 0, allocating = 0, race = 0;
        long largest = 0;
        var sample = new List<string>();
        var last = GameState.StartOfGame;
        var wall = Stopwatch.StartNew();
        // Measured between one frame's end and the next: the runner's own bookkeeping between frames is not the game's.
        var run = RaceRunner.Play(host, AutoplayStyle.Perfect, races + 1, r => race = r.Race, () =>
        {
            long now = GC.GetAllocatedBytesForCurrentThread();
            var state = StateManager.Instance?.ActualGameState ?? last;
            bool inRace = race >= 1 && last is GameState.Race or GameState.CrashingCar && state != GameState.Scores;
            if (inRace && before != 0)
            {
                long bytes = now - before;
                frames++;
                if (bytes > 0)
                {
                    allocating++;
                    total += bytes;
                    largest = Math.Max(largest, bytes);
                    if (sample.Count < 10) sample.Add($"race {race + 1}, {state}, frame at {host.Clock.GameTime:F2} s: {bytes} B");
                }
            }
            last = state;
            before = GC.GetAllocatedBytesForCurrentThread();
        });
        wall.Stop();
        if (!run.Succeeded)
        {
            Console.Error.WriteLine(run.Error);
            return 2;
        }
        Console.WriteLine($"{races} races after the first: {frames} race frames, {total} B allocated in {allocating} of them (largest {largest} B)");
        foreach (var s in sample) Console.WriteLine("  " + s);
        Console.WriteLine($"{host.Clock.GameTime:F1} s of game time in {wall.Elapsed.TotalSeconds:F3} s: {host.Clock.GameTime / wall.Elapsed.TotalSeconds:F0}x real time");
        return total == 0 ? 0 : 1;
    }
}
