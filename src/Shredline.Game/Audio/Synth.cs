namespace Shredline.Game.Audio;

/// <summary>
/// Building blocks of the game's sound generator: oscillators, envelopes, a seeded noise source and
/// simple filters. Everything is deterministic, so a clip comes out the same on every run.
/// </summary>
internal static class Synth
{
    public const int Rate = Engine.Audio.AudioSystem.SampleRate;
    public const float Tau = MathF.PI * 2f;

    public static int Frames(double seconds) => (int)Math.Round(seconds * Rate);

    /// <summary>Frequency of a MIDI note (69 = A4 = 440 Hz).</summary>
    public static float Midi(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    /// <summary>
    /// Phase at time t of a tone at f with a vibrato of the given depth (a share of f) and rate: the integral
    /// of f (1 + depth sin(2 pi rate t)), so the swing stays the same however long the note is held.
    /// </summary>
    public static float VibratoPhase(float f, float t, float depth, float rate) =>
        Tau * f * t + f * depth / rate * (1f - MathF.Cos(Tau * rate * t));

    /// <summary>Band-limited-enough sawtooth from a few harmonics.</summary>
    public static float Saw(float phase, int harmonics = 8)
    {
        float s = 0f;
        for (int k = 1; k <= harmonics; k++) s += MathF.Sin(phase * k) / k;
        return s * 0.6f;
    }

    /// <summary>Square from odd harmonics.</summary>
    public static float Square(float phase, int harmonics = 7)
    {
        float s = 0f;
        for (int k = 1; k <= harmonics * 2; k += 2) s += MathF.Sin(phase * k) / k;
        return s * 0.8f;
    }

    public static float Triangle(float phase)
    {
        float x = phase / Tau;
        x -= MathF.Floor(x);
        return 4f * MathF.Abs(x - 0.5f) - 1f;
    }

    /// <summary>Attack, then exponential decay at rate k per second.</summary>
    public static float Pluck(float t, float attack, float k) => t < attack ? t / attack : MathF.Exp(-(t - attack) * k);

    /// <summary>Attack, hold, release (linear), for held notes.</summary>
    public static float Ahr(float t, float attack, float hold, float release)
    {
        if (t < 0f) return 0f;
        if (t < attack) return t / attack;
        if (t < attack + hold) return 1f;
        float r = (t - attack - hold) / release;
        return r >= 1f ? 0f : 1f - r;
    }

    /// <summary>Scales the samples so the loudest is at peak.</summary>
    public static float[] Normalise(float[] s, float peak)
    {
        float max = 0f;
        foreach (var x in s) max = Math.Max(max, MathF.Abs(x));
        if (max > 0f) for (int i = 0; i < s.Length; i++) s[i] *= peak / max;
        return s;
    }

    /// <summary>Frames of the cross-fade that closes a loop made of noise or filters.</summary>
    public static readonly int LoopFade = Frames(0.05);

    /// <summary>
    /// Closes a loop rendered LoopFade frames too long: the overhang fades out over the loop's first
    /// frames as they fade in, so the end runs into the start without a seam.
    /// </summary>
    public static float[] FoldLoop(float[] s)
    {
        int n = s.Length - LoopFade;
        var loop = new float[n];
        Array.Copy(s, loop, n);
        for (int i = 0; i < LoopFade; i++)
        {
            float t = i / (float)LoopFade;
            loop[i] = s[i] * t + s[n + i] * (1f - t);
        }
        return loop;
    }

    /// <summary>Short fades at both ends of a one-shot, so it starts and ends without a click.</summary>
    public static float[] Edges(float[] s, float fadeIn = 0.002f, float fadeOut = 0.01f)
    {
        int a = Math.Min(s.Length, Frames(fadeIn)), b = Math.Min(s.Length, Frames(fadeOut));
        for (int i = 0; i < a; i++) s[i] *= i / (float)a;
        for (int i = 0; i < b; i++) s[s.Length - 1 - i] *= i / (float)b;
        return s;
    }
}

/// <summary>Seeded white noise (xorshift).</summary>
internal struct Noise(uint seed)
{
    private uint state = seed == 0 ? 0x9E3779B9u : seed;

    public float Next()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 8) * (2f / 16777216f) - 1f;
    }
}

/// <summary>One-pole low-pass; <see cref="Cutoff"/> may change per sample.</summary>
internal struct OnePole
{
    private float y;

    public float Run(float x, float cutoffHz)
    {
        float a = 1f - MathF.Exp(-Synth.Tau * Math.Clamp(cutoffHz, 10f, 20000f) / Synth.Rate);
        y += a * (x - y);
        return y;
    }
}

/// <summary>State-variable band-pass (Chamberlin), for resonant noise and formants.</summary>
internal struct BandPass
{
    private float low, band;

    public float Run(float x, float centreHz, float q)
    {
        float f = 2f * MathF.Sin(MathF.PI * Math.Clamp(centreHz, 20f, 8000f) / Synth.Rate);
        float damp = 1f / Math.Max(0.5f, q);
        float high = x - low - damp * band;
        band += f * high;
        low += f * band;
        return band;
    }
}
