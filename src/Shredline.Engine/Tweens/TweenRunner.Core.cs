/*
 * Runs pooled tweens that move a transform, colour, alpha or plain number from a start to an end
 * value over time. Acquire hands out a reset TweenCore and puts it in the active list; each frame
 * AdvanceCore passes it to Step, which spends the delay, captures the start, counts loops and
 * writes the eased value through Evaluate and Apply. Release only marks a tween dead, and Compact
 * later moves the dead ones to the free stack. That split lets callbacks start or stop tweens
 * while the list is being walked.
 */
using Shredline.Engine.UI;

namespace Shredline.Engine.Tweens;

/// <summary>
/// Chooses what CaptureStart reads and Apply writes. None does neither, and Value has nothing to
/// read, so its start stays zero unless SetStart gives one.
/// </summary>
internal enum TweenKind : byte
{
    None, LocalPosition, Position, LocalX, LocalY, LocalZ, LocalScale, LocalRotation, Rotation,
    GraphicColor, GraphicAlpha, GroupAlpha, Float, Value,
}

/// <summary>The state of one tween; pooled by the runner and reached through a <see cref="TweenHandle"/>.</summary>
internal sealed class TweenCore
{
    /// <summary>
    /// Goes up on Acquire and again on Release, and Reset leaves it alone. A number remembered from
    /// an earlier use of the pooled object therefore no longer matches: first use 1, released 2,
    /// next use 3.
    /// </summary>
    public int generation;
    public bool alive;
    public TweenKind kind;
    public EngineObject? target;
    public Transform? transform;
    public Graphic? graphic;
    public CanvasGroup? group;
    public Func<float>? getter;
    public Action<float>? setter;
    public Action? onComplete;
    /// <summary>
    /// Single-number kinds, LocalY and LocalZ included, use only the X component.
    /// </summary>
    public Vector4 from, to;
    public Quaternion qFrom, qTo;
    public float duration, delayLeft, elapsed;
    /// <summary>
    /// A negative loops count means endless; loopIndex counts from zero.
    /// </summary>
    public int loops, loopIndex;
    public LoopType loopType;
    public Ease ease;
    public bool unscaled, started;
    public long createdFrame;

    /// <summary>
    /// Runs on both Acquire and Release, so a pooled tween holds no reference to its old target or
    /// callbacks. Anything needed after Release, such as onComplete, must be copied out first.
    /// </summary>
    public void Reset()
    {
        kind = TweenKind.None;
        target = null;
        transform = null;
        graphic = null;
        group = null;
        getter = null;
        setter = null;
        onComplete = null;
        from = to = default;
        qFrom = qTo = Quaternion.Identity;
        duration = delayLeft = elapsed = 0f;
        loops = 1;
        loopIndex = 0;
        loopType = LoopType.Restart;
        ease = Ease.OutQuad;
        unscaled = started = false;
    }

    /// <summary>Reads the target's present value as the start.</summary>
    public void CaptureStart()
    {
        started = true;
        switch (kind)
        {
            case TweenKind.LocalPosition: from = V(transform!.LocalPosition); break;
            case TweenKind.Position: from = V(transform!.Position); break;
            case TweenKind.LocalX: from = new Vector4(transform!.LocalPosition.X, 0, 0, 0); break;
            case TweenKind.LocalY: from = new Vector4(transform!.LocalPosition.Y, 0, 0, 0); break;
            case TweenKind.LocalZ: from = new Vector4(transform!.LocalPosition.Z, 0, 0, 0); break;
            case TweenKind.LocalScale: from = V(transform!.LocalScale); break;
            case TweenKind.LocalRotation: qFrom = transform!.LocalRotation; break;
            case TweenKind.Rotation: qFrom = transform!.Rotation; break;
            case TweenKind.GraphicColor: from = graphic!.Color.ToVector4(); break;
            case TweenKind.GraphicAlpha: from = new Vector4(graphic!.Color.A, 0, 0, 0); break;
            case TweenKind.GroupAlpha: from = new Vector4(group!.Alpha, 0, 0, 0); break;
            case TweenKind.Float: from = new Vector4(getter!(), 0, 0, 0); break;
        }
    }

