/*
 * Binding paths and property names are resolved once into flat arrays, and playback then runs only
 * over those arrays. Play, Update and Sample each make sure Bind has run for the current clip
 * before Apply writes the curve values to transforms and components. Play and Update then call
 * FireEventsUpTo, which moves a shared event index forward through the clip's events, so the pose
 * for a moment is in place before its events run. Sample poses the object without touching the
 * play time, the event index or the playing flag.
 */
namespace Shredline.Engine.Animation;

/// <summary>
/// Plays one <see cref="AnimationClip"/> on its object in game time: every frame it sets the animated
/// transform properties ("m_LocalPosition.x", "localEulerAnglesRaw.x", "m_LocalScale.x" and their y and
/// z), hands other properties to the <see cref="IClipTarget"/> components of the animated object, and
/// calls the clip's events on the targets of its own object as the time passes them. It starts over
/// whenever its object becomes active. Binding happens at the start, so a frame makes no garbage.
/// </summary>
public sealed class ClipPlayer : Component
{
    public AnimationClip? clip;

    /// <summary>Starts the clip whenever the object becomes active.</summary>
    public bool playOnEnable = true;

    /// <summary>Rate of play: 1 is the clip's own time.</summary>
    public float speed = 1f;

    private enum Kind { Position, Euler, Scale, Custom }

    /// <summary>
    /// One clip binding resolved to what Apply needs. Euler is an index into eulerTargets and
    /// eulers and counts only for Kind.Euler; Custom is filled only for Kind.Custom, whose Axis is
    /// -1.
    /// </summary>
    private struct Bound
    {
        public Kind Kind;
        public int Axis;
        public Transform? Target;
        public int Euler;
        public AnimationCurve Curve;
        public string Property;
        public IClipTarget[] Custom;
    }

    private Bound[] bound = [];
    /// <summary>
    /// Runs parallel to eulers: slot i there holds the angles being put together for transform i
    /// here.
    /// </summary>
    private Transform[] eulerTargets = [];
    private Vector3[] eulers = [];
    private IClipTarget[] eventTargets = [];
    /// <summary>
    /// Reused by TargetsOn for each component lookup; its contents mean nothing between calls.
    /// </summary>
    private readonly List<IClipTarget> scratch = new();
    private int boundVersion = -1;
    private AnimationClip? boundClip;
    /// <summary>
    /// Index of the first event not yet called in this pass. The scan stops at the first later
    /// event, so it relies on the events being in time order.
    /// </summary>
    private int nextEvent;

    /// <summary>Seconds into the clip.</summary>
    public float PlayTime { get; private set; }

    public bool IsPlaying { get; private set; }

    protected override void OnEnable()
    {
        if (playOnEnable) Play();
    }

    /// <summary>
    /// Only the flag drops; the pose and PlayTime stay as they were until the next Play resets the
    /// time.
    /// </summary>
    protected override void OnDisable() => IsPlaying = false;

    /// <summary>Plays the clip from its start (binding it anew if it changed since the last play).</summary>
    public void Play()
    {
        if (clip is null) return;
        // Runs on every Play, so children and components added since the last one are found too.
        Bind();
        PlayTime = 0f;
        nextEvent = 0;
        IsPlaying = true;
        Apply(0f);
        // Events at time 0 are called here, within Play, not on the next frame.
        FireEventsUpTo(0f);
    }

    public void Stop() => IsPlaying = false;

    protected override void Update()
    {
        if (!IsPlaying || clip is null) return;
        // Catches both another clip in the field and an edit to the same clip, which shows in its
        // Version.
        if (boundClip != clip || boundVersion != clip.Version) Bind();
        float length = clip.Length;
        float t = PlayTime + Time.DeltaTime * speed;
        if (t >= length && clip.Loop && length > 0f)
        {
            // The tail of the pass is called before the index goes back to 0. With length 2, a
            // step from 1.9 to 2.2 calls the events up to 2, wraps to 0.2, then calls those from 0
            // to 0.2 below.
            FireEventsUpTo(length);
            t %= length;
            nextEvent = 0;
        }
        // Clamping makes a clip that doesn't loop end exactly on its last pose, with events at its
        // very end still called before playing stops.
        PlayTime = MathF.Min(t, length);
        Apply(PlayTime);
        FireEventsUpTo(PlayTime);
        if (!clip.Loop && PlayTime >= length) IsPlaying = false;
    }

    /// <summary>Sets every animated property to its value at time t, without events.</summary>
    public void Sample(float t)
    {
        if (clip is null) return;
        if (boundClip != clip || boundVersion != clip.Version) Bind();
        Apply(t);
    }

