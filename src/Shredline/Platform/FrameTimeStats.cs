namespace Shredline.Platform;

/// <summary>Keeps the last frame times in a fixed ring, without allocating per frame; the median is computed on request.</summary>
public sealed class FrameTimeStats
{
    private readonly float[] samples;
    private readonly float[] scratch;
    private int count;
    private int next;

    public FrameTimeStats(int capacity = 4096)
    {
        samples = new float[Math.Max(1, capacity)];
        scratch = new float[samples.Length];
    }

    public int Count => count;

    public void Add(float seconds)
    {
        samples[next] = seconds;
        next = (next + 1) % samples.Length;
        if (count < samples.Length)
        {
            count++;
        }
    }

    public void Clear()
    {
        count = 0;
        next = 0;
    }

    /// <summary>The median of the kept samples in seconds, 0 when there are none.</summary>
    public float Median => Percentile(0.5f);

    /// <summary>The sample at the given fraction (0..1) of the sorted kept samples, 0 when there are none.</summary>
    public float Percentile(float fraction)
    {
        if (count == 0)
        {
            return 0f;
        }

        Array.Copy(samples, scratch, count);
        Array.Sort(scratch, 0, count);
        if (fraction == 0.5f && count % 2 == 0)
        {
            return 0.5f * (scratch[count / 2 - 1] + scratch[count / 2]);
        }

        int index = (int)MathF.Round(Math.Clamp(fraction, 0f, 1f) * (count - 1));
        return scratch[index];
    }
}
