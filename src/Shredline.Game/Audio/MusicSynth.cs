/*
 * Renders four looping background tunes into sample buffers by adding synthesised notes together.
 * Each tune method creates a Tune, whose tempo and bar count fix the buffer length, then walks its
 * bars and note tables, calling Add with positions in beats from the start of the tune. Add turns
 * beats into seconds, and Render makes the samples for one voice and sums them into the buffer,
 * wrapping past the end. Normalise has to come last, once all the notes are in the mix. The Tune
 * buffer is the only state the notes share, since each Render call has its own noise and filters.
 */
using static Shredline.Game.Audio.Synth;

namespace Shredline.Game.Audio;

/// <summary>
/// The four map tunes: eight bars each, in their own key, tempo and band. Notes that ring past the end
/// wrap round to the start, so the loop has no seam.
/// </summary>
internal static class MusicSynth
{
    /// <summary>
    /// The order matters to the sound: Render puts the member's numeric value into the noise seed,
    /// so reordering or inserting members changes the noise of the voices after them.
    /// </summary>
    private enum Voice { Pluck, Pad, Bass, SawBass, Lead, SquareLead, Piano, Kick, Snare, Hat, Shaker, HandDrum, Brush }

    /// <summary>
    /// One tune being mixed. The buffer starts silent and holds exactly the loop, so its length is
    /// also the wrap point for late notes.
    /// </summary>
    private sealed class Tune(float bpm, int bars)
    {
        public readonly float Bpm = bpm;
        public readonly int Bars = bars;
        /// <summary>
        /// Four beats to the bar: 8 bars at 100 bpm are 8 * 4 * 60 / 100 = 19.2 seconds of samples.
        /// </summary>
        public readonly float[] Buffer = new float[Frames(bars * 4 * 60.0 / bpm)];
        public float Beat => 60f / Bpm;

        /// <summary>
        /// Position and length are in beats, with beat 0 at the start of the tune, not of the bar:
        /// at 100 bpm a beat is 0.6 s, so beat 4 starts at 2.4 s. The note is a pitch number for
        /// tonal voices, a low or high switch for HandDrum, and for the other drums only part of
        /// the noise seed.
        /// </summary>
        public void Add(Voice v, float beat, float beats, float note, float velocity) =>
            Render(Buffer, v, beat * Beat, beats * Beat, note, velocity);
    }

    /// <summary>Woods: G major, 100 bpm; a plucked guitar picking arpeggios, a warm pad, a shaker and a whistled tune.</summary>
    public static float[] Woods()
    {
        var tune = new Tune(100f, 8);
        int[][] chords = { new[] { 55, 59, 62, 67 }, new[] { 50, 54, 57, 62 }, new[] { 52, 55, 59, 64 }, new[] { 48, 52, 55, 60 } };
        int[] pick = { 0, 2, 1, 3, 2, 1, 3, 2 };
        // The bar count here must match the 8 given to Tune. A ninth bar would wrap round and
        // sound on top of the first.
        for (int bar = 0; bar < 8; bar++)
        {
            var c = chords[bar % 4];
            // Picks index the four chord notes, so they must stay within 0 to 3; bar 0 plays 55,
            // 62, 59, 67, 62, 59, 67, 62. Notes fall half a beat apart but last 1.5 beats, so they
            // overlap as on a ringing guitar.
            for (int e = 0; e < 8; e++) tune.Add(Voice.Pluck, bar * 4 + e * 0.5f, 1.5f, c[pick[e]], e % 2 == 0 ? 0.8f : 0.6f);
            foreach (var note in c) tune.Add(Voice.Pad, bar * 4, 4f, note, 0.16f);
            tune.Add(Voice.Bass, bar * 4, 2f, c[0] - 12, 0.55f);
            // Even bars move up a fifth for the second half (bar 0: 43, then 50); odd bars repeat
            // the root.
            tune.Add(Voice.Bass, bar * 4 + 2, 2f, c[0] - 12 + (bar % 2 == 0 ? 7 : 0), 0.5f);
            for (int q = 0; q < 4; q++) tune.Add(Voice.Shaker, bar * 4 + q + 0.5f, 0.25f, 0, 0.35f);
        }
        // The tune: G major pentatonic, a question in bars 1-4 and an answer in 5-8.
        (float beat, float len, int note)[] melody =
        {
            (0, 1, 74), (1, 0.5f, 76), (1.5f, 0.5f, 74), (2, 2, 71),
            (4, 1, 69), (5, 0.5f, 71), (5.5f, 0.5f, 69), (6, 2, 66),
            (8, 1, 67), (9, 1, 71), (10, 1, 74), (11, 1, 76),
            (12, 3, 72), (15, 1, 71),
            (16, 1, 74), (17, 0.5f, 76), (17.5f, 0.5f, 79), (18, 2, 78),
            (20, 1, 76), (21, 0.5f, 74), (21.5f, 0.5f, 71), (22, 2, 69),
            (24, 1, 71), (25, 1, 74), (26, 1, 71), (27, 1, 69),
            (28, 4, 67),
        };
        foreach (var (beat, len, note) in melody) tune.Add(Voice.Lead, beat, len, note, 0.6f);
        return Normalise(tune.Buffer, 0.3f);
    }

