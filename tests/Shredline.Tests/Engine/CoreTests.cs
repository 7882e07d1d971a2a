/*
 * Runs small games headlessly and checks the engine's frame order, routines, timers, events, scene
 * loading and transform caches. Tests create a GameHost first, because objects made afterwards
 * belong to the current host; they then add components and advance time by hand with Frame or
 * RunFor. StepRecorder and Counter turn component steps into lists and counts, and Host is an
 * empty component to start routines and timers on. Frame lengths such as 0.02 and 0.0625 s are
 * chosen so the expected frame numbers and step counts can be worked out by hand.
 */
using Shredline.Engine.Tweens;

namespace Shredline.Tests.Engine;

/// <summary>Writes every step it gets, with the frame it came in, to a shared list.</summary>
internal sealed class StepRecorder : Component
{
    /// <summary>
    /// Entries are bare step names, so the tests clear the list between frames to tell one frame's
    /// steps from the next.
    /// </summary>
    public List<string> Log = new();
    /// <summary>
    /// Each hook runs after its step's name is logged, so whatever a hook notes lands behind that
    /// name.
    /// </summary>
    public Action<StepRecorder>? OnStart, OnUpdate, OnLateUpdate;

    private void Add(string s) => Log.Add(s);

    protected override void Awake() => Add("Awake");
    protected override void OnEnable() => Add("OnEnable");
    protected override void Start() { Add("Start"); OnStart?.Invoke(this); }
    protected override void FixedUpdate() => Add("FixedUpdate");
    protected override void Update() { Add("Update"); OnUpdate?.Invoke(this); }
    protected override void LateUpdate() { Add("LateUpdate"); OnLateUpdate?.Invoke(this); }
    protected override void OnDisable() => Add("OnDisable");
    protected override void OnDestroy() => Add("OnDestroy");

    public void Note(string s) => Add(s);
}

internal sealed class Counter : Component
{
    public int FixedSteps, Updates;
    protected override void FixedUpdate() => FixedSteps++;
    protected override void Update() => Updates++;
}

/// <summary>Plain component for hosting routines and timers.</summary>
internal sealed class Host : Component
{
}

internal sealed class AwakeProbe : Component
{
    public bool FoundB;
    public bool Awoken;

    protected override void Awake()
    {
        Awoken = true;
        FoundB = GameObject.Find("B") is not null;
    }
}

public class FrameOrderTests
{
    [Fact]
    public void One_frame_runs_its_steps_in_the_documented_order()
    {
        using var host = new GameHost();
        StepRecorder rec = null!;
        // The builder runs when the scene is built, not at registration, so rec gets its value
        // during Boot.
        host.Scenes.Register("Test", 0, _ => rec = new GameObject("A").AddComponent<StepRecorder>());
        // Emptied again so that the recorder used below can only come from the build that Boot
        // runs.
        rec = null!;
        host.Boot(0);
        // Boot creates and enables the component, but Start is held back until the first frame.
        Assert.Equal(["Awake", "OnEnable"], rec.Log);
        rec.Log.Clear();

        rec.OnStart = r =>
        {
            // StartRoutine runs the body at once up to its first yield, which is why
            // "routine-start" follows "Start" directly, ahead of FixedUpdate.
            r.StartRoutine(Body(r));
            // A zero delay does not mean at once: the timer fires in this frame's timer step after
            // LateUpdate, and the zero-length tween follows it.
            r.Invoke(() => r.Note("timer"), 0f);
            Tween.Delay(0f, () => r.Note("tween"));
        };
        // 0.02 s is exactly one physics step, so FixedUpdate shows up once in the frame.
        host.Frame(0.02);
        Assert.Equal(["Start", "routine-start", "FixedUpdate", "Update", "LateUpdate", "timer", "tween"], rec.Log);
        rec.Log.Clear();

        // Destroy only marks the object here. The waiting routine still resumes twice and the draw
        // callback still runs before OnDisable and OnDestroy close the frame.
        rec.OnLateUpdate = r => Object.Destroy(r.GameObject);
        host.Frame(0.02, draw: () => rec.Note("draw"));
        Assert.Equal(["FixedUpdate", "Update", "LateUpdate", "routine-next", "draw", "routine-eof", "OnDisable", "OnDestroy"], rec.Log);
        rec.Log.Clear();

        // A further frame shows that a destroyed object receives no more steps.
        host.Frame(0.02);
        Assert.Empty(rec.Log);

        // The two waits mark two places in a frame: NextFrame resumes after LateUpdate of the
        // following frame, EndOfFrame after that frame's drawing.
        static IEnumerator<Wait> Body(StepRecorder r)
        {
            r.Note("routine-start");
            yield return Wait.NextFrame;
            r.Note("routine-next");
            yield return Wait.EndOfFrame;
            r.Note("routine-eof");
        }
    }

