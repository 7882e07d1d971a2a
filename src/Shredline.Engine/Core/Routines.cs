namespace Shredline.Engine;

internal enum WaitKind : byte { NextFrame, Frames, Seconds, RealSeconds, EndOfFrame, Until, Routine }

/// <summary>
/// What a routine waits for before it goes on: <c>yield return Wait.Seconds(1f)</c>.
/// A value type, so waiting never allocates.
/// </summary>
public readonly struct Wait
{
    internal readonly WaitKind Kind;
    internal readonly float Amount;
    internal readonly int Frames;
    internal readonly Func<bool>? Condition;
    internal readonly RoutineHandle Other;

    private Wait(WaitKind kind, float amount = 0f, int frames = 0, Func<bool>? condition = null, RoutineHandle other = default)
    {
        Kind = kind; Amount = amount; Frames = frames; Condition = condition; Other = other;
    }

    /// <summary>Go on in the next frame (after the per-frame work).</summary>
    public static Wait NextFrame => new(WaitKind.NextFrame);

    /// <summary>Go on in the frame n frames after the current one.</summary>
    public static Wait ForFrames(int n) => new(WaitKind.Frames, frames: Math.Max(1, n));

    /// <summary>Go on after this many seconds of game time (scaled by the time scale).</summary>
    public static Wait Seconds(float s) => new(WaitKind.Seconds, amount: s);

    /// <summary>Go on after this many seconds of real time (not scaled).</summary>
    public static Wait RealSeconds(float s) => new(WaitKind.RealSeconds, amount: s);

    /// <summary>Go on at the end of the current frame.</summary>
    public static Wait EndOfFrame => new(WaitKind.EndOfFrame);

    /// <summary>Go on in the first frame in which the condition holds.</summary>
    public static Wait Until(Func<bool> condition) => new(WaitKind.Until, condition: condition);

    /// <summary>Go on once another routine has finished.</summary>
    public static Wait For(RoutineHandle routine) => new(WaitKind.Routine, other: routine);
}

/// <summary>Identifies a started routine; stays safe to use after the routine ended.</summary>
public readonly struct RoutineHandle : IEquatable<RoutineHandle>
{
    internal readonly Routine? Routine;
    internal readonly int Generation;

    internal RoutineHandle(Routine r)
    {
        Routine = r;
        Generation = r.generation;
    }

    public bool IsRunning => Routine is not null && Routine.generation == Generation && Routine.alive;

    public bool Equals(RoutineHandle other) => Routine == other.Routine && Generation == other.Generation;
    public override bool Equals(object? obj) => obj is RoutineHandle h && Equals(h);
    public override int GetHashCode() => HashCode.Combine(Routine, Generation);
}

internal sealed class Routine
{
    public int generation;
    public bool alive;
    public Component? host;
    public IEnumerator<Wait>? body;
    public WaitKind kind;
    public double resumeAt;
    public long resumeFrame;
    public Func<bool>? condition;
    public RoutineHandle other;
}