    /// <summary>Dunes: D harmonic minor, 92 bpm; hand drums, a droning bass and a reedy lead that leans on the raised seventh.</summary>
    public static float[] Dunes()
    {
        var tune = new Tune(92f, 8);
        int[] roots = { 50, 50, 55, 57, 50, 50, 55, 57 };
        for (int bar = 0; bar < 8; bar++)
        {
            int root = roots[bar];
            tune.Add(Voice.Bass, bar * 4, 4f, root - 12, 0.5f);
            // Only root and fifth are held, with no third, which leaves the melody to colour the
            // chord.
            tune.Add(Voice.Pad, bar * 4, 4f, root, 0.12f);
            tune.Add(Voice.Pad, bar * 4, 4f, root + 7, 0.1f);
            // Doum-tek pattern: low on 1 and 2.5, high taps around them.
            tune.Add(Voice.HandDrum, bar * 4, 0.5f, 0, 0.9f);
            tune.Add(Voice.HandDrum, bar * 4 + 1f, 0.25f, 1, 0.5f);
            tune.Add(Voice.HandDrum, bar * 4 + 1.5f, 0.25f, 1, 0.4f);
            tune.Add(Voice.HandDrum, bar * 4 + 2.5f, 0.5f, 0, 0.75f);
            tune.Add(Voice.HandDrum, bar * 4 + 3f, 0.25f, 1, 0.5f);
            tune.Add(Voice.HandDrum, bar * 4 + 3.5f, 0.25f, 1, 0.35f);
            // Steps by two, so the plucks land on the off-beats 0.5, 1.5, 2.5 and 3.5; the one at
            // 2.5 takes the octave and the others the fifth.
            for (int e = 0; e < 8; e += 2) tune.Add(Voice.Pluck, bar * 4 + e * 0.5f + 0.5f, 0.5f, root + (e == 4 ? 12 : 7), 0.35f);
        }
        (float beat, float len, int note)[] melody =
        {
            (0, 1.5f, 74), (1.5f, 0.5f, 73), (2, 0.5f, 74), (2.5f, 0.5f, 76), (3, 1, 77),
            (4, 1, 76), (5, 1, 74), (6, 2, 73),
            (8, 1, 70), (9, 0.5f, 69), (9.5f, 0.5f, 70), (10, 2, 74),
            (12, 1, 73), (13, 1, 76), (14, 2, 69),
            (16, 1.5f, 77), (17.5f, 0.5f, 76), (18, 1, 74), (19, 1, 73),
            (20, 1, 74), (21, 1, 77), (22, 2, 76),
            (24, 1, 74), (25, 1, 70), (26, 1, 69), (27, 1, 67),
            (28, 1, 73), (29, 3, 74),
        };
        foreach (var (beat, len, note) in melody) tune.Add(Voice.Lead, beat, len, note, 0.55f);
        return Normalise(tune.Buffer, 0.3f);
    }