    /// <summary>Writes the value at shaped progress e (0 = start, 1 = end; may overshoot).</summary>
    public void Apply(float e)
    {
        // Not clamped, so an overshooting ease passes the end: from 2 to 6 at e = 1.25 gives 7.
        var v = from + (to - from) * e;
        switch (kind)
        {
            case TweenKind.LocalPosition: transform!.LocalPosition = new Vector3(v.X, v.Y, v.Z); break;
            case TweenKind.Position: transform!.Position = new Vector3(v.X, v.Y, v.Z); break;
            // Rereads the position and replaces one axis, so separate tweens can drive the other
            // axes at the same time.
            case TweenKind.LocalX: { var p = transform!.LocalPosition; p.X = v.X; transform.LocalPosition = p; break; }
            case TweenKind.LocalY: { var p = transform!.LocalPosition; p.Y = v.X; transform.LocalPosition = p; break; }
            case TweenKind.LocalZ: { var p = transform!.LocalPosition; p.Z = v.X; transform.LocalPosition = p; break; }
            case TweenKind.LocalScale: transform!.LocalScale = new Vector3(v.X, v.Y, v.Z); break;
            case TweenKind.LocalRotation: transform!.LocalRotation = Quaternion.Slerp(qFrom, qTo, e); break;
            case TweenKind.Rotation: transform!.Rotation = Quaternion.Slerp(qFrom, qTo, e); break;
            case TweenKind.GraphicColor: graphic!.Color = Color.FromVector4(v); break;
            case TweenKind.GraphicAlpha: graphic!.Color = graphic.Color.WithAlpha(v.X); break;
            case TweenKind.GroupAlpha: group!.Alpha = v.X; break;
            case TweenKind.Float:
            case TweenKind.Value: setter!(v.X); break;
        }
    }

    /// <summary>Puts a value given by the caller as the start (a "from" tween).</summary>
    public void SetStart(Vector4 value, Quaternion rotation)
    {
        if (kind is TweenKind.LocalRotation or TweenKind.Rotation) qFrom = rotation;
        else from = value;
        // Keeps Step from capturing the target's present value over the one given here.
        started = true;
    }

    /// <summary>Swaps the roles: the target jumps to the end value and goes back to where it is now.</summary>
    public void MakeFrom()
    {
        // The end value must be set before this call. With the target at 5 and an end of 0, the
        // tween then runs from 0 to 5.
        CaptureStart();
        (from, to) = (to, from);
        (qFrom, qTo) = (qTo, qFrom);
    }

    private static Vector4 V(Vector3 v) => new(v.X, v.Y, v.Z, 0f);
}

/// <summary>How a tween with several loops repeats.</summary>
public enum LoopType
{
    /// <summary>Every loop goes from the start to the end again.</summary>
    Restart,

    /// <summary>Loops go forth and back in turn.</summary>
    Yoyo,
}

public sealed partial class TweenRunner
{
    /// <summary>
    /// Kept in order of creation; dead tweens stay in it until Compact.
    /// </summary>
    private readonly List<TweenCore> active = new(64);
    private readonly Stack<TweenCore> free = new(64);
    /// <summary>
    /// True while AdvanceCore walks the list by index; Compact must not run then, as it would shift
    /// entries under the loop.
    /// </summary>
    private bool advancing;
    private bool dirty;

    /// <summary>Number of tweens that are running or waiting for their delay.</summary>
    public int ActiveCount
    {
        get
        {
            // Counted one by one, since active.Count includes dead tweens not yet compacted.
            int n = 0;
            for (int i = 0; i < active.Count; i++) if (active[i].alive) n++;
            return n;
        }
    }

