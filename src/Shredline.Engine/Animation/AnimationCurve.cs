namespace Shredline.Engine.Animation;

/// <summary>
/// A value over time through keys joined by cubic Hermite segments (each key's out-tangent and the next
/// key's in-tangent shape the segment between them). Before the first key the curve holds the first
/// value, after the last key the last value. Keys are kept sorted by time.
/// </summary>
public sealed class AnimationCurve
{
    private Keyframe[] keys;

    public AnimationCurve(params Keyframe[] keys)
    {
        this.keys = Sorted(keys);
    }

    public ReadOnlySpan<Keyframe> Keys => keys;

    public int Length => keys.Length;

    public Keyframe this[int index] => keys[index];

    /// <summary>Time of the last key (0 for an empty curve).</summary>
    public float Duration => keys.Length == 0 ? 0f : keys[^1].Time;

    /// <summary>Replaces all keys.</summary>
    public void SetKeys(params Keyframe[] newKeys) => keys = Sorted(newKeys);

    /// <summary>A curve through the given (time, value) points with flat tangents.</summary>
    public static AnimationCurve FlatThrough(params (float Time, float Value)[] points)
    {
        var k = new Keyframe[points.Length];
        for (int i = 0; i < points.Length; i++) k[i] = Keyframe.Flat(points[i].Time, points[i].Value);
        return new AnimationCurve(k);
    }

    /// <summary>The value at time t.</summary>
    public float Evaluate(float t)
    {
        var k = keys;
        if (k.Length == 0) return 0f;
        if (!(t > k[0].Time)) return k[0].Value;
        if (t >= k[^1].Time) return k[^1].Value;
        int i = 1;
        while (k[i].Time < t) i++;
        var a = k[i - 1];
        var b = k[i];
        float dt = b.Time - a.Time;
        if (dt <= 0f) return b.Value;
        float s = (t - a.Time) / dt;
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }

    private static Keyframe[] Sorted(Keyframe[] k)
    {
        var copy = (Keyframe[])k.Clone();
        for (int i = 0; i < copy.Length; i++)
            if (!float.IsFinite(copy[i].Time) || !float.IsFinite(copy[i].Value))
                throw new ArgumentException($"Key {i} of a curve is not a finite number ({copy[i]}).", nameof(k));
        Array.Sort(copy, static (x, y) => x.Time.CompareTo(y.Time));
        return copy;
    }
}