    /// <summary>Highway: A minor, 124 bpm; a driving octave saw bass, four-on-the-floor drums and a square-wave hook.</summary>
    public static float[] Highway()
    {
        var tune = new Tune(124f, 8);
        // One root per bar, repeating after four to stay in step with chords[bar % 4]. Change both
        // tables together or the bass leaves the chord.
        int[] roots = { 45, 41, 48, 43, 45, 41, 48, 43 };
        int[][] chords = { new[] { 57, 60, 64 }, new[] { 53, 57, 60 }, new[] { 55, 60, 64 }, new[] { 55, 59, 62 } };
        for (int bar = 0; bar < 8; bar++)
        {
            int root = roots[bar];
            // Alternates low and high octave: bar 0 goes 33, 45, 33, 45. A length of 0.45 in a
            // half-beat slot keeps the notes detached.
            for (int e = 0; e < 8; e++) tune.Add(Voice.SawBass, bar * 4 + e * 0.5f, 0.45f, root - 12 + (e % 2 == 1 ? 12 : 0), 0.5f);
            for (int q = 0; q < 4; q++) tune.Add(Voice.Kick, bar * 4 + q, 0.5f, 0, 0.9f);
            tune.Add(Voice.Snare, bar * 4 + 1, 0.5f, 0, 0.6f);
            tune.Add(Voice.Snare, bar * 4 + 3, 0.5f, 0, 0.6f);
            for (int e = 0; e < 8; e++) tune.Add(Voice.Hat, bar * 4 + e * 0.5f, 0.25f, 0, e % 2 == 1 ? 0.35f : 0.2f);
            foreach (var note in chords[bar % 4]) tune.Add(Voice.Pad, bar * 4, 4f, note, 0.1f);
        }
        (float beat, float len, int note)[] hook =
        {
            (0, 0.5f, 69), (0.5f, 0.5f, 72), (1, 0.5f, 76), (1.5f, 1, 74), (2.5f, 0.5f, 72), (3, 1, 71),
            (4, 0.5f, 69), (4.5f, 0.5f, 72), (5, 0.5f, 77), (5.5f, 1, 76), (6.5f, 0.5f, 74), (7, 1, 72),
            (8, 0.5f, 72), (8.5f, 0.5f, 76), (9, 0.5f, 79), (9.5f, 1, 76), (10.5f, 0.5f, 74), (11, 1, 72),
            (12, 1, 71), (13, 0.5f, 74), (13.5f, 0.5f, 71), (14, 2, 67),
        };
        for (int half = 0; half < 2; half++)
            foreach (var (beat, len, note) in hook) tune.Add(Voice.SquareLead, half * 16 + beat, len, note + (half == 1 && beat >= 12 ? 2 : 0), 0.3f);
        return Normalise(tune.Buffer, 0.3f);
    }