    [Fact]
    public void Creation_steps_wait_until_the_scene_is_built()
    {
        using var host = new GameHost();
        AwakeProbe probe = null!;
        // Starts as true so that the check below fails if the builder never ran.
        bool awokeDuringBuild = true;
        host.Scenes.Register("Test", 0, _ =>
        {
            probe = new GameObject("A").AddComponent<AwakeProbe>();
            new GameObject("B");
            // Reads the flag while still inside the builder; Awake is queued at this point,
            // although AddComponent has already returned.
            awokeDuringBuild = probe.Awoken;
        });
        host.Boot(0);
        Assert.False(awokeDuringBuild);
        Assert.True(probe.Awoken);
        Assert.True(probe.FoundB, "A's creation step sees B, created after it in the same build");

        // outside a build, creation is immediate
        var late = new GameObject("C").AddComponent<AwakeProbe>();
        Assert.True(late.Awoken);
    }

    [Fact]
    public void Destroyed_object_compares_as_null_after_the_frame()
    {
        using var host = new GameHost();
        var go = new GameObject("X");
        var c = go.AddComponent<Host>();
        Object.Destroy(go);
        // The variable keeps its reference throughout, so these checks need the engine's own ==
        // operator. Assert.Null on go would look at the bare reference and never see it as
        // destroyed.
        Assert.False(go == null, "still alive until the end of the frame");
        host.Frame(0.02);
        Assert.True(go == null);
        Assert.True(c == null);
        Assert.False(go.IsAlive());
        Assert.False((bool)c);
        // The call itself works because the reference is not really null; Equals follows the same
        // rule as ==.
        Assert.True(go!.Equals(null));
        Assert.Null(GameObject.Find("X"));
    }

    [Fact]
    public void Find_returns_the_first_match_and_skips_inactive_ones_unless_asked()
    {
        using var host = new GameHost();
        // Created before the other two of the same name, so it would win every search if inactive
        // objects were not skipped.
        var hidden = new GameObject("Car");
        hidden.AddComponent<Counter>();
        hidden.SetActive(false);
        var first = new GameObject("Car");
        var firstCounter = first.AddComponent<Counter>();
        new GameObject("Car").AddComponent<Counter>();
        var disabled = new GameObject("Other").AddComponent<Host>();
        // Here the object stays active and only the component is off, which is enough for the type
        // search to pass over it.
        disabled.Enabled = false;

        Assert.Same(first, GameObject.Find("Car"));
        Assert.Same(hidden, GameObject.FindIncludingInactive("Car"));
        Assert.Same(firstCounter, Object.FindFirstObjectByType<Counter>());
        Assert.Same(hidden.GetComponent<Counter>(), Object.FindFirstObjectByType<Counter>(includeInactive: true));
        Assert.Null(Object.FindFirstObjectByType<Host>());
        Assert.Same(disabled, Object.FindFirstObjectByType<Host>(includeInactive: true));
        Assert.Null(GameObject.Find("Nobody"));
    }

