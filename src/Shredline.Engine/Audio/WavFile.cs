/*
 * Converts between WAV bytes and float samples. Read loads a file and hands its bytes to Decode,
 * which walks the chunks in order, takes the layout from "fmt " and returns at the first "data"
 * chunk, so the format must come before the samples. Write builds a fixed 44-byte header followed
 * by samples converted through ToPcm16. Files that Decode can't handle end in an
 * InvalidDataException.
 */
using System.Buffers.Binary;

namespace Shredline.Engine.Audio;

/// <summary>Reads and writes 16-bit PCM WAV files (mono or stereo in; mono out).</summary>
public static class WavFile
{
    /// <summary>Reads a PCM WAV file as a mono clip (stereo is averaged).</summary>
    public static AudioClip Read(string path, string name)
    {
        var bytes = File.ReadAllBytes(path);
        var (samples, rate) = Decode(bytes);
        return new AudioClip(name, samples, rate);
    }

    public static (float[] Samples, int SampleRate) Decode(ReadOnlySpan<byte> b)
    {
        if (b.Length < 12 || !b[..4].SequenceEqual("RIFF"u8) || !b.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a RIFF WAVE file");
        int pos = 12, channels = 0, rate = 0, bits = 0;
        // Each chunk starts with a 4-byte id and a 4-byte size; fewer than 8 bytes left can't hold
        // another.
        while (pos + 8 <= b.Length)
        {
            var id = b.Slice(pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(b.Slice(pos + 4, 4));
            int body = pos + 8;
            // A data chunk that states 1000 bytes when 600 are left is read as 600, so a file cut
            // short still gives its sound.
            if (size < 0 || body + size > b.Length) size = b.Length - body;
            if (id.SequenceEqual("fmt "u8))
            {
                // The fields read below reach up to byte 16 of the chunk.
                if (size < 16) throw new InvalidDataException("short fmt chunk");
                int format = BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(body, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(body + 2, 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(b.Slice(body + 4, 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(body + 14, 2));
                if (format != 1 || bits != 16 || channels is < 1 or > 2 || rate <= 0)
                    throw new InvalidDataException("only 16-bit PCM, mono or stereo, is read");
            }
            else if (id.SequenceEqual("data"u8))
            {
                // Channels stays 0 until a valid fmt chunk sets it to 1 or 2, which also keeps the
                // division below from dividing by zero.
                if (channels == 0) throw new InvalidDataException("data before fmt");
                // Whole frames only: 10 bytes of stereo give 2 frames, and the last 2 bytes are
                // dropped.
                int frames = size / (2 * channels);
                var s = new float[frames];
                for (int i = 0; i < frames; i++)
                {
                    // Dividing by 32768 maps -32768 to exactly -1 and 32767 to just under 1;
                    // averaging the channels stays in that range.
                    float sum = 0f;
                    for (int c = 0; c < channels; c++)
                        sum += BinaryPrimitives.ReadInt16LittleEndian(b.Slice(body + (i * channels + c) * 2, 2)) / 32768f;
                    s[i] = sum / channels;
                }
                return (s, rate);
            }
            // Chunks are padded to an even length, so a size of 5 moves on by 6; unknown chunks
            // are skipped this way too.
            pos = body + size + (size & 1);
        }
        throw new InvalidDataException("no data chunk");
    }

    /// <summary>Writes mono samples as a 16-bit PCM WAV file.</summary>
    public static void Write(string path, ReadOnlySpan<float> samples, int sampleRate)
    {
        var bytes = new byte[44 + samples.Length * 2];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out its own id and size field: 44 - 8 = 36 header bytes plus the
        // samples.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + samples.Length * 2);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], sampleRate);
        // Bytes per second: one channel of 2 bytes per sample, which is also the block size of 2
        // below.
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], samples.Length * 2);
        for (int i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], ToPcm16(samples[i]));
        File.WriteAllBytes(path, bytes);
    }

    public static short ToPcm16(float x)
    {
        // Clamped before scaling, so a loud sample flattens at the limit and doesn't wrap round in
        // the cast: 1.5 gives 32767 and -1 gives -32767.
        float v = Math.Clamp(x, -1f, 1f) * 32767f;
        return (short)MathF.Round(v);
    }
}
