using BenchmarkDotNet.Attributes;
using Shredline.Engine;
using Shredline.Engine.Storage;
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
/// One frame of a race in full swing, which must not allocate. Every iteration starts a fresh race
/// and runs it to <see cref="SecondsAfterTap"/> after the tap; the measured invocations are the next
/// 300 frames (5 s of race).
/// </summary>
public abstract class RaceFrameBenchBase
{
    private GameHost host = null!;
    private AutoplayDriver driver = null!;

    protected abstract GameSessionOptions Options();

    protected abstract double SecondsAfterTap { get; }

    [GlobalSetup]
    public void Setup() => Log.WriteToStandardError = false;

    [IterationSetup]
    public void StartRace()
    {
        host?.Dispose();
        host = GameSession.Start(Options());
        driver = new AutoplayDriver(host, AutoplayStyle.Perfect);
        for (int i = 0; i < 10; i++) Frame();
        GameController.Instance!.StartGameplay();
        double until = host.Clock.GameTime + SecondsAfterTap;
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

/// <summary>
/// A frame of a race in its middle gears, tiles streaming: 4 s after the tap, through several shifts.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(300, 1)]
public class RaceFrameBench : RaceFrameBenchBase
{
    protected override GameSessionOptions Options() => new() { InMemoryStore = true, Seed = 1 };

    protected override double SecondsAfterTap => 4.0;
}

/// <summary>
/// A race from race 12 on, where the tiles carry ramp groups: jumps with their stunts and landings,
/// keys, chests, coin bags on parachutes, exploding barrels and collapsing crate stacks, with the
/// rigid-body simulation running whenever something falls. It must still run at least 2,000 times
/// faster than its own game time (<see cref="RaceSeconds"/>, printed at setup, with the jumps and the
/// steps the simulation ran).
/// </summary>
[MemoryDiagnoser]
public class StuntRaceBench
{
    public static double RaceSeconds;

    internal static KeyValueStore StuntStore()
    {
        var store = KeyValueStore.InMemory();
        store.SetInt(GameController.CompletedLevelKey, 12);
        store.SetInt(PrefsKeys.CurrentEnemyCarIndex, 14);
        store.SetInt(PrefsKeys.IsFirstLaunch, 10);
        store.SetInt(PrefsKeys.TapToMoveNedle, 1);
        return store;
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToStandardError = false;
        using var host = GameSession.Start(new GameSessionOptions { Store = StuntStore(), Seed = 1 });
        var run = RaceRunner.Play(host, AutoplayStyle.Perfect, 1);
        if (!run.Succeeded) throw new InvalidOperationException(run.Error);
        RaceSeconds = host.Clock.GameTime;
        var r = run.Races[0];
        Console.WriteLine($"// one stunt race lasts {RaceSeconds:F2} s of game time: {r.Jumps} jumps ({string.Join(", ", r.Landings ?? [])}), "
            + $"{r.StuntPoints} stunt points, {host.Physics.SimulatedSteps} simulated physics steps");
    }

    [Benchmark]
    public double WholeStuntRace()
    {
        using var host = GameSession.Start(new GameSessionOptions { Store = StuntStore(), Seed = 1 });
        var run = RaceRunner.Play(host, AutoplayStyle.Perfect, 1);
        if (!run.Succeeded) throw new InvalidOperationException(run.Error);
        return host.Clock.GameTime;
    }
}

/// <summary>
/// A frame of a stunt race in full swing, 12 s after the tap: the cars fly the first tile's ramp,
/// land and meet its pickups and props, with the simulation active.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(300, 1)]
public class StuntRaceFrameBench : RaceFrameBenchBase
{
    protected override GameSessionOptions Options() => new() { Store = StuntRaceBench.StuntStore(), Seed = 1 };

    protected override double SecondsAfterTap => 12.0;
}