    /// <summary>
    /// Sixty frames of 1/60 s make 1 s of real time. Game time is that times the scale, and a
    /// physics step takes 0.02 s of it: at scale 0.5, 0.5 / 0.02 = 25 steps. Scale 0 gives no
    /// steps.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 60, 50)]
    [InlineData(0.5f, 60, 25)]
    [InlineData(2.0f, 60, 100)]
    [InlineData(0.0f, 60, 0)]
    public void Fixed_steps_follow_game_time(float timeScale, int frames, int expectedSteps)
    {
        using var host = new GameHost();
        var counter = new GameObject("C").AddComponent<Counter>();
        host.Clock.TimeScale = timeScale;
        for (int i = 0; i < frames; i++) host.Frame(1.0 / 60.0);
        Assert.Equal(expectedSteps, counter.FixedSteps);
        // Update runs once a frame whatever the scale, even with game time standing still.
        Assert.Equal(frames, counter.Updates);
        Assert.Equal(timeScale * frames / 60.0, host.Clock.GameTime, 4);
        Assert.Equal(frames / 60.0, host.Clock.RealTime, 6);
    }

    [Fact]
    public void A_long_frame_is_cut_to_the_maximum_frame_time()
    {
        using var host = new GameHost();
        var counter = new GameObject("C").AddComponent<Counter>();
        // One second would hold 50 physics steps. The cut limits the frame to 5, so a stall cannot
        // set off a long run of catch-up steps, while RealTime below still counts the full second.
        host.Frame(1.0);
        Assert.Equal(GameClock.MaxFrameTime, host.Clock.DeltaTime, 5);
        Assert.Equal(5, counter.FixedSteps);
        Assert.Equal(1.0, host.Clock.RealTime, 6);
    }
}

public class RoutineTests
{
    /// <summary>
    /// Writes down the frame number of each resume. Starting it only reaches the first yield, so
    /// nothing is recorded until the wait has passed once.
    /// </summary>
    private static IEnumerator<Wait> Marks(List<long> into, Wait wait, int times = 1)
    {
        for (int i = 0; i < times; i++)
        {
            yield return wait;
            into.Add(Time.FrameCount);
        }
    }

    [Fact]
    public void A_frame_wait_resumes_in_the_next_frame_not_the_current_one()
    {
        using var host = new GameHost();
        var resumed = new List<long>();
        // A value below zero means not started yet; the hook runs in every Update and must start
        // the routines only once.
        long startedIn = -1;
        var rec = new GameObject("R").AddComponent<StepRecorder>();
        rec.OnUpdate = r =>
        {
            if (startedIn >= 0) return;
            startedIn = Time.FrameCount;
            r.StartRoutine(Marks(resumed, Wait.NextFrame, times: 2));
            r.StartRoutine(Marks(resumed, Wait.ForFrames(3)));
        };
        for (int i = 0; i < 6; i++) host.Frame(0.02);
        Assert.Equal(1, startedIn);
        // Both routines write to one list. Started in frame 1, the first resumes in 2 and 3, and
        // the three-frame wait ends in 1 + 3 = 4.
        Assert.Equal([2, 3, 4], resumed);
    }

    [Fact]
    public void Seconds_follow_game_time_and_real_seconds_ignore_the_time_scale()
    {
        using var host = new GameHost();
        var h = new GameObject("R").AddComponent<Host>();
        var game = new List<long>();
        var real = new List<long>();
        h.StartRoutine(Marks(game, Wait.Seconds(0.25f)));
        // Sixteen frames of 1/16 s, a length that binary fractions hold exactly, so no rounding
        // shifts the result: 0.25 / 0.0625 = frame 4.
        host.RunFor(1.0, 0.0625);
        Assert.Equal([4], game);

        game.Clear();
        // With game time stopped the Seconds wait never ends, while the RealSeconds wait is over
        // after 0.125 / 0.0625 = 2 frames.
        host.Clock.TimeScale = 0f;
        h.StartRoutine(Marks(game, Wait.Seconds(0.125f)));
        h.StartRoutine(Marks(real, Wait.RealSeconds(0.125f)));
        // Frames count on from the first run, so the expected frame is given relative to this one.
        long before = host.Clock.FrameCount;
        host.RunFor(1.0, 0.0625);
        Assert.Empty(game);
        Assert.Equal([before + 2], real);
    }

    /// <summary>
    /// Logs its name on start and on every resume. The finally block of a suspended iterator runs
    /// only when the iterator is disposed, so the "ended" line proves that stopping a routine also
    /// releases what it holds.
    /// </summary>
    private static IEnumerator<Wait> Forever(List<string> log, string name)
    {
        try
        {
            while (true)
            {
                log.Add(name);
                yield return Wait.NextFrame;
            }
        }
        finally
        {
            log.Add(name + " ended");
        }
    }

