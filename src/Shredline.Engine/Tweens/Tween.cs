using Shredline.Engine.UI;

namespace Shredline.Engine.Tweens;

/// <summary>
/// Refers to one started tween. Setters return the handle, so a tween is set up in one chain:
/// <c>Tween.LocalMoveY(t, 200f, 0.4f).SetEase(Ease.OutCubic).SetDelay(0.1f).OnComplete(cb)</c>.
/// Tweens are pooled: once a tween has ended its handle goes stale, and every call on a stale
/// (or default) handle does nothing.
/// </summary>
public readonly struct TweenHandle : IEquatable<TweenHandle>
{
    internal readonly TweenCore? Core;
    internal readonly int Generation;
    private readonly TweenRunner? runner;

    internal TweenHandle(TweenRunner runner, TweenCore core)
    {
        this.runner = runner;
        Core = core;
        Generation = core.generation;
    }

    /// <summary>True while the tween runs or waits for its delay.</summary>
    public bool IsActive => Core is not null && Core.alive && Core.generation == Generation;

    private TweenCore? Live => IsActive ? Core : null;

    /// <summary>The ease curve (OutQuad unless set).</summary>
    public TweenHandle SetEase(Ease ease)
    {
        if (Live is { } t) t.ease = ease;
        return this;
    }

    /// <summary>Seconds to wait before the tween starts; the start value is read when it starts.</summary>
    public TweenHandle SetDelay(float seconds)
    {
        if (Live is { } t) t.delayLeft = float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
        return this;
    }

    /// <summary>Plays the tween count times (-1: for ever), restarting or going back and forth; the delay comes only once.</summary>
    public TweenHandle SetLoops(int count, LoopType type = LoopType.Restart)
    {
        if (Live is { } t)
        {
            t.loops = count < 0 ? -1 : Math.Max(1, count);
            t.loopType = type;
        }
        return this;
    }

    /// <summary>Called once when the tween has played to its end (not when it is killed or its target is destroyed).</summary>
    public TweenHandle OnComplete(Action? callback)
    {
        if (Live is { } t) t.onComplete = callback;
        return this;
    }

    /// <summary>Runs on real time, unaffected by the time scale.</summary>
    public TweenHandle SetIgnoreTimeScale(bool ignore = true)
    {
        if (Live is { } t) t.unscaled = ignore;
        return this;
    }

    /// <summary>Ties a value tween to an object: it stops when the object is destroyed and can be killed through it.</summary>
    public TweenHandle SetTarget(EngineObject? target)
    {
        if (Live is { } t) t.target = target;
        return this;
    }

    /// <summary>Turns the tween around: the target jumps to the given end value now and tweens back to the value it has now.</summary>
    public TweenHandle From()
    {
        if (Live is { } t)
        {
            if (!Safe(t, static c => c.MakeFrom())) return this;
            Safe(t, static c => c.Apply(0f));
        }
        return this;
    }

    /// <summary>Starts from this value (every component of a vector or colour) instead of the present one; applied now.</summary>
    public TweenHandle From(float value) => SetFrom(new Vector4(value), Quaternion.Identity, FromKind.Float);

    /// <summary>Starts from this 2D value (an anchored position keeps its z); applied now.</summary>
    public TweenHandle From(Vector2 value) => SetFrom(new Vector4(value.X, value.Y, 0f, 0f), Quaternion.Identity, FromKind.Vector2);

    /// <summary>Starts from this position or scale, or these Euler angles for a rotation; applied now.</summary>
    public TweenHandle From(Vector3 value) => SetFrom(new Vector4(value, 0f), MathX.Euler(value), FromKind.Rotation);

    public TweenHandle From(Color value) => SetFrom(value.ToVector4(), Quaternion.Identity, FromKind.Float);

    public TweenHandle From(Quaternion value) => SetFrom(default, Quaternion.Normalize(value), FromKind.Rotation);

    private enum FromKind { Float, Vector2, Rotation }

    private TweenHandle SetFrom(Vector4 value, Quaternion rotation, FromKind given)
    {
        if (Live is not { } t) return this;
        if (t.kind is TweenKind.LocalRotation or TweenKind.Rotation && given != FromKind.Rotation) return this;
        if (t.kind == TweenKind.LocalPosition && given == FromKind.Vector2 && t.transform is { } tr) value.Z = tr.LocalPosition.Z;
        t.SetStart(value, rotation);
        Safe(t, static c => c.Apply(0f));
        return this;
    }

    /// <summary>Stops the tween where it is, without its completion callback.</summary>
    public void Kill()
    {
        if (Live is { } t) runner?.Release(t);
    }

    /// <summary>Puts the target at the end value now and calls the completion callback.</summary>
    public void Complete()
    {
        if (Live is { } t) runner?.Complete(t);
    }

    private static bool Safe(TweenCore t, Action<TweenCore> action)
    {
        try
        {
            action(t);
            return true;
        }
        catch (Exception e)
        {
            Log.Exception(e, "setting up a tween");
            return false;
        }
    }

    public bool Equals(TweenHandle other) => Core == other.Core && Generation == other.Generation;
    public override bool Equals(object? obj) => obj is TweenHandle h && Equals(h);
    public override int GetHashCode() => HashCode.Combine(Core, Generation);
    public static bool operator ==(TweenHandle a, TweenHandle b) => a.Equals(b);
    public static bool operator !=(TweenHandle a, TweenHandle b) => !a.Equals(b);
}