/// <summary>
/// Runs routines hosted on components. Routine objects are reused, so a running game starts and
/// waits without garbage (the iterator object of a new routine is the only allocation).
/// A routine ends when it returns, is stopped, or its host's object is deactivated or destroyed.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly World world;
    private readonly List<Routine> running = new(64);
    private readonly Stack<Routine> free = new();
    private bool dirty;

    internal RoutineScheduler(World world) => this.world = world;

    public int RunningCount
    {
        get
        {
            int n = 0;
            foreach (var r in running) if (r.alive) n++;
            return n;
        }
    }

    internal RoutineHandle Start(Component host, IEnumerator<Wait> body)
    {
        if (host.IsDestroyed || !host.GameObject.ActiveInHierarchy)
        {
            Log.Warning($"Routine couldn't be started because '{host.Name}' is inactive.");
            body.Dispose();
            return default;
        }
        var r = free.Count > 0 ? free.Pop() : new Routine();
        r.generation++;
        r.alive = true;
        r.host = host;
        r.body = body;
        running.Add(r);
        var handle = new RoutineHandle(r);
        Step(r);
        return handle;
    }

    internal void Stop(RoutineHandle h)
    {
        if (h.IsRunning) End(h.Routine!);
    }

    internal void StopAll(Component host)
    {
        for (int i = 0; i < running.Count; i++)
        {
            var r = running[i];
            if (r.alive && r.host == (object)host) End(r);
        }
    }

    /// <summary>Step 6: resumes routines waiting on frames, seconds or conditions.</summary>
    internal void ResumeFrameWaits(long frame, double gameTime, double realTime)
    {
        int n = running.Count;
        for (int i = 0; i < n; i++)
        {
            var r = running[i];
            if (!r.alive) continue;
            bool ready = r.kind switch
            {
                WaitKind.NextFrame or WaitKind.Frames => frame >= r.resumeFrame,
                WaitKind.Seconds => gameTime >= r.resumeAt && frame >= r.resumeFrame,
                WaitKind.RealSeconds => realTime >= r.resumeAt && frame >= r.resumeFrame,
                WaitKind.Until => frame >= r.resumeFrame && SafeCondition(r),
                WaitKind.Routine => !r.other.IsRunning,
                _ => false,
            };
            if (ready) Step(r);
        }
        if (dirty) Compact();
    }

    /// <summary>Step 8: resumes routines waiting for the end of the frame.</summary>
    internal void ResumeEndOfFrame()
    {
        int n = running.Count;
        for (int i = 0; i < n; i++)
        {
            var r = running[i];
            if (r.alive && r.kind == WaitKind.EndOfFrame) Step(r);
        }
        if (dirty) Compact();
    }

    internal void Compact()
    {
        dirty = false;
        int kept = 0;
        for (int i = 0; i < running.Count; i++)
        {
            var r = running[i];
            if (r.alive) running[kept++] = r;
            else free.Push(r);
        }
        running.RemoveRange(kept, running.Count - kept);
    }

    private static bool SafeCondition(Routine r)
    {
        try { return r.condition!(); }
        catch (Exception e) { Log.Exception(e, "routine wait condition"); return true; }
    }

    private void Step(Routine r)
    {
        var host = r.host!;
        bool more;
        try
        {
            more = r.body!.MoveNext();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"routine on '{host.Name}' ({host.GetType().Name})");
            more = false;
        }
        if (!r.alive) return; // stopped from inside its own step
        if (!more) { End(r); return; }
        var w = r.body!.Current;
        var clock = GameHost.CurrentClock;
        r.kind = w.Kind;
        r.condition = w.Condition;
        r.other = w.Other;
        long frame = clock?.FrameCount ?? 0;
        switch (w.Kind)
        {
            case WaitKind.NextFrame: r.resumeFrame = frame + 1; break;
            case WaitKind.Frames: r.resumeFrame = frame + w.Frames; break;
            case WaitKind.Seconds: r.resumeAt = (clock?.GameTime ?? 0) + w.Amount; r.resumeFrame = frame + 1; break;
            case WaitKind.RealSeconds: r.resumeAt = (clock?.RealTime ?? 0) + w.Amount; r.resumeFrame = frame + 1; break;
            case WaitKind.Until: r.resumeFrame = frame; break;
            case WaitKind.EndOfFrame: break;
            case WaitKind.Routine: break;
        }
    }

    private void End(Routine r)
    {
        r.alive = false;
        r.generation++;
        try { r.body?.Dispose(); } catch (Exception e) { Log.Exception(e, "routine dispose"); }
        r.body = null;
        r.host = null;
        r.condition = null;
        dirty = true;
    }
}

/// <summary>One-shot timers of components: call an action after a delay in game seconds.</summary>
public sealed class TimerScheduler
{
    private struct Entry
    {
        public Component Host;
        public Action Action;
        public double FireAt;
        public bool Alive;
    }

    private readonly List<Entry> entries = new(32);
    private bool dirty;

    internal void Schedule(Component host, Action action, float delay)
    {
        double now = GameHost.CurrentClock?.GameTime ?? 0;
        entries.Add(new Entry { Host = host, Action = action, FireAt = now + Math.Max(0f, delay), Alive = true });
    }

    internal void Cancel(Component host, Action action)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(entries);
        for (int i = 0; i < span.Length; i++)
            if (span[i].Alive && span[i].Host == (object)host && span[i].Action.Equals(action)) { span[i].Alive = false; dirty = true; }
    }

    internal void CancelAll(Component host)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(entries);
        for (int i = 0; i < span.Length; i++)
            if (span[i].Alive && span[i].Host == (object)host) { span[i].Alive = false; dirty = true; }
    }

    internal bool IsPending(Component host, Action action)
    {
        foreach (var e in entries)
            if (e.Alive && e.Host == (object)host && e.Action.Equals(action)) return true;
        return false;
    }

    /// <summary>Step 6: fires every timer that is due, in the order they were set.</summary>
    internal void Fire(double gameTime)
    {
        int n = entries.Count;
        for (int i = 0; i < n; i++)
        {
            var e = entries[i];
            if (!e.Alive || e.FireAt > gameTime) continue;
            var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(entries);
            span[i].Alive = false;
            dirty = true;
            if (e.Host.IsDestroyed) continue;
            try { e.Action(); }
            catch (Exception ex) { Log.Exception(ex, $"timer {e.Action.Method.Name} on '{e.Host.Name}'"); }
        }
        if (dirty)
        {
            dirty = false;
            entries.RemoveAll(static e => !e.Alive);
        }
    }

    public int PendingCount
    {
        get
        {
            int n = 0;
            foreach (var e in entries) if (e.Alive) n++;
            return n;
        }
    }
}