    internal TweenCore Acquire(TweenKind kind, EngineObject? target, float duration)
    {
        // Between passes this makes tweens released since the last one available for reuse at
        // once.
        if (!advancing && dirty) Compact();
        var t = free.Count > 0 ? free.Pop() : new TweenCore();
        t.Reset();
        t.generation++;
        t.alive = true;
        t.kind = kind;
        t.target = target;
        // Negative, NaN and infinite durations become 0, which Step treats as ending at once.
        t.duration = float.IsFinite(duration) && duration > 0f ? duration : 0f;
        t.createdFrame = GameHost.CurrentClock?.FrameCount ?? 0;
        active.Add(t);
        return t;
    }

    partial void AdvanceCore(float gameDelta, float realDelta)
    {
        // Without a clock Acquire stores 0, so this different fallback keeps such tweens from
        // looking newly created and getting no time.
        long frame = GameHost.CurrentClock?.FrameCount ?? long.MinValue;
        advancing = true;
        try
        {
            // tweens started during this pass (from completion callbacks) are visited too, with no time yet
            for (int i = 0; i < active.Count; i++)
            {
                var t = active[i];
                if (!t.alive) continue;
                // A tween created in this frame is stepped with no time, so without a delay it
                // shows its start value before it begins to move.
                float dt = t.createdFrame == frame ? 0f : t.unscaled ? realDelta : gameDelta;
                Step(t, dt);
            }
        }
        finally
        {
            advancing = false;
        }
        if (dirty) Compact();
    }

    partial void KillAllCore()
    {
        for (int i = 0; i < active.Count; i++)
            if (active[i].alive) Release(active[i]);
        // When called from a completion callback during a pass, the compaction is left to
        // AdvanceCore.
        if (!advancing) Compact();
    }

    /// <summary>
    /// Stops every tween whose target is obj, or, for a game object, one of its components (no completion
    /// callbacks unless complete); returns how many.
    /// </summary>
    public int Kill(EngineObject? obj, bool complete = false)
    {
        // Needed because tweens without a target hold null there, and a null obj would match them
        // all in Targets.
        if (obj is null) return 0;
        int n = 0;
        for (int i = 0; i < active.Count; i++)
        {
            var t = active[i];
            if (!t.alive || !Targets(t, obj)) continue;
            n++;
            if (complete) Complete(t);
            else Release(t);
        }
        return n;
    }

    /// <summary>True while some tween runs (or waits) on obj.</summary>
    public bool IsTweening(EngineObject? obj)
    {
        if (obj is null) return false;
        for (int i = 0; i < active.Count; i++)
            if (active[i].alive && Targets(active[i], obj)) return true;
        return false;
    }

    /// <summary>
    /// A component matches only tweens made on that component, while a game object also matches
    /// those on its components.
    /// </summary>
    private static bool Targets(TweenCore t, EngineObject obj) =>
        ReferenceEquals(t.target, obj) || (obj is GameObject go && t.target is Component c && ReferenceEquals(c.GameObject, go));

    private void Step(TweenCore t, float dt)
    {
        // Ends without a completion callback, before anything touches the destroyed target.
        if (t.target is not null && t.target.IsDestroyed)
        {
            Release(t);
            return;
        }
        if (t.delayLeft > 0f)
        {
            t.delayLeft -= dt;
            if (t.delayLeft > 0f) return;
            // Time beyond the delay goes into the motion: 0.1 s left and a step of 0.25 s leaves
            // 0.15 s to play.
            dt = -t.delayLeft;
            t.delayLeft = 0f;
        }
        // Captured only after the delay, so the tween starts from wherever the target is by then.
        if (!t.started && !SafeCapture(t)) return;
        if (t.duration <= 0f)
        {
            // no length: every loop ends at once (an endless one ends one loop a frame)
            if (t.loops < 0)
            {
                t.loopIndex++;
                Evaluate(t, 1f);
                return;
            }
            t.loopIndex = Math.Max(0, t.loops - 1);
            Finish(t);
            return;
        }
        t.elapsed += dt;
        // One long step may cross several loops. With duration 1, three loops and elapsed 2.3, two
        // loops are taken off and the third shows progress 0.3. A loops value of 0 ends after one
        // loop, like 1.
        while (t.elapsed >= t.duration)
        {
            if (t.loops >= 0 && t.loopIndex + 1 >= t.loops)
            {
                Finish(t);
                return;
            }
            t.elapsed -= t.duration;
            t.loopIndex++;
        }
        Evaluate(t, t.elapsed / t.duration);
    }