/// <summary>
/// Starts tweens on the running game's <see cref="TweenRunner"/>. A tween reads its start value when
/// it starts (after its delay), advances after the frame's per-frame work on game time (or real time,
/// see <see cref="TweenHandle.SetIgnoreTimeScale"/>), and stops without a word when its target is
/// destroyed. A tween started during a frame takes its first step in that frame's tween pass with no
/// time elapsed, so a tween of length 0 lands at once, before the frame is drawn.
/// </summary>
public static class Tween
{
    private static TweenRunner Runner => GameHost.Current?.Tweens ?? throw new InvalidOperationException("No game host is running.");

    private static TweenHandle Start(TweenKind kind, EngineObject? target, Transform? transform, Vector4 to, float duration, bool needsTarget = true)
    {
        if (needsTarget) ArgumentNullException.ThrowIfNull(target);
        var runner = Runner;
        if (target is not null && target.IsDestroyed) return default;
        var t = runner.Acquire(kind, target, duration);
        t.transform = transform;
        t.to = to;
        return new TweenHandle(runner, t);
    }

    private static TweenHandle StartRotation(TweenKind kind, Transform target, Quaternion to, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        var runner = Runner;
        if (target.IsDestroyed) return default;
        var t = runner.Acquire(kind, target, duration);
        t.transform = target;
        t.qTo = Quaternion.Normalize(to);
        return new TweenHandle(runner, t);
    }

    private static Vector4 V(Vector3 v) => new(v, 0f);

    private static Vector4 V(float x) => new(x, 0f, 0f, 0f);

    // ---- transforms ----

    public static TweenHandle LocalMove(Transform target, Vector3 to, float duration) => Start(TweenKind.LocalPosition, target, target, V(to), duration);

    /// <summary>Moves to a position in world space.</summary>
    public static TweenHandle Move(Transform target, Vector3 to, float duration) => Start(TweenKind.Position, target, target, V(to), duration);

    public static TweenHandle LocalMoveX(Transform target, float to, float duration) => Start(TweenKind.LocalX, target, target, V(to), duration);

    public static TweenHandle LocalMoveY(Transform target, float to, float duration) => Start(TweenKind.LocalY, target, target, V(to), duration);

    public static TweenHandle LocalMoveZ(Transform target, float to, float duration) => Start(TweenKind.LocalZ, target, target, V(to), duration);

    /// <summary>Tweens a rectangle's anchored position (its local z stays).</summary>
    public static TweenHandle AnchorMove(RectTransform target, Vector2 to, float duration) =>
        Start(TweenKind.LocalPosition, target, target, new Vector4(to.X, to.Y, target?.LocalPosition.Z ?? 0f, 0f), duration);

    /// <summary>Tweens a rectangle's anchored position given with its z.</summary>
    public static TweenHandle AnchorMove(RectTransform target, Vector3 to, float duration) => Start(TweenKind.LocalPosition, target, target, V(to), duration);