    /// <summary>Town: F major, 112 bpm with a swing; electric-piano seventh chords, a walking bass and brushed drums.</summary>
    public static float[] Town()
    {
        var tune = new Tune(112f, 8);
        int[][] chords = { new[] { 53, 57, 60, 64 }, new[] { 50, 53, 57, 60 }, new[] { 55, 58, 62, 65 }, new[] { 48, 52, 55, 58 } };
        int[][] walks = { new[] { 41, 45, 48, 50 }, new[] { 38, 41, 45, 46 }, new[] { 43, 46, 50, 47 }, new[] { 36, 40, 43, 40 } };
        // Where the off-beat falls within a beat: 0.66 instead of an even 0.5. The melody table
        // writes the same split out as 0.66 and 0.34, so a new value must be carried over there
        // too.
        const float swing = 0.66f;
        for (int bar = 0; bar < 8; bar++)
        {
            var c = chords[bar % 4];
            foreach (var note in c)
            {
                tune.Add(Voice.Piano, bar * 4, 1.2f, note, 0.3f);
                tune.Add(Voice.Piano, bar * 4 + 1 + swing, 1.5f, note, 0.24f);
            }
            var walk = walks[bar % 4];
            for (int q = 0; q < 4; q++) tune.Add(Voice.Bass, bar * 4 + q, 0.9f, walk[q], 0.6f);
            for (int q = 0; q < 4; q++)
            {
                tune.Add(Voice.Brush, bar * 4 + q, 0.3f, 0, q % 2 == 1 ? 0.5f : 0.3f);
                tune.Add(Voice.Hat, bar * 4 + q + swing, 0.2f, 0, 0.22f);
            }
        }
        (float beat, float len, int note)[] melody =
        {
            (0, 0.66f, 72), (0.66f, 0.34f, 74), (1, 1, 76), (2, 0.66f, 77), (2.66f, 1.34f, 76),
            (4, 0.66f, 74), (4.66f, 0.34f, 72), (5, 1, 69), (6, 2, 72),
            (8, 0.66f, 70), (8.66f, 0.34f, 74), (9, 1, 77), (10, 1, 74), (11, 1, 70),
            (12, 1, 72), (13, 0.66f, 70), (13.66f, 0.34f, 67), (14, 2, 64),
            (16, 0.66f, 72), (16.66f, 0.34f, 74), (17, 1, 76), (18, 0.66f, 79), (18.66f, 1.34f, 77),
            (20, 1, 76), (21, 1, 74), (22, 2, 69),
            (24, 1, 70), (25, 0.66f, 74), (25.66f, 0.34f, 72), (26, 1, 70), (27, 1, 67),
            (28, 4, 65),
        };
        // Played an octave above the written notes to clear the chords on the same voice, and 0.3
        // beat longer so that neighbours overlap.
        foreach (var (beat, len, note) in melody) tune.Add(Voice.Piano, beat, len + 0.3f, note + 12, 0.42f);
        return Normalise(tune.Buffer, 0.3f);
    }

