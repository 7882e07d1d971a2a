namespace Shredline.Engine.Audio;

/// <summary>
/// A sound: mono samples in [-1, 1] at <see cref="SampleRate"/>. A clip made by a generator renders its
/// samples the first time they are needed (or on a worker thread, when asked), so a run that never mixes
/// (headless) never pays for them.
/// </summary>
public sealed class AudioClip
{
    private float[]? samples;
    private readonly Func<float[]>? render;

    public AudioClip(string name, float[] samples, int sampleRate)
    {
        Name = name;
        this.samples = samples;
        SampleRate = sampleRate;
        Frames = samples.Length;
    }

    /// <summary>A clip of a known length whose samples come from render on first use.</summary>
    public AudioClip(string name, int frames, int sampleRate, Func<float[]> render)
    {
        Name = name;
        Frames = frames;
        SampleRate = sampleRate;
        this.render = render;
    }

    public string Name { get; }

    public int SampleRate { get; }

    /// <summary>Length in samples.</summary>
    public int Frames { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => Frames / (float)SampleRate;

    public bool IsRendered => Volatile.Read(ref samples) is not null;

    /// <summary>The samples (rendered now, on this thread, if the clip has a generator and was never rendered).</summary>
    public float[] Samples
    {
        get
        {
            if (Volatile.Read(ref samples) is { } ready) return ready;
            lock (gate)
            {
                if (samples is not null) return samples;
                var s = render!();
                if (s.Length != Frames) Array.Resize(ref s, Frames);
                Volatile.Write(ref samples, s);
                return s;
            }
        }
    }

    /// <summary>Renders the samples on a worker thread, once; <see cref="IsRendered"/> tells when they are there.</summary>
    public void RequestRender()
    {
        if (IsRendered || Interlocked.Exchange(ref renderRequested, 1) != 0) return;
        ThreadPool.UnsafeQueueUserWorkItem(static clip => _ = clip.Samples, this, preferLocal: false);
    }

    private readonly object gate = new();
    private int renderRequested;

    public override string ToString() => Name;
}