    public static TweenHandle AnchorMoveX(RectTransform target, float to, float duration) => Start(TweenKind.LocalX, target, target, V(to), duration);

    public static TweenHandle AnchorMoveY(RectTransform target, float to, float duration) => Start(TweenKind.LocalY, target, target, V(to), duration);

    public static TweenHandle Scale(Transform target, Vector3 to, float duration) => Start(TweenKind.LocalScale, target, target, V(to), duration);

    public static TweenHandle Scale(Transform target, float to, float duration) => Start(TweenKind.LocalScale, target, target, new Vector4(to, to, to, 0f), duration);

    /// <summary>Turns the local rotation to a rotation, the short way round.</summary>
    public static TweenHandle LocalRotate(Transform target, Quaternion to, float duration) => StartRotation(TweenKind.LocalRotation, target, to, duration);

    /// <summary>Turns the local rotation to Euler angles in degrees, the short way round.</summary>
    public static TweenHandle LocalRotate(Transform target, Vector3 eulerDegrees, float duration) => StartRotation(TweenKind.LocalRotation, target, MathX.Euler(eulerDegrees), duration);

    /// <summary>Turns the world rotation to a rotation, the short way round.</summary>
    public static TweenHandle Rotate(Transform target, Quaternion to, float duration) => StartRotation(TweenKind.Rotation, target, to, duration);

    public static TweenHandle Rotate(Transform target, Vector3 eulerDegrees, float duration) => StartRotation(TweenKind.Rotation, target, MathX.Euler(eulerDegrees), duration);

    // ---- interface ----

    public static TweenHandle ColorTo(Graphic target, Color to, float duration)
    {
        var h = Start(TweenKind.GraphicColor, target, null, to.ToVector4(), duration);
        if (h.Core is { } t) t.graphic = target;
        return h;
    }

    /// <summary>Tweens the alpha of an image's or label's colour.</summary>
    public static TweenHandle Fade(Graphic target, float alpha, float duration)
    {
        var h = Start(TweenKind.GraphicAlpha, target, null, V(alpha), duration);
        if (h.Core is { } t) t.graphic = target;
        return h;
    }

    /// <summary>Tweens the alpha of a canvas group (and so of everything below it).</summary>
    public static TweenHandle Fade(CanvasGroup target, float alpha, float duration)
    {
        var h = Start(TweenKind.GroupAlpha, target, null, V(alpha), duration);
        if (h.Core is { } t) t.group = target;
        return h;
    }

    // ---- values ----

    /// <summary>Tweens a value read and written through delegates (start read from the getter when the tween starts).</summary>
    public static TweenHandle To(Func<float> getter, Action<float> setter, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var h = Start(TweenKind.Float, null, null, V(to), duration, needsTarget: false);
        var t = h.Core!;
        t.getter = getter;
        t.setter = setter;
        return h;
    }

    /// <summary>Tweens a number from one value to another, handing each step to onUpdate.</summary>
    public static TweenHandle Value(float from, float to, float duration, Action<float> onUpdate)
    {
        ArgumentNullException.ThrowIfNull(onUpdate);
        var h = Start(TweenKind.Value, null, null, V(to), duration, needsTarget: false);
        var t = h.Core!;
        t.setter = onUpdate;
        t.from = V(from);
        t.started = true;
        return h;
    }

    /// <summary>Calls back after a delay, as a tween (killable, on game or real time).</summary>
    public static TweenHandle Delay(float seconds, Action callback) =>
        Start(TweenKind.None, null, null, default, 0f, needsTarget: false).SetDelay(seconds).OnComplete(callback);

    // ---- control ----

    /// <summary>
    /// Stops every tween on target (a transform, graphic, group, the object given to <see cref="TweenHandle.SetTarget"/>,
    /// or a game object for all tweens on its components); with complete, they jump to their end and call back.
    /// </summary>
    public static int Kill(EngineObject? target, bool complete = false) => GameHost.Current?.Tweens.Kill(target, complete) ?? 0;

    public static bool IsTweening(EngineObject? target) => GameHost.Current?.Tweens.IsTweening(target) ?? false;

    public static void KillAll() => GameHost.Current?.Tweens.KillAll();
}
