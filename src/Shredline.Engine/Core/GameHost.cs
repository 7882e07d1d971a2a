using Shredline.Engine.Physics;
using Shredline.Engine.Storage;
using Shredline.Engine.Tweens;
using Shredline.Engine.Visibility;

namespace Shredline.Engine;

/// <summary>Settings of a host.</summary>
public sealed class HostOptions
{
    /// <summary>Seed of the game's random service.</summary>
    public ulong Seed { get; init; } = 1;

    /// <summary>The persistent store; an empty in-memory store when not given.</summary>
    public KeyValueStore? Store { get; init; }

    /// <summary>Where the input comes from; a <see cref="ScriptedInput"/> when not given.</summary>
    public IInputSource? Input { get; init; }
}

/// <summary>
/// Owns the loop of one running game. A frame does, in this order:
/// <list type="number">
/// <item>advance the clocks (real time as given; game time = frame time x time scale, the frame time capped at 0.1 s);</item>
/// <item>sample input;</item>
/// <item>advance asynchronous scene loads (a finished one raises the scene-loaded event); start components that are ready;</item>
/// <item>physics steps: while the accumulator holds a step, every active component's FixedUpdate, then the physics step;</item>
/// <item>every active component's Update, then LateUpdate, in creation order; then the visibility test (the camera's view against the renderers' bounds);</item>
/// <item>routines waiting on frames or seconds resume, timers fire, tweens advance;</item>
/// <item>draw (the window host only, through the callback);</item>
/// <item>end of frame: routines waiting for the end of the frame resume, destroyed objects leave the lists, a pending reload of the game scene happens.</item>
/// </list>
/// The window host drives it from the wall clock; the headless host from a virtual clock.
/// </summary>
public sealed class GameHost : IDisposable
{
    // The running host flows with the code that started it: through awaits, onto tasks it starts,
    // and never into a test or thread that runs another game. The async-local value is the truth;
    // the thread-static field mirrors it on every thread (the runtime reports each change, also when a
    // thread takes up another flow), so the hot path reads a plain thread-static.
    private static readonly AsyncLocal<GameHost?> flowing = new(static change => current = change.CurrentValue);
    [ThreadStatic] private static GameHost? current;

    public GameHost(HostOptions? options = null)
    {
        options ??= new HostOptions();
        Clock = new GameClock();
        Input = new InputState { Source = options.Input ?? new ScriptedInput() };
        Random = new RandomService(options.Seed);
        Store = options.Store ?? KeyValueStore.InMemory();
        AutoSave = new StoreAutoSave(Store);
        Tweens = new TweenRunner();
        Physics = new PhysicsWorld();
        Visibility = new VisibilitySystem();
        World = new World();
        RunState = new RunState();
        MakeCurrent();
    }

    /// <summary>The host whose game is running on this thread.</summary>
    public static GameHost? Current => current;

    internal static GameClock? CurrentClock => current?.Clock;

    public GameClock Clock { get; }
    public InputState Input { get; }
    public RandomService Random { get; }
    public KeyValueStore Store { get; }

    /// <summary>Writes the store's changes to disk within about a second, and at once when asked (see <see cref="StoreAutoSave"/>).</summary>
    public StoreAutoSave AutoSave { get; }
    public TweenRunner Tweens { get; }
    public PhysicsWorld Physics { get; }

    /// <summary>What the camera sees, tested once a frame after the per-frame work.</summary>
    public VisibilitySystem Visibility { get; }
    public World World { get; }

    /// <summary>The values of this run that outlive scene loads (see <see cref="Engine.RunState"/>).</summary>
    public RunState RunState { get; }
    public SceneSystem Scenes => World.Scenes;

    /// <summary>True while the application counts as in the background.</summary>
    public bool IsPaused { get; private set; }

    public bool IsDisposed { get; private set; }

    /// <summary>
    /// Makes this host the one that the static accessors (Time, Input, scenes, run state) talk to, in
    /// this flow of work: the rest of the calling method, what it awaits and the tasks it starts.
    /// </summary>
    public void MakeCurrent()
    {
        flowing.Value = this;
    }

    /// <summary>Loads the scene with this build index at once (before the first frame).</summary>
    public Scene Boot(int buildIndex = 0) => World.Scenes.LoadSceneNow(buildIndex);

    /// <summary>Runs one frame of realDelta seconds; draw is called at step 7.</summary>
    public void Frame(double realDelta, Action? draw = null)
    {
        if (current != this) MakeCurrent();
        var world = World;
        // 1. clocks
        Clock.Advance(realDelta);
        // 2. input
        Input.Sample();
        // 3. loads and starts
        world.Scenes.AdvanceAsync();
        world.RunStarts();
        // 4. physics steps
        float step = Clock.FixedDeltaTime;
        int guard = 0;
        while (Clock.accumulator >= step - 1e-9 && guard++ < 64)
        {
            Clock.accumulator -= step;
            Clock.InFixedStep = true;
            try
            {
                world.RunFixedUpdate();
                Physics.Step(step);
            }
            finally
            {
                Clock.InFixedStep = false;
            }
        }
        // 5. per-frame work
        world.RunStarts();
        world.RunUpdate();
        world.RunLateUpdate();
        Visibility.Update();
        // 6. routines, timers, tweens
        world.Routines.ResumeFrameWaits(Clock.FrameCount, Clock.GameTime, Clock.RealTime);
        world.Timers.Fire(Clock.GameTime);
        Tweens.Advance(Clock.DeltaTime, Clock.UnscaledDeltaTime);
        // 7. draw
        if (draw is not null)
        {
            try { draw(); }
            catch (Exception e) { Log.Exception(e, "draw"); }
        }
        // 8. end of frame
        world.Routines.ResumeEndOfFrame();
        world.FlushDestroyed();
        world.Scenes.ApplyPendingSingleLoad();
        AutoSave.EndOfFrame();
    }

    /// <summary>Runs frames of a fixed length until seconds of real time have passed (the headless loop).</summary>
    public void RunFor(double seconds, double frameSeconds = 1.0 / 60.0, Func<bool>? stopWhen = null)
    {
        long frames = (long)Math.Ceiling(seconds / frameSeconds - 1e-9);
        for (long i = 0; i < frames; i++)
        {
            Frame(frameSeconds);
            if (stopWhen is not null && stopWhen()) return;
        }
    }

    /// <summary>Runs frames until the condition holds or maxSeconds pass; true when it held.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds, double frameSeconds = 1.0 / 60.0)
    {
        double t = 0;
        while (t < maxSeconds)
        {
            if (condition()) return true;
            Frame(frameSeconds);
            t += frameSeconds;
        }
        return condition();
    }

    /// <summary>The application goes to the background (true) or comes back (false).</summary>
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        if (current != this) MakeCurrent();
        World.Broadcast(quit: false, paused);
        if (paused) FlushStore();
    }

    /// <summary>Tells the components that the application quits, then flushes the store.</summary>
    public void Quit()
    {
        if (current != this) MakeCurrent();
        World.Broadcast(quit: true, paused: false);
        FlushStore();
    }

    public void FlushStore() => AutoSave.SaveNow();

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        if (current != this) MakeCurrent();
        World.Scenes.UnloadEverything();
        Tweens.KillAll();
        Physics.Dispose();
        AutoSave.Dispose();
        if (flowing.Value == this) flowing.Value = null;
    }
}
