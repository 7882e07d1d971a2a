using BenchmarkDotNet.Attributes;
using Shredline.Engine;
using Shredline.Game.Core;
using Shredline.Game.Hosting;

namespace Shredline.Bench;

/// <summary>
/// A whole race on the headless host, from the start screen through the play tap, the catch and the
/// scores (the autoplay driver shifting perfectly against the first opponent): it must run at least
/// 2,000 times faster than the race's own game time (<see cref="RaceSeconds"/> is printed at setup).
/// </summary>
[MemoryDiagnoser]
public class RaceBench
{
    /// <summary>Game seconds of one benchmarked race, from the game's start to the scores.</summary>
    public static double RaceSeconds;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToStandardError = false;
        RaceSeconds = WholeRace();
        Console.WriteLine($"// one race lasts {RaceSeconds:F2} s of game time");
    }

    /// <summary>The share of a whole race spent building the game scene.</summary>
    [Benchmark]
    public int SceneStart()
    {
        using var host = GameSession.Start(new GameSessionOptions { InMemoryStore = true, Seed = 1 });
        return host.World.ComponentCount;
    }

    [Benchmark]
    public double WholeRace()
    {
        using var host = GameSession.Start(new GameSessionOptions { InMemoryStore = true, Seed = 1 });
        var run = RaceRunner.Play(host, AutoplayStyle.Perfect, 1);
        if (!run.Succeeded) throw new InvalidOperationException(run.Error);
        return host.Clock.GameTime;
    }
}

/// <summary>
/// One frame of a race in full swing (cars in their middle gears, tiles streaming), which must not
/// allocate. Every iteration starts a fresh race and runs it to 4 s after the tap; the measured
/// invocations are the next 300 frames (5 s of race, through several shifts).
/// </summary>
[MemoryDiagnoser]
[InvocationCount(300, 1)]
public class RaceFrameBench
{
    private GameHost host = null!;
    private AutoplayDriver driver = null!;

    [GlobalSetup]
    public void Setup() => Log.WriteToStandardError = false;

    [IterationSetup]
    public void StartRace()
    {
        host?.Dispose();
        host = GameSession.Start(new GameSessionOptions { InMemoryStore = true, Seed = 1 });
        driver = new AutoplayDriver(host, AutoplayStyle.Perfect);
        for (int i = 0; i < 10; i++) Frame();
        GameController.Instance!.StartGameplay();
        double until = host.Clock.GameTime + 4.0;
        while (host.Clock.GameTime < until) Frame();
    }

    [Benchmark]
    public void Frame()
    {
        driver.BeforeFrame();
        host.Frame(HeadlessRunner.FrameSeconds);
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();
}