    [Fact]
    public void Stop_one_stop_all_and_the_handle_goes_stale()
    {
        using var host = new GameHost();
        var h = new GameObject("R").AddComponent<Host>();
        var log = new List<string>();
        var a = h.StartRoutine(Forever(log, "a"));
        var b = h.StartRoutine(Forever(log, "b"));
        host.Frame(0.02);
        // Writes "a ended" to the log at once, which is why the log is cleared before the next
        // frame is checked.
        h.StopRoutine(a);
        Assert.False(a.IsRunning);
        Assert.True(b.IsRunning);
        log.Clear();
        host.Frame(0.02);
        Assert.Equal(["b"], log);

        h.StopAllRoutines();
        Assert.Equal(["b", "b ended"], log);
        h.StopRoutine(a); // stale: harmless
        var c = h.StartRoutine(Forever(log, "c")); // may reuse a's slot
        // The old handle must not match a newer routine even if both used the same slot; otherwise
        // this call would end c.
        h.StopRoutine(a);
        Assert.True(c.IsRunning);
        Assert.Equal(1, host.World.Routines.RunningCount);
    }

    [Fact]
    public void Routines_end_when_their_host_is_deactivated_or_destroyed()
    {
        using var host = new GameHost();
        var log = new List<string>();
        var parent = new GameObject("P");
        var child = new GameObject("C", parent.Transform).AddComponent<Host>();
        var other = new GameObject("O").AddComponent<Host>();
        var r1 = child.StartRoutine(Forever(log, "child"));
        var r2 = other.StartRoutine(Forever(log, "other"));

        parent.SetActive(false); // deactivating an ancestor ends it too
        Assert.False(r1.IsRunning);
        Assert.Contains("child ended", log);
        using (var capture = Log.Capture())
        {
            // An inactive host gets a handle that is not running, plus a warning, rather than an
            // exception.
            Assert.False(child.StartRoutine(Forever(log, "again")).IsRunning);
            Assert.True(capture.Contains("inactive", LogLevel.Warning));
        }

        Object.Destroy(other.GameObject);
        // Destruction takes effect at the end of a frame, so one has to run before the routine is
        // seen to end.
        host.Frame(0.02);
        Assert.False(r2.IsRunning);
        Assert.Contains("other ended", log);
        Assert.Equal(0, host.World.Routines.RunningCount);
    }
}

public class TimerTests
{
    [Fact]
    public void A_timer_fires_once_on_game_time_and_can_be_cancelled()
    {
        using var host = new GameHost();
        var h = new GameObject("T").AddComponent<Host>();
        var fired = new List<long>();
        // The delegates are kept in variables because IsInvoking and CancelInvoke find a timer by
        // its delegate; the same lambda written out again would be another delegate.
        Action a = () => fired.Add(Time.FrameCount);
        // Shares its due time with a, so the -1 would appear in the list if cancelling had missed
        // it.
        Action b = () => fired.Add(-1);
        h.Invoke(a, 0.125f);
        h.Invoke(b, 0.125f);
        Assert.True(h.IsInvoking(b));
        h.CancelInvoke(b);
        Assert.False(h.IsInvoking(b));
        host.RunFor(1.0, 0.0625);
        // 0.125 s at 0.0625 s a frame comes due in frame 2, and the remaining 14 frames show no
        // repeat.
        Assert.Equal([2], fired);
        Assert.Equal(0, host.World.Timers.PendingCount);
    }

    [Fact]
    public void Timers_of_a_destroyed_object_are_dropped()
    {
        using var host = new GameHost();
        var h = new GameObject("T").AddComponent<Host>();
        int fired = 0;
        h.Invoke(() => fired++, 0.1f);
        // The object goes at the end of the first frame, at 0.05 s, before the timer is due at 0.1
        // s.
        Object.Destroy(h.GameObject);
        host.RunFor(0.5, 0.05);
        Assert.Equal(0, fired);
        Assert.Equal(0, host.World.Timers.PendingCount);
    }
}

