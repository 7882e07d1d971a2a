/*
 * Checks how far "current" state reaches by looking at it from awaited tasks, from a second host
 * in the same flow, and from a task started under ExecutionContext.SuppressFlow, which inherits
 * nothing. Constructing a host makes it current, MakeCurrent switches back to an earlier one, and
 * disposing the current one leaves none.
 */
namespace Shredline.Tests.Engine;

/// <summary>A manager kind for the lookup tests.</summary>
internal sealed class LookupProbe : Component
{
}

/// <summary>
/// The running host, its run state, its scene singletons and log captures belong to the flow of work
/// that started the game, so games in one process (tests side by side) never see each other's.
/// </summary>
public class HostFlowTests
{
    /// <summary>
    /// The key is shared, the values are not: each run state builds its own Probe on the first Get,
    /// so a new host starts at 0.
    /// </summary>
    private static readonly int ProbeKind = RunState.NewKind();

    private sealed class Probe
    {
        public int Value;
    }

    private static Probe ProbeOf(RunState state) => state.Get(ProbeKind, static () => new Probe());

    [Fact]
    public async Task The_running_host_follows_its_flow_through_awaits_and_into_tasks_but_not_into_other_flows()
    {
        // Disposed by hand at the end, because the test looks at what is current afterwards.
        var host = new GameHost();
        await Task.Delay(1);
        Assert.Same(host, GameHost.Current);
        Assert.Same(host, await Task.Run(() => GameHost.Current));

        // Another flow runs its own game and leaves ours alone.
        Task<(GameHost? Seen, bool OwnWasCurrent)> other;
        // Suppression must be undone on the thread that began it, so the block closes before the
        // await.
        using (ExecutionContext.SuppressFlow())
            other = Task.Run(() =>
            {
                var seen = GameHost.Current;
                using var own = new GameHost();
                return (seen, GameHost.Current == own);
            });
        var (seen, ownWasCurrent) = await other;
        Assert.Null(seen);
        Assert.True(ownWasCurrent);
        Assert.Same(host, GameHost.Current);

        host.Dispose();
        Assert.Null(GameHost.Current);
    }

    [Fact]
    public void Two_hosts_keep_their_own_run_state_and_scene_singletons()
    {
        using var a = new GameHost();
        var inA = new GameObject("probe").AddComponent<LookupProbe>();
        ProbeOf(RunState.Current).Value = 7;
        Assert.Same(inA, Object.FindSingleton<LookupProbe>());

        // The new host takes over as current, hiding a's objects and run state without ending
        // them.
        using var b = new GameHost();
        Assert.Equal(0, ProbeOf(RunState.Current).Value);
        Assert.Null(Object.FindSingleton<LookupProbe>());
        var inB = new GameObject("probe").AddComponent<LookupProbe>();
        Assert.Same(inB, Object.FindSingleton<LookupProbe>());

        a.MakeCurrent();
        Assert.Equal(7, ProbeOf(RunState.Current).Value);
        Assert.Same(inA, Object.FindSingleton<LookupProbe>());

        // A destroyed manager is looked up afresh.
        Object.Destroy(inA.GameObject);
        // Destruction waits for the end of a frame, so the lookup is only asked after one.
        a.Frame(1 / 60.0);
        Assert.Null(Object.FindSingleton<LookupProbe>());
        var again = new GameObject("probe").AddComponent<LookupProbe>();
        Assert.Same(again, Object.FindSingleton<LookupProbe>());
    }

    [Fact]
    public async Task A_log_capture_sees_the_lines_of_its_own_flow_only()
    {
        using var mine = Log.Capture();
        Log.Warning("line of this test");
        await Task.Run(() => Log.Warning("line of a task this test started"));

        Task<IReadOnlyList<LogEntry>> other;
        using (ExecutionContext.SuppressFlow())
            other = Task.Run(() =>
            {
                using var theirs = Log.Capture();
                Log.Warning("line of another flow");
                return theirs.Entries;
            });
        var theirs = await other;

        Assert.True(mine.Contains("line of this test") && mine.Contains("line of a task this test started"));
        Assert.False(mine.Contains("line of another flow"));
        // Comparing the whole list also shows that nothing from this test's flow reached the other
        // capture.
        Assert.Equal(["line of another flow"], theirs.Select(e => e.Message));
    }
}