    private void Apply(float t)
    {
        // Angles are read first, changed per axis in the loop and written back once per transform
        // after it, so x, y and z land together and an axis without a curve keeps its current
        // value.
        for (int i = 0; i < eulerTargets.Length; i++) eulers[i] = eulerTargets[i].LocalEulerAngles;
        for (int i = 0; i < bound.Length; i++)
        {
            ref var b = ref bound[i];
            float v = b.Curve.Evaluate(t);
            switch (b.Kind)
            {
                case Kind.Position:
                {
                    // Read afresh for each binding, so a y curve keeps the x that an earlier
                    // binding has just set.
                    var p = b.Target!.LocalPosition;
                    b.Target.LocalPosition = With(p, b.Axis, v);
                    break;
                }
                case Kind.Scale:
                {
                    var s = b.Target!.LocalScale;
                    b.Target.LocalScale = With(s, b.Axis, v);
                    break;
                }
                case Kind.Euler:
                    eulers[b.Euler] = With(eulers[b.Euler], b.Axis, v);
                    break;
                default:
                    for (int c = 0; c < b.Custom.Length; c++) b.Custom[c].SetAnimatedValue(b.Property, v);
                    break;
            }
        }
        for (int i = 0; i < eulerTargets.Length; i++) eulerTargets[i].LocalEulerAngles = eulers[i];
    }

    private void FireEventsUpTo(float t)
    {
        if (clip is null) return;
        var events = clip.Events;
        while (nextEvent < events.Count && events[nextEvent].Time <= t)
        {
            string name = events[nextEvent++].FunctionName;
            bool handled = false;
            // The non-short-circuit |= calls every target even after one has answered; the warning
            // comes only if none did.
            for (int i = 0; i < eventTargets.Length; i++) handled |= eventTargets[i].OnClipEvent(name);
            if (!handled) Log.Warning($"Clip '{clip.Name}' on '{Name}': nothing answers the event '{name}'.");
        }
    }

    private void Bind()
    {
        var c = clip!;
        var list = new List<Bound>(c.Bindings.Count);
        var eulerList = new List<Transform>();
        foreach (var binding in c.Bindings)
        {
            var target = Find(binding.Path);
            // A missing object costs only its own binding; the others still play.
            if (target is null)
            {
                Log.Warning($"Clip '{c.Name}' on '{Name}': no object at '{binding.Path}' for {binding.Property}.");
                continue;
            }
            var (kind, axis) = Parse(binding.Property);
            var b = new Bound { Kind = kind, Axis = axis, Target = target, Curve = binding.Curve, Property = binding.Property, Custom = [] };
            if (kind == Kind.Euler)
            {
                // Bindings that turn the same transform share one slot: x, y and z curves on one
                // object give three Bound entries with the same index.
                int e = eulerList.IndexOf(target);
                if (e < 0)
                {
                    e = eulerList.Count;
                    eulerList.Add(target);
                }
                b.Euler = e;
            }
            else if (kind == Kind.Custom)
            {
                b.Custom = TargetsOn(target.GameObject);
                if (b.Custom.Length == 0) Log.Warning($"Clip '{c.Name}' on '{Name}': nothing at '{binding.Path}' takes {binding.Property}.");
            }
            list.Add(b);
        }
        bound = list.ToArray();
        eulerTargets = eulerList.ToArray();
        eulers = new Vector3[eulerTargets.Length];
        eventTargets = TargetsOn(GameObject);
        // Clip and version are noted together, as Update and Sample compare both to decide whether
        // to bind again.
        boundClip = c;
        boundVersion = c.Version;
    }

    private IClipTarget[] TargetsOn(GameObject go)
    {
        scratch.Clear();
        go.GetComponents(scratch);
        // A fresh array, so clearing scratch for the next lookup leaves earlier results intact.
        return scratch.ToArray();
    }

    /// <summary>
    /// Walks down from this object, one direct child per path part; the first child with a matching
    /// name wins, an empty path means this object, and a missing part gives null.
    /// </summary>
    private Transform? Find(string path)
    {
        var t = Transform;
        if (string.IsNullOrEmpty(path)) return t;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            for (int i = 0; i < t.ChildCount; i++)
            {
                if (t.GetChild(i).GameObject.Name == part)
                {
                    next = t.GetChild(i);
                    break;
                }
            }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    private static (Kind, int) Parse(string property)
    {
        int dot = property.LastIndexOf('.');
        // An axis needs the dot second from the end: "m_LocalScale.y" has 14 characters and its
        // dot at 12, giving axis 1. Anything else falls through to Custom with the whole name
        // kept.
        int axis = dot >= 0 && dot == property.Length - 2 ? property[^1] switch { 'x' => 0, 'y' => 1, 'z' => 2, _ => -1 } : -1;
        if (axis >= 0)
        {
            var head = property.AsSpan(0, dot);
            if (head.SequenceEqual("m_LocalPosition") || head.SequenceEqual("localPosition")) return (Kind.Position, axis);
            if (head.SequenceEqual("localEulerAnglesRaw") || head.SequenceEqual("localEulerAngles")) return (Kind.Euler, axis);
            if (head.SequenceEqual("m_LocalScale") || head.SequenceEqual("localScale")) return (Kind.Scale, axis);
        }
        return (Kind.Custom, -1);
    }

    /// <summary>
    /// Parse gives the transform kinds an axis of 0 to 2 only, so the default arm stands for z.
    /// </summary>
    private static Vector3 With(Vector3 v, int axis, float value) => axis switch
    {
        0 => new Vector3(value, v.Y, v.Z),
        1 => new Vector3(v.X, value, v.Z),
        _ => new Vector3(v.X, v.Y, value),
    };
}