public class GameEventTests
{
    [Fact]
    public void Listeners_run_in_order_a_throwing_one_is_logged_and_changes_count_from_the_next_raise()
    {
        var e = new GameEvent<int>("ScoreChanged");
        var calls = new List<string>();
        Action<int> second = v => calls.Add("second " + v);
        Action<int> late = v => calls.Add("late " + v);
        e.AddListener(v => calls.Add("first " + v));
        e.AddListener(_ => throw new InvalidOperationException("boom"));
        // Changes the listener list in the middle of a raise. The running raise keeps the list it
        // began with, so second is still called once more and late has to wait.
        e.AddListener(v =>
        {
            calls.Add("remover " + v);
            e.RemoveListener(second);
            e.AddListener(late);
        });
        e.AddListener(second);

        using (var capture = Log.Capture())
        {
            e.Invoke(1);
            // The error names the event, and the thrown exception's message is logged too; the
            // listeners after the throwing one still run.
            Assert.True(capture.Contains("ScoreChanged", LogLevel.Error));
            Assert.True(capture.Contains("boom"));
        }
        Assert.Equal(["first 1", "remover 1", "second 1"], calls);

        calls.Clear();
        e.RemoveListener(late); // the remover adds it again while running
        // Raises with first, the throwing one and the remover. Removing second again does nothing,
        // and late is added too late to be called.
        e.Invoke(2);
        Assert.Equal(["first 2", "remover 2"], calls);
        // First, the throwing one, the remover and the late listener it has just added again.
        Assert.Equal(4, e.ListenerCount);
    }
}

public class SceneLoadTests
{
    private sealed class Marker : Component { }

    [Fact]
    public void Additive_load_reports_progress_over_frames_then_raises_loaded()
    {
        using var host = new GameHost();
        host.Scenes.Register("Game", 0, _ => new GameObject("Main"));
        host.Scenes.Register("Woods", -1, _ => new GameObject("Tree").AddComponent<Marker>());
        host.Boot(0);
        var loaded = new List<(string, LoadSceneMode)>();
        // Added after Boot, so the load of "Game" is not in the list and only the load under test
        // is expected.
        host.Scenes.SceneLoaded.AddListener((s, m) => loaded.Add((s.Name, m)));
        var op = host.Scenes.LoadSceneAsync("Woods");
        bool completed = false;
        op.Completed.AddListener(() => completed = true);

        var progress = new List<float>();
        // Runs one frame fewer than the load takes, so the operation must still be open after each
        // of them.
        for (int i = 0; i < SceneSystem.AsyncLoadFrames - 1; i++)
        {
            host.Frame(0.02);
            progress.Add(op.Progress);
            Assert.False(op.IsDone);
        }
        // The scene's builder runs in the last frame of the load; until then none of its objects
        // exist.
        Assert.Null(GameObject.Find("Tree"));
        // Progress may stand still but not fall, and stays strictly between 0 and 1 while loading.
        // The values are joined as the message for a failure.
        Assert.True(progress.SequenceEqual(progress.Order()) && progress[0] > 0f && progress[^1] < 1f, string.Join(",", progress));

        host.Frame(0.02);
        Assert.True(op.IsDone);
        Assert.True(completed);
        Assert.Equal(1f, op.Progress);
        Assert.Equal([("Woods", LoadSceneMode.Additive)], loaded);
        Assert.NotNull(GameObject.Find("Tree"));
        Assert.NotNull(GameObject.Find("Main"));
        // An additive load leaves the scene that was active before in place.
        Assert.Equal("Game", host.Scenes.ActiveScene!.Name);
    }