    /// <summary>
    /// Adds one note to the buffer, with at and len in seconds. Samples are summed, never
    /// overwritten, so notes may overlap freely and be added in any order.
    /// </summary>
    private static void Render(float[] buffer, Voice v, float at, float len, float note, float vel)
    {
        int n = buffer.Length;
        int start = Frames(at);
        float f = Midi(note);
        // Extra seconds rendered after len so the release can die away. A four-beat pad at 100 bpm
        // has len 2.4: 0.4 attack, 2.0 hold and 0.6 release make 3.0 s, exactly len plus its tail.
        // A longer release needs a longer tail, or the note is cut off.
        float tail = v switch { Voice.Pluck => 1.2f, Voice.Piano => 1.0f, Voice.Pad => 0.6f, Voice.Kick or Voice.Snare or Voice.HandDrum => 0.4f, _ => 0.15f };
        int count = Frames(len + tail);
        // Seeded from start, voice and note, so a tune renders the same each time while hits at
        // different times get different noise.
        var noise = new Noise((uint)(start * 31 + (int)v * 7 + (int)note + 1));
        // Filters carry state from sample to sample, so each note gets fresh ones and must run
        // them once per sample, in order.
        var lp = new OnePole();
        var lp2 = new OnePole();
        var bp = new BandPass();
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)Rate;
            float x;
            switch (v)
            {
                case Voice.Pluck:
                    x = (MathF.Sin(Tau * f * t) + 0.5f * MathF.Sin(Tau * 2f * f * t) * MathF.Exp(-t * 4f) + 0.3f * MathF.Sin(Tau * 3f * f * t) * MathF.Exp(-t * 7f))
                        * Pluck(t, 0.004f, 3.2f);
                    break;
                case Voice.Pad:
                    // Two saws 0.6 % apart drift against each other: at 220 Hz the second is at
                    // 221.32 Hz, a slow beat of 1.32 a second. The hold is kept at zero or more
                    // for notes shorter than the attack.
                    x = lp.Run(Saw(Tau * f * t, 6) + Saw(Tau * f * 1.006f * t, 6), 900f) * Ahr(t, 0.4f, Math.Max(0f, len - 0.4f), 0.6f);
                    break;
                case Voice.Bass:
                    x = lp.Run(Triangle(Tau * f * t) + 0.4f * MathF.Sin(Tau * f * t), 500f) * Ahr(t, 0.01f, len * 0.8f, 0.1f) * (0.6f + 0.4f * MathF.Exp(-t * 3f));
                    break;
                case Voice.SawBass:
                    // The cutoff falls from 1800 Hz towards 300 Hz, giving a bright attack and a
                    // dark body.
                    x = lp.Run(Saw(Tau * f * t, 10), 300f + 1500f * MathF.Exp(-t * 12f)) * Ahr(t, 0.005f, len * 0.8f, 0.05f);
                    break;
                case Voice.Lead:
                {
                    // Vibrato depth grows over the first half second, so short notes stay nearly
                    // straight.
                    float ph = VibratoPhase(f, t, 0.006f * Math.Min(1f, t * 2f), 5f);
                    x = (MathF.Sin(ph) * 0.8f + 0.25f * Triangle(ph * 2f) + 0.08f * lp.Run(noise.Next(), 3000f)) * Ahr(t, 0.04f, len - 0.04f, 0.15f);
                    break;
                }
                case Voice.SquareLead:
                {
                    x = lp.Run(Square(VibratoPhase(f, t, 0.004f, 6f), 6), 2500f) * Ahr(t, 0.01f, len * 0.85f, 0.08f);
                    break;
                }
                case Voice.Piano:
                {
                    float index = 1.6f * MathF.Exp(-t * 5f);
                    // Phase modulation by a sine at the same pitch; as index decays from 1.6 the
                    // tone mellows from bright to nearly pure. The 14th harmonic adds a brief
                    // metallic strike.
                    x = (MathF.Sin(Tau * f * t + index * MathF.Sin(Tau * f * t)) + 0.12f * MathF.Sin(Tau * f * 14f * t) * MathF.Exp(-t * 30f))
                        * Pluck(t, 0.003f, 2.2f) * Ahr(t, 0f, len, 0.12f);
                    break;
                }
                case Voice.Kick:
                    // The bracket is the integral of a pitch falling from 150 Hz to 45 Hz, 45 +
                    // 105 * exp(-30t). Multiplying that falling pitch by t directly would give a
                    // different sweep.
                    x = MathF.Sin(Tau * (45f * t + 105f * (1f - MathF.Exp(-t * 30f)) / 30f)) * MathF.Exp(-t * 9f);
                    break;
                case Voice.Snare:
                    x = (0.8f * lp.Run(noise.Next(), 6000f) + 0.5f * MathF.Sin(Tau * 185f * t)) * MathF.Exp(-t * 22f);
                    break;
                case Voice.Hat:
                {
                    // One noise sample feeds both sides of the subtraction, which leaves only what
                    // the low-pass removes. Two separate draws would not cancel the lows.
                    float w = noise.Next();
                    x = (w - lp.Run(w, 7000f)) * MathF.Exp(-t * 70f);
                    break;
                }
                case Voice.Shaker:
                    x = bp.Run(noise.Next(), 5500f, 2f) * Ahr(t, 0.02f, 0.01f, 0.06f);
                    break;
                case Voice.Brush:
                    x = lp2.Run(bp.Run(noise.Next(), 3500f, 1f), 6000f) * Ahr(t, 0.015f, 0.02f, 0.12f);
                    break;
                default: // hand drum: 0 = low "doum", 1 = high "tek"
                    x = note == 0
                        ? MathF.Sin(Tau * (110f * t + 60f * (1f - MathF.Exp(-t * 20f)) / 20f)) * MathF.Exp(-t * 10f)
                        : (0.6f * MathF.Sin(Tau * 420f * t) + 0.6f * bp.Run(noise.Next(), 2500f, 3f)) * MathF.Exp(-t * 35f);
                    break;
            }
            int idx = start + i;
            // Carries the end of a late note to the start of the loop. In Woods the last lead note
            // runs from 16.8 s to 19.35 s, so its final 0.15 s sounds over the opening.
            if (idx >= n) idx %= n;
            buffer[idx] += x * vel;
        }
    }
}
