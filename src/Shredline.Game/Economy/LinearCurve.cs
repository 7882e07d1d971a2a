namespace Shredline.Game.Economy;

/// <summary>
/// A curve through keys (x, y) joined by straight lines. Before the first key it holds the first
/// value; past the last key it holds the last value, or goes on at the last segment's slope when
/// <see cref="ExtendPastLastKey"/> is set. Evaluating does not allocate.
/// </summary>
public sealed class LinearCurve
{
    private readonly float[] xs;
    private readonly float[] ys;

    /// <exception cref="ArgumentException">No keys, a value that is not finite, or x values that do not strictly increase.</exception>
    public LinearCurve(IReadOnlyList<(float X, float Y)> keys, bool extendPastLastKey = false)
    {
        ArgumentNullException.ThrowIfNull(keys);
        if (keys.Count == 0) throw new ArgumentException("A curve needs at least one key.", nameof(keys));
        xs = new float[keys.Count];
        ys = new float[keys.Count];
        for (int i = 0; i < keys.Count; i++)
        {
            var (x, y) = keys[i];
            if (!float.IsFinite(x) || !float.IsFinite(y)) throw new ArgumentException($"Key {i} ({x}, {y}) is not finite.", nameof(keys));
            if (i > 0 && x <= xs[i - 1]) throw new ArgumentException($"Key {i} at x = {x} does not come after x = {xs[i - 1]}.", nameof(keys));
            xs[i] = x;
            ys[i] = y;
        }
        ExtendPastLastKey = extendPastLastKey;
    }

    public bool ExtendPastLastKey { get; }

    public int KeyCount => xs.Length;

    public (float X, float Y) this[int index] => (xs[index], ys[index]);

    public float Evaluate(float x)
    {
        int n = xs.Length;
        if (float.IsNaN(x) || x <= xs[0]) return ys[0];
        if (x >= xs[n - 1])
        {
            if (!ExtendPastLastKey || n == 1) return ys[n - 1];
            float slope = (ys[n - 1] - ys[n - 2]) / (xs[n - 1] - xs[n - 2]);
            return ys[n - 1] + slope * (x - xs[n - 1]);
        }
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (xs[mid] <= x) lo = mid; else hi = mid;
        }
        float t = (x - xs[lo]) / (xs[hi] - xs[lo]);
        return ys[lo] + (ys[hi] - ys[lo]) * t;
    }
}
