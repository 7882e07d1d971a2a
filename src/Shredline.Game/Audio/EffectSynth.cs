using static Shredline.Game.Audio.Synth;

namespace Shredline.Game.Audio;

/// <summary>The effects and the vehicle loops, made in code. Loops are whole periods of all they hold, so they repeat without a seam.</summary>
internal static class EffectSynth
{
    /// <summary>
    /// A four-cylinder engine at idle (two firings per turn at 40 turns a second): a harmonic stack with a
    /// lumpy firing envelope and a little combustion noise. Pitch 1 is idle; the gear model raises it to 3.5.
    /// </summary>
    public static float[] Engine(float turnsPerSecond, int cylinders, uint seed, float growl)
    {
        int n = Frames(1.0) + LoopFade;
        var s = new float[n];
        var noise = new Noise(seed);
        var lp = new OnePole();
        float firing = turnsPerSecond * cylinders / 2f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float ph = Tau * turnsPerSecond * t;
            float tone = 0f;
            for (int k = 1; k <= 10; k++) tone += MathF.Sin(ph * k + k * 0.7f) / MathF.Pow(k, 1.1f);
            // Each firing is a pressure pulse: sharp rise, quick fall.
            float fp = firing * t; fp -= MathF.Floor(fp);
            float pulse = MathF.Exp(-fp * 6f);
            // Uneven cylinders make the idle lumpy.
            float lump = 1f + growl * MathF.Sin(ph * 0.5f * 2f);
            float rumble = lp.Run(noise.Next(), 900f) * pulse;
            s[i] = tone * (0.55f + 0.45f * pulse) * lump + rumble * 1.6f;
        }
        return Normalise(FoldLoop(s), 0.32f);
    }

    /// <summary>The shredder: a deep drone, grinding rollers at six bites a second and metal clanks.</summary>
    public static float[] Shredder()
    {
        int n = Frames(2.0) + LoopFade;
        var s = new float[n];
        var noise = new Noise(11);
        var bp = new BandPass();
        var lp = new OnePole();
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float drone = MathF.Sin(Tau * 30f * t) + 0.6f * MathF.Sin(Tau * 60f * t + 0.3f) + 0.35f * Saw(Tau * 45f * t, 6);
            float bite = 6f * t; bite -= MathF.Floor(bite);
            float grind = bp.Run(noise.Next(), 420f + 180f * MathF.Sin(Tau * 0.5f * t), 3f) * (0.4f + 0.6f * MathF.Exp(-bite * 5f));
            float clankPhase = 2f * t; clankPhase -= MathF.Floor(clankPhase);
            float ct = clankPhase / 2f;
            float clank = (MathF.Sin(Tau * 317f * ct) + 0.7f * MathF.Sin(Tau * 529f * ct) + 0.5f * MathF.Sin(Tau * 811f * ct)) * MathF.Exp(-ct * 30f);
            s[i] = lp.Run(drone, 400f) * 0.9f + grind * 1.4f + clank * 0.35f;
        }
        return Normalise(FoldLoop(s), 0.3f);
    }

    /// <summary>The nitro: a rushing jet over a rising hum.</summary>
    public static float[] Boost()
    {
        int n = Frames(1.0) + LoopFade;
        var s = new float[n];
        var noise = new Noise(23);
        var bp = new BandPass();
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float jet = bp.Run(noise.Next(), 1400f + 300f * MathF.Sin(Tau * 3f * t), 1.2f);
            s[i] = jet + 0.25f * Saw(Tau * 110f * t, 6) * (0.7f + 0.3f * MathF.Sin(Tau * 6f * t));
        }
        return Normalise(FoldLoop(s), 0.35f);
    }

    /// <summary>Shredding: metal crunched in the rollers, irregular bursts over a strained grind.</summary>
    public static float[] Crash()
    {
        int n = Frames(2.0) + LoopFade;
        var s = new float[n];
        var noise = new Noise(37);
        var pick = new Noise(41);
        var bp = new BandPass();
        var lp = new OnePole();
        // Burst start times, fixed by the seed, spread over the loop.
        Span<float> bursts = stackalloc float[14];
        for (int b = 0; b < bursts.Length; b++) bursts[b] = (b + 0.5f * (pick.Next() + 1f) * 0.8f) * (2f / bursts.Length);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float crunch = 0f;
            for (int b = 0; b < bursts.Length; b++)
            {
                float dt = t - bursts[b];
                if (dt < 0f) dt += 2f;
                if (dt < 0.25f) crunch += MathF.Exp(-dt * 18f) * (1f + 0.8f * MathF.Sin(Tau * (700f + 90f * b) * dt));
            }
            float x = noise.Next();
            float grind = lp.Run(x, 1800f) * (0.5f + 0.5f * MathF.Sin(Tau * 12f * t) * MathF.Sin(Tau * 12f * t));
            float ring = bp.Run(x, 2300f, 12f);
            s[i] = grind * crunch * 1.2f + grind * 0.35f + ring * 0.4f * crunch + 0.3f * MathF.Sin(Tau * 45f * t);
        }
        return Normalise(FoldLoop(s), 0.36f);
    }

    /// <summary>A barrel going up: a thump that drops in pitch, a roar that darkens, and falling crackle.</summary>
    public static float[] Explosion()
    {
        int n = Frames(1.6);
        var s = new float[n];
        var noise = new Noise(53);
        var lp = new OnePole();
        var crackle = new Noise(59);
        float phase = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float f = 30f + 50f * MathF.Exp(-t * 6f);
            phase += Tau * f / Rate;
            float thump = MathF.Sin(phase) * MathF.Exp(-t * 4f);
            float roar = lp.Run(noise.Next(), 200f + 5000f * MathF.Exp(-t * 5f)) * Pluck(t, 0.004f, 2.6f);
            float c = crackle.Next();
            float pops = c > 0.985f - 0.02f * MathF.Exp(-t * 2f) ? c * MathF.Exp(-t * 3f) : 0f;
            s[i] = thump * 1.1f + roar * 1.6f + pops * 0.8f;
        }
        return Edges(Normalise(s, 0.8f), 0.001f, 0.05f);
    }

    /// <summary>A wooden crate struck: a click of splinters and the box's hollow ring.</summary>
    public static float[] Crate()
    {
        int n = Frames(0.35);
        var s = new float[n];
        var noise = new Noise(61);
        var lp = new OnePole();
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float body = MathF.Sin(Tau * 182f * t) * MathF.Exp(-t * 22f) + 0.7f * MathF.Sin(Tau * 413f * t) * MathF.Exp(-t * 30f)
                + 0.45f * MathF.Sin(Tau * 727f * t) * MathF.Exp(-t * 45f) + 0.25f * MathF.Sin(Tau * 1190f * t) * MathF.Exp(-t * 60f);
            float knock = lp.Run(noise.Next(), 3000f) * MathF.Exp(-t * 90f);
            s[i] = body + knock * 1.5f;
        }
        return Edges(Normalise(s, 0.7f));
    }

    /// <summary>Wind rushing past as the driver is thrown out: band-passed noise that swells and sweeps.</summary>
    public static float[] Wind()
    {
        int n = Frames(1.2);
        var s = new float[n];
        var noise = new Noise(67);
        var bp = new BandPass();
        var bp2 = new BandPass();
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float u = t / 1.2f;
            float centre = 350f + 1300f * MathF.Sin(MathF.PI * u);
            float x = noise.Next();
            float gust = bp.Run(x, centre, 4f) + 0.5f * bp2.Run(x, centre * 1.9f, 6f);
            s[i] = gust * MathF.Sin(MathF.PI * u) * (0.8f + 0.2f * MathF.Sin(Tau * 5f * t));
        }
        return Edges(Normalise(s, 0.5f));
    }

    /// <summary>The driver figure hitting something: a soft body thud with a short vocal "oof".</summary>
    public static float[] CharacterHit()
    {
        int n = Frames(0.3);
        var s = new float[n];
        var noise = new Noise(71);
        var f1 = new BandPass();
        var f2 = new BandPass();
        var lp = new OnePole();
        float phase = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float thud = MathF.Sin(Tau * (70f + 60f * MathF.Exp(-t * 25f)) * t) * MathF.Exp(-t * 18f);
            phase += Tau * (190f - 80f * t) / Rate;
            float voice = Saw(phase, 10);
            float oof = (f1.Run(voice, 520f, 5f) + 0.6f * f2.Run(voice, 880f, 6f)) * Ahr(t - 0.02f, 0.02f, 0.06f, 0.12f);
            float slap = lp.Run(noise.Next(), 2500f) * MathF.Exp(-t * 70f);
            s[i] = thud * 1.2f + oof * 0.9f + slap;
        }
        return Edges(Normalise(s, 0.7f));
    }

    /// <summary>A bright two-note chime for a stunt popup.</summary>
    public static float[] StuntPopup()
    {
        int n = Frames(0.32);
        var s = new float[n];
        float a = Midi(88), b = Midi(95);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float first = Bell(a, t) * (t < 0.08f ? 1f : MathF.Exp(-(t - 0.08f) * 40f));
            float second = t >= 0.07f ? Bell(b, t - 0.07f) : 0f;
            s[i] = first * 0.8f + second;
        }
        return Edges(Normalise(s, 0.55f));
    }

    private static float Bell(float f, float t) =>
        (MathF.Sin(Tau * f * t) + 0.4f * MathF.Sin(Tau * f * 2.01f * t) * MathF.Exp(-t * 12f) + 0.2f * Triangle(Tau * f * t)) * Pluck(t, 0.003f, 11f);

    /// <summary>A short brass fanfare: a rising call that lands on a held major chord.</summary>
    public static float[] Fanfare()
    {
        int n = Frames(2.3);
        var s = new float[n];
        // (start s, length s, note)
        (float at, float len, int note)[] notes =
        {
            (0f, 0.14f, 67), (0.15f, 0.14f, 67), (0.3f, 0.14f, 67), (0.45f, 0.45f, 72),
            (0.95f, 0.2f, 71), (1.15f, 1.1f, 76), (1.15f, 1.1f, 72), (1.15f, 1.1f, 67), (1.15f, 1.1f, 60),
        };
        foreach (var (at, len, note) in notes) Brass(s, at, len, Midi(note));
        return Edges(Normalise(s, 0.6f), 0.002f, 0.08f);
    }

    private static void Brass(float[] s, float at, float len, float f)
    {
        int start = Frames(at), count = Math.Min(s.Length - start, Frames(len + 0.12f));
        var lp = new OnePole();
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)Rate;
            float env = Ahr(t, 0.03f, len - 0.03f, 0.12f);
            float raw = Saw(VibratoPhase(f, t, 0.004f * Math.Min(1f, t * 3f), 5.5f), 12);
            s[start + i] += lp.Run(raw, 600f + 3200f * env) * env;
        }
    }

    /// <summary>Coins counted into a pile, four clinks to the loop (it loops while the count runs).</summary>
    public static float[] CountingMoney()
    {
        int n = Frames(0.36);
        var s = new float[n];
        float[] pitches = { 2637f, 3136f, 2794f, 3520f };
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            int k = (int)(t / 0.09f) % 4;
            float dt = t - k * 0.09f;
            float f = pitches[k];
            s[i] = (MathF.Sin(Tau * f * dt) + 0.5f * MathF.Sin(Tau * f * 1.51f * dt) + 0.3f * MathF.Sin(Tau * f * 2.27f * dt)) * Pluck(dt, 0.001f, 45f);
        }
        return Normalise(s, 0.4f);
    }

    /// <summary>A crisp, soft button tick.</summary>
    public static float[] Click()
    {
        int n = Frames(0.06);
        var s = new float[n];
        var noise = new Noise(83);
        var bp = new BandPass();
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            s[i] = MathF.Sin(Tau * 1750f * t) * MathF.Exp(-t * 90f) + 0.6f * bp.Run(noise.Next(), 4200f, 2f) * MathF.Exp(-t * 200f)
                + 0.4f * MathF.Sin(Tau * 880f * t) * MathF.Exp(-t * 60f);
        }
        return Edges(Normalise(s, 0.5f), 0.0005f, 0.01f);
    }

    /// <summary>A power-up: a square-wave chirp that climbs an arpeggio, with sparkle on top.</summary>
    public static float[] UpgradeButton()
    {
        int n = Frames(0.5);
        var s = new float[n];
        int[] steps = { 72, 76, 79, 84 };
        for (int k = 0; k < steps.Length; k++)
        {
            // Each step rings on under the next, so the climb is one gesture.
            float f = Midi(steps[k]);
            float decay = k < 3 ? 14f : 6f;
            var lp = new OnePole();
            for (int i = Frames(k * 0.07); i < n; i++)
            {
                float dt = i / (float)Rate - k * 0.07f;
                float env = Pluck(dt, 0.004f, decay);
                float body = lp.Run(Square(Tau * f * dt, 5), 3500f) * env;
                float sparkle = MathF.Sin(Tau * f * 3f * dt) * env * (k == 3 ? 0.2f : 0.06f);
                s[i] += body + sparkle;
            }
        }
        return Edges(Normalise(s, 0.5f));
    }

    /// <summary>A soft rising whoop as buttons slide in.</summary>
    public static float[] ShowButton()
    {
        int n = Frames(0.3);
        var s = new float[n];
        float phase = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float u = t / 0.3f;
            float f = 320f + 480f * u * u;
            phase += Tau * f / Rate;
            s[i] = (MathF.Sin(phase) + 0.25f * MathF.Sin(phase * 2f)) * MathF.Sin(MathF.PI * u);
        }
        return Edges(Normalise(s, 0.45f));
    }
}