    private static void Evaluate(TweenCore t, float p)
    {
        // Odd loops of a yoyo mirror the progress before easing, so the way back retraces the same
        // curve: 0.25 is eased as 0.75.
        bool backwards = t.loopType == LoopType.Yoyo && (t.loopIndex & 1) == 1;
        SafeApply(t, Eases.Evaluate(t.ease, backwards ? 1f - p : p));
    }

    /// <summary>
    /// On false the tween is already released, so the caller must stop using it.
    /// </summary>
    private bool SafeCapture(TweenCore t)
    {
        try
        {
            t.CaptureStart();
            return true;
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"tween on {(t.target is null ? "a value" : $"'{t.target.Name}'")} reading its start");
            Release(t);
            return false;
        }
    }

    private static void SafeApply(TweenCore t, float e)
    {
        try { t.Apply(e); }
        catch (Exception ex)
        {
            Log.Exception(ex, $"tween on {(t.target is null ? "a value" : $"'{t.target.Name}'")}");
            // Turns later writes into no-ops, so a failing setter is logged once while the tween
            // still runs out its time and calls its completion.
            t.kind = TweenKind.None;
        }
    }

    /// <summary>Puts the target at the end of its last loop, ends the tween and calls its completion.</summary>
    private void Finish(TweenCore t)
    {
        Evaluate(t, 1f);
        // Taken before Release, which clears it. The callback runs last, when the tween has
        // already ended, and an exception from it is logged and does not stop the pass.
        var done = t.onComplete;
        Release(t);
        if (done is null) return;
        try { done(); }
        catch (Exception e) { Log.Exception(e, $"tween completion {done.Method.Name}"); }
    }

    /// <summary>
    /// Skips any remaining delay and time. A tween still waiting captures its start here first.
    /// </summary>
    internal void Complete(TweenCore t)
    {
        if (!t.alive) return;
        if (t.target is not null && t.target.IsDestroyed)
        {
            Release(t);
            return;
        }
        if (!t.started && !SafeCapture(t)) return;
        if (t.loops < 0)
        {
            // an endless tween completes where its present loop would end
            Evaluate(t, 1f);
            var done = t.onComplete;
            Release(t);
            if (done is not null)
            {
                try { done(); }
                catch (Exception e) { Log.Exception(e, $"tween completion {done.Method.Name}"); }
            }
            return;
        }
        // The last loop decides the resting place: a yoyo of two loops has index 1, runs backwards
        // and ends at its start.
        t.loopIndex = Math.Max(0, t.loops - 1);
        Finish(t);
    }

    /// <summary>
    /// A second call does nothing, so the generation rises once per release. The tween is not
    /// pushed to the free stack here, because it is still in the active list and could be handed
    /// out twice.
    /// </summary>
    internal void Release(TweenCore t)
    {
        if (!t.alive) return;
        t.alive = false;
        t.generation++;
        t.Reset();
        dirty = true;
    }

    /// <summary>
    /// Slides live tweens forward in their order and pools the rest: A, dead B, C becomes A, C with
    /// B on the free stack.
    /// </summary>
    private void Compact()
    {
        dirty = false;
        int kept = 0;
        for (int i = 0; i < active.Count; i++)
        {
            var t = active[i];
            if (t.alive) active[kept++] = t;
            else free.Push(t);
        }
        active.RemoveRange(kept, active.Count - kept);
    }
}