    [Fact]
    public void Single_reload_happens_at_the_end_of_the_frame_and_keeps_the_persistent_objects()
    {
        using var host = new GameHost();
        int builds = 0;
        host.Scenes.Register("Game", 0, _ =>
        {
            builds++;
            new GameObject("Main").AddComponent<StepRecorder>();
        });
        host.Boot(0);
        var keeper = new GameObject("Keeper");
        // Takes the keeper out of the reach of the reload, which destroys the scene's other
        // objects.
        Object.DontDestroyOnLoad(keeper);
        var oldMain = GameObject.Find("Main")!;
        var rec = oldMain.GetComponent<StepRecorder>()!;
        bool aliveAfterRequest = false;
        // Set on the first recorder only. The rebuilt "Main" has a new recorder without hooks, so
        // the reload does not ask for another one.
        rec.OnUpdate = r =>
        {
            // Only requests the reload; the object runs on through LateUpdate, where the request
            // shows as pending.
            host.Scenes.LoadScene(0);
            aliveAfterRequest = r.GameObject.IsAlive();
        };
        rec.OnLateUpdate = r => rec.Note("late, reload pending " + host.Scenes.IsReloadPending);

        host.Frame(0.02);
        Assert.True(aliveAfterRequest);
        Assert.Contains("late, reload pending True", rec.Log);
        Assert.Equal(["OnDisable", "OnDestroy"], rec.Log.TakeLast(2));
        Assert.True(oldMain == null);
        // One build from Boot and one from the reload, both within the same single frame.
        Assert.Equal(2, builds);
        var newMain = GameObject.Find("Main");
        Assert.NotNull(newMain);
        Assert.NotSame(oldMain, newMain);
        Assert.True(keeper.IsAlive());
        Assert.False(host.Scenes.IsReloadPending);
    }
}

public class TransformTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the host exists before the test's
    /// first object and is disposed after it.
    /// </summary>
    private readonly GameHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void World_placement_follows_every_change_above_it()
    {
        var root = new GameObject("Root");
        var middle = new GameObject("Middle", root.Transform);
        var leaf = new GameObject("Leaf", middle.Transform);
        var other = new GameObject("Other");
        middle.Transform.LocalPosition = new Vector3(0, 0, 2);
        leaf.Transform.LocalPosition = new Vector3(1, 0, 0);

        // The world values worked out afresh from the local ones, level by level.
        void Check()
        {
            var t = leaf.Transform;
            // Works upward from the leaf: at each parent the offset is scaled, then turned, then
            // moved by that parent's position. In the first check, leaf (1, 0, 0) under middle (0,
            // 0, 2) gives (1, 0, 2).
            Quaternion expected = t.LocalRotation;
            Vector3 position = t.LocalPosition;
            for (var p = t.Parent; p is not null; p = p.Parent)
            {
                expected = Quaternion.Normalize(p.LocalRotation * expected);
                position = p.LocalPosition + Vector3.Transform(position * p.LocalScale, p.LocalRotation);
            }
            // A quaternion and its negative are the same turn but have a negative dot product, so
            // the sign has to agree here too.
            Assert.True(Quaternion.Dot(expected, t.Rotation) > 0.99999f, $"rotation {t.Rotation} != {expected}");
            Assert.True(Vector3.Distance(position, t.Position) < 1e-4f, $"position {t.Position} != {position}");
            Assert.True(Vector3.Distance(t.Position, t.LocalToWorldMatrix.Translation) < 1e-4f);
        }

        // Each change comes after the caches were read, so a stale cache would show.
        Check();
        root.Transform.LocalRotation = MathX.Euler(0, 90, 0);
        Check();
        middle.Transform.LocalEulerAngles = new Vector3(30, 0, 0);
        Check();
        // Set through the world value; Check then shows that the local value was brought into line
        // with it.
        root.Transform.Position = new Vector3(5, 0, 0);
        Check();
        root.Transform.Rotate(new Vector3(0, 0, 45));
        Check();
        // A move below leaves the matrices stale; reading a rotation then refreshes only the rotations.
        middle.Transform.LocalPosition = new Vector3(0, 1, 2);
        _ = leaf.Transform.Rotation;
        root.Transform.LocalRotation = MathX.Euler(0, 45, 0);
        Check();
        leaf.Transform.Rotation = Quaternion.Identity;
        Check();
        other.Transform.LocalRotation = MathX.Euler(0, -60, 0);
        // Keeps the local values, so the world placement jumps to the new parent and every cached
        // value below middle has to be dropped.
        middle.Transform.SetParent(other.Transform, worldPositionStays: false);
        Check();
        other.Transform.Rotation = MathX.Euler(10, 20, 0);
        Check();
        // Without a parent, middle is the last level that Check climbs to.
        middle.Transform.SetParent(null);
        Check();
    }
}
