using Shredline.Engine.Audio;
using Shredline.Game.Audio;

namespace Shredline.Tests.Audio;

/// <summary>
/// The game's clips, made by its generator: each is there, has sound in it, stays inside full scale, and
/// the loops join without a jump. Set SHREDLINE_SOUND_DIR to a folder to get every clip as a WAV file there.
/// </summary>
public class ClipTests
{
    private static readonly string[] Loops =
    {
        SoundLibrary.CarSound1, SoundLibrary.CarSound2, SoundLibrary.ShredderSound, SoundLibrary.BoostSound, SoundLibrary.CrashSound,
        SoundLibrary.CountingMoney, SoundLibrary.MusicOf("Woods"), SoundLibrary.MusicOf("Dunes"), SoundLibrary.MusicOf("Highway"), SoundLibrary.MusicOf("Town"),
    };

    public static TheoryData<string> Names()
    {
        var data = new TheoryData<string>();
        foreach (var n in SoundLibrary.AllNames) data.Add(n);
        return data;
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_clip_sounds_within_full_scale_and_loops_join_smoothly(string name)
    {
        SoundLibrary.RegisterAll();
        var clip = AudioClips.Load(name);
        Assert.NotNull(clip);
        var s = clip!.Samples;
        Assert.Equal(clip.Frames, s.Length);
        Assert.All(s, x => Assert.True(float.IsFinite(x) && MathF.Abs(x) <= 1f));
        float peak = s.Max(MathF.Abs);
        double rms = Math.Sqrt(s.Average(x => (double)x * x));
        Assert.InRange(peak, 0.2f, 0.85f);
        Assert.True(rms > 0.02, $"{name} is nearly silent (rms {rms:F4})");

        // The largest step between neighbouring samples, inside the clip and across the loop's seam.
        float step = 0f;
        for (int i = 1; i < s.Length; i++) step = Math.Max(step, MathF.Abs(s[i] - s[i - 1]));
        if (Loops.Contains(name)) Assert.True(MathF.Abs(s[0] - s[^1]) <= Math.Max(0.05f, step), $"{name} jumps at its seam");
        else Assert.True(MathF.Abs(s[^1]) < 0.01f && MathF.Abs(s[0]) < 0.05f, $"{name} starts or ends with a click");

        if (Environment.GetEnvironmentVariable("SHREDLINE_SOUND_DIR") is { Length: > 0 } dir)
        {
            Directory.CreateDirectory(dir);
            WavFile.Write(Path.Combine(dir, name + ".wav"), s, clip.SampleRate);
        }
    }

    [Fact]
    public void The_engine_idles_at_forty_turns_a_second_and_the_four_tunes_differ()
    {
        SoundLibrary.RegisterAll();
        var engine = AudioClips.Load(SoundLibrary.CarSound1)!.Samples;
        Assert.True(Power(engine, 40f) > 10 * Power(engine, 55f), "the engine's fundamental is not at 40 Hz");

        var lengths = new[] { "Woods", "Dunes", "Highway", "Town" }.Select(m => AudioClips.Load(SoundLibrary.MusicOf(m))!.Length).ToArray();
        Assert.Equal(4, lengths.Distinct().Count());
        Assert.All(lengths, l => Assert.InRange(l, 12f, 25f));
    }

    /// <summary>Power of one frequency (Goertzel).</summary>
    private static double Power(float[] s, float hz)
    {
        double w = 2 * Math.PI * hz / AudioSystem.SampleRate, c = 2 * Math.Cos(w), a = 0, b = 0;
        foreach (var x in s) { double y = x + c * a - b; b = a; a = y; }
        return a * a + b * b - c * a * b;
    }
}
