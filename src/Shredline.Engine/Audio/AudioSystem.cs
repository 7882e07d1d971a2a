using System.Runtime.CompilerServices;

namespace Shredline.Engine.Audio;

/// <summary>
/// The audio of one running game: its mixer, the sources that are enabled, a record of what they were
/// told to play, and the mix of everything sounding. The window's output asks for the mix; headless, the
/// record is what tests read. Neither playing nor mixing allocates once the record's ring is made.
/// </summary>
public sealed class AudioSystem
{
    /// <summary>The output rate of <see cref="Mix"/>.</summary>
    public const int SampleRate = 44100;

    /// <summary>
    /// Events kept in the record; older ones are overwritten. Small enough that the ring stays off the
    /// large-object heap, where every new game would otherwise bring a full collection nearer.
    /// </summary>
    public const int RecordCapacity = 1024;

    private static readonly ConditionalWeakTable<GameHost, AudioSystem> PerHost = new();

    private readonly List<AudioSource> sources = new();
    private readonly AudioEvent[] record = new AudioEvent[RecordCapacity];
    private long recorded;

    /// <summary>The audio of the game running on this thread (null outside a game).</summary>
    public static AudioSystem? Current => GameHost.Current is { } host ? For(host) : null;

    public static AudioSystem For(GameHost host) => PerHost.GetValue(host, static h => new AudioSystem(h.Random.Seed));

    private AudioSystem(ulong seed) => Random = new RandomService(seed ^ 0x53_4F_55_4E_44UL);

    /// <summary>
    /// Draws for sound alone (the small random detune of effects), seeded from the game's seed: a race goes
    /// the same way whatever was played, and the same seed still gives the same sounds.
    /// </summary>
    public RandomService Random { get; }

    public AudioMixer Mixer { get; } = new();

    /// <summary>Sources that are enabled now.</summary>
    public IReadOnlyList<AudioSource> Sources => sources;

    /// <summary>All events recorded since the start (some may have left the ring).</summary>
    public long RecordedCount => recorded;

    internal void Add(AudioSource s) => sources.Add(s);

    internal void Remove(AudioSource s) => sources.Remove(s);

    internal void Record(AudioEventKind kind, AudioSource source, AudioClip? clip)
    {
        var clock = GameHost.Current?.Clock;
        record[recorded % RecordCapacity] = new AudioEvent(clock?.FrameCount ?? 0, clock?.GameTime ?? 0, kind, source.Id, source.Name, clip, source.Pitch, source.Volume);
        recorded++;
    }

    /// <summary>The events still in the ring, oldest first (a copy, for tests and tools).</summary>
    public AudioEvent[] Events()
    {
        long first = Math.Max(0, recorded - RecordCapacity);
        var list = new AudioEvent[recorded - first];
        for (long i = first; i < recorded; i++) list[i - first] = record[i % RecordCapacity];
        return list;
    }

    /// <summary>Forgets the record (between the steps of a test).</summary>
    public void ClearRecord() => recorded = 0;

    /// <summary>
    /// Fills output with the next samples of every enabled source, mono at <see cref="SampleRate"/>, scaled by
    /// the mixer's master level and kept inside [-1, 1]; the sources' clips advance by as much. A generated
    /// clip that has not been made yet is made on a worker thread and sounds, from its start, once it is there.
    /// </summary>
    public void Mix(Span<float> output)
    {
        output.Clear();
        for (int s = 0; s < sources.Count; s++)
        {
            var source = sources[s];
            if (!source.IsActiveAndEnabled) continue;
            float rate = source.Pitch;
            float level = source.Volume;
            MixVoice(ref source.main, output, rate, level, source.loop);
            var shots = source.oneShots;
            for (int i = 0; i < shots.Length; i++) MixVoice(ref shots[i], output, rate, level, loop: false);
        }
        float master = Mixer.MasterGain;
        for (int i = 0; i < output.Length; i++) output[i] = Limit(output[i] * master);
    }

    private static void MixVoice(ref AudioSource.Voice v, Span<float> output, float pitch, float level, bool loop)
    {
        if (!v.Active || v.Clip is null) return;
        // A clip still being made waits at its start, so the mix never stalls on a generator.
        if (!v.Clip.IsRendered)
        {
            v.Clip.RequestRender();
            return;
        }
        var data = v.Clip.Samples;
        int n = data.Length;
        if (n == 0) { v.Active = false; return; }
        double step = pitch * (double)v.Clip.SampleRate / SampleRate;
        float gain = level * v.Volume;
        double pos = v.Position;
        for (int i = 0; i < output.Length; i++)
        {
            if (pos >= n)
            {
                if (!loop) { v.Active = false; v.Position = 0; return; }
                pos %= n;
            }
            int a = (int)pos;
            float t = (float)(pos - a);
            int b = a + 1 < n ? a + 1 : (loop ? 0 : a);
            output[i] += (data[a] + (data[b] - data[a]) * t) * gain;
            pos += step;
        }
        v.Position = pos;
    }

    /// <summary>Linear up to 0.8, then a soft knee that never passes 1.</summary>
    private static float Limit(float x)
    {
        float a = MathF.Abs(x);
        if (a <= 0.8f) return x;
        float over = (a - 0.8f) / 0.2f;
        float y = 0.8f + 0.2f * (over / (1f + over));
        return MathF.CopySign(y, x);
    }
}
