/*
 * Tests the audio model with no sound device: each playback test makes its own GameHost, takes
 * that host's AudioSystem and pulls samples out by calling Mix. Audio time passes only as Mix
 * fills a buffer, so the buffer's length decides how far the sources move on. Sine makes a tone of
 * known frequency and Crossings counts its cycles back out of the mix, which is how pitch is
 * measured. The last test needs no host and works on clip files in a temporary folder.
 */
using Shredline.Engine.Audio;

namespace Shredline.Tests.Audio;

/// <summary>The engine's audio model on its own: sources, pitch, loops, one-shots, the mixer and clip files.</summary>
public class AudioModelTests
{
    private const int Rate = AudioSystem.SampleRate;

    /// <summary>A sine at hz lasting frames (a whole number of periods loops cleanly).</summary>
    private static AudioClip Sine(string name, float hz, int frames) =>
        new(name, Enumerable.Range(0, frames).Select(i => 0.5f * MathF.Sin(2f * MathF.PI * hz * i / Rate)).ToArray(), Rate);

    /// <summary>
    /// Counts the upward passes through zero, one per cycle. A sine that starts at exactly 0 has no
    /// negative sample before it, so its first cycle is missed: one second of 100 Hz gives 99,
    /// which is why callers allow one either way.
    /// </summary>
    private static int Crossings(float[] s)
    {
        int n = 0;
        for (int i = 1; i < s.Length; i++) if (s[i - 1] < 0f && s[i] >= 0f) n++;
        return n;
    }

    [Theory]
    [InlineData(1f, 100)]
    [InlineData(2f, 200)]
    [InlineData(3.5f, 350)]
    public void Pitch_is_the_playback_rate_and_a_loop_plays_on(float pitch, int cycles)
    {
        using var host = new GameHost();
        var audio = AudioSystem.For(host);
        var source = new GameObject("Engine").AddComponent<AudioSource>();
        // A tenth of a second holds ten whole periods of 100 Hz, so the loop's join adds no
        // crossing. The one-second mix has to wrap: 10 passes at pitch 1, 35 at pitch 3.5.
        source.clip = Sine("tone", 100f, Rate / 10);
        source.loop = true;
        source.Pitch = pitch;
        source.Play();

        var second = new float[Rate];
        audio.Mix(second);
        Assert.InRange(Crossings(second), cycles - 1, cycles + 1);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void A_clip_without_loop_ends_and_one_shots_sound_over_it_at_the_source_pitch()
    {
        using var host = new GameHost();
        var audio = AudioSystem.For(host);
        var source = new GameObject("Music").AddComponent<AudioSource>();
        source.clip = Sine("short", 100f, Rate / 100);
        source.Play();
        // No audio has been mixed yet, so the whole 0.01 s clip runs at half speed and lasts 0.02
        // s.
        source.Pitch = 0.5f;
        source.PlayOneShot(Sine("blip", 1000f, Rate / 10));

        var buffer = new float[Rate / 20];
        audio.Mix(buffer);
        Assert.True(source.IsPlaying); // the one-shot at half speed runs 0.2 s
        // After 0.02 s only the one-shot sounds: 1000 Hz at half speed over 0.03 s is 15 cycles.
        Assert.InRange(Crossings(buffer[(Rate / 50)..]), 14, 16);
        // This brings the mixed time to 0.30 s, past the one-shot's end. IsPlaying covers
        // one-shots too, so it turns false only now.
        audio.Mix(new float[Rate / 4]);
        Assert.False(source.IsPlaying);

        // An event keeps the pitch of the moment of the call: Play shows 1 although the source was
        // at 0.5 before the first mix.
        var kinds = audio.Events().Select(e => (e.Kind, e.ClipName, e.Pitch)).ToArray();
        Assert.Equal(new[] { (AudioEventKind.Play, "short", 1f), (AudioEventKind.OneShot, "blip", 0.5f) }, kinds);
    }

    [Fact]
    public void Minus_eighty_decibels_is_silence_and_disabled_sources_do_not_sound()
    {
        using var host = new GameHost();
        var audio = AudioSystem.For(host);
        var go = new GameObject("Loop");
        var source = go.AddComponent<AudioSource>();
        source.clip = Sine("tone", 440f, Rate);
        source.loop = true;
        source.Play();
        var buffer = new float[1024];

        Assert.True(audio.Mixer.SetFloat("volume", -80f));
        audio.Mix(buffer);
        // Exact zero is required. A plain conversion of -80 dB is a gain of 0.0001, which would
        // leave small samples behind.
        Assert.All(buffer, x => Assert.Equal(0f, x));

        Assert.True(audio.Mixer.SetFloat("volume", -6f));
        audio.Mix(buffer);
        // -6 dB is a gain of about 0.501, and the sine's peak is 0.5, so the loudest sample is
        // near 0.25.
        Assert.InRange(buffer.Max(), 0.24f, 0.26f);
        Assert.False(audio.Mixer.SetFloat("no such parameter", 0f));

        go.SetActive(false);
        audio.Mix(buffer);
        // The buffer still held the loud samples, so Mix must overwrite it and not add to it.
        Assert.All(buffer, x => Assert.Equal(0f, x));
    }

    [Fact]
    public void Clip_files_round_trip_and_a_missing_or_broken_one_stays_silent_with_one_warning()
    {
        string dir = Path.Combine(Path.GetTempPath(), "shredline-wav-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var samples = new[] { 0f, 0.5f, -0.5f, 1f, -1f, 0.25f };
            string file = Path.Combine(dir, "t.wav");
            WavFile.Write(file, samples, 22050);
            var clip = WavFile.Read(file, "t");
            Assert.Equal(22050, clip.SampleRate);
            Assert.Equal(samples.Length, clip.Frames);
            for (int i = 0; i < samples.Length; i++) Assert.Equal(samples[i], clip.Samples[i], 1e-4f);

            File.WriteAllBytes(Path.Combine(dir, "broken.wav"), "RIFF...."u8.ToArray());
            // Eight bytes are too few for a WAV header; the reader must report that as
            // InvalidDataException.
            Assert.Throws<InvalidDataException>(() => WavFile.Read(Path.Combine(dir, "broken.wav"), "broken"));

            using var log = Log.Capture();
            // A random name cannot have been warned about earlier in this process, so the two
            // loads below must give exactly one warning between them.
            string missing = "no-such-clip-" + Guid.NewGuid().ToString("N");
            Assert.Null(AudioClips.Load(missing));
            Assert.Null(AudioClips.Load(missing));
            Assert.Null(AudioClips.Load("../../outside"));
            Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(missing, StringComparison.Ordinal));
            Assert.True(log.Contains("leaves the assets folder", LogLevel.Warning));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
