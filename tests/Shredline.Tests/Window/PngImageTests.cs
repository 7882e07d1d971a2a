/*
 * Tests PngImage against small PNG files built in memory, and checks when WindowTestSupport gives
 * a reason to skip. Encode applies one filter type to both rows of the sample picture, compresses
 * them and wraps them in chunks, so decoding must undo each step to get the sample back. It has
 * its own Paeth, which must agree with the decoder's, ties included.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Shredline.Tests.Window;

public class PngImageTests
{
    // A 3x2 RGBA picture with distinct values everywhere, so that a wrong predictor shows.
    private static readonly byte[,][] Pixels =
    {
        { new byte[] { 250, 10, 20, 255 }, new byte[] { 3, 200, 40, 128 }, new byte[] { 90, 91, 255, 0 } },
        { new byte[] { 1, 2, 3, 4 }, new byte[] { 128, 64, 32, 16 }, new byte[] { 255, 255, 0, 255 } },
    };

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Every_filter_type_decodes_to_the_same_pixels(byte filter)
    {
        PngImage image = PngImage.Decode(Encode(filter));

        Assert.Equal(3, image.Width);
        Assert.Equal(2, image.Height);
        for (int y = 0; y < 2; y++)
        {
            for (int x = 0; x < 3; x++)
            {
                byte[] e = Pixels[y, x];
                Assert.Equal((e[0], e[1], e[2], e[3]), image[x, y]);
            }
        }
    }

    [Fact]
    public void Rejects_what_is_not_a_png_and_truncated_data()
    {
        Assert.Throws<InvalidDataException>(() => PngImage.Decode(new byte[] { 1, 2, 3 }));
        byte[] good = Encode(0);
        // Cutting 30 bytes takes the whole 12-byte IEND chunk and the last 18 bytes of the IDAT
        // chunk, whose stated length then runs past the end of the data.
        Assert.Throws<InvalidDataException>(() => PngImage.Decode(good.AsSpan(0, good.Length - 30).ToArray()));
    }

    /// <summary>
    /// The expected value is worked out from the machine the test runs on, so it holds with or
    /// without a display.
    /// </summary>
    [Fact]
    public void Skip_reason_is_given_only_without_display_and_xvfb()
    {
        string? reason = WindowTestSupport.SkipReason();
        bool canRun = !OperatingSystem.IsLinux() || WindowTestSupport.HasDisplay || WindowTestSupport.XvfbRun is not null;
        Assert.Equal(canRun, reason is null);
    }

    private static byte[] Encode(byte filter)
    {
        const int w = 3, h = 2, bpp = 4;
        byte[] raw = new byte[(w * bpp + 1) * h];
        for (int y = 0; y < h; y++)
        {
            raw[y * (w * bpp + 1)] = filter;
            for (int i = 0; i < w * bpp; i++)
            {
                int value = Pixels[y, i / bpp][i % bpp];
                // Neighbours come from the unfiltered sample, because the decoder predicts from
                // bytes it has already restored.
                int a = i >= bpp ? Pixels[y, (i - bpp) / bpp][i % bpp] : 0;
                int b = y > 0 ? Pixels[y - 1, i / bpp][i % bpp] : 0;
                int c = i >= bpp && y > 0 ? Pixels[y - 1, (i - bpp) / bpp][i % bpp] : 0;
                int predictor = filter switch
                {
                    1 => a,
                    2 => b,
                    3 => (a + b) >> 1,
                    4 => Paeth(a, b, c),
                    _ => 0,
                };
                // The difference wraps modulo 256 and the decoder's sum wraps back: with filter 1
                // the second pixel's red is 3 - 250 = -247, stored as 9.
                raw[y * (w * bpp + 1) + 1 + i] = (byte)(value - predictor);
            }
        }

        using var compressed = new MemoryStream();
        // Disposing the ZLibStream writes out the last compressed bytes, so the block must end
        // before compressed is read.
        using (var z = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
        {
            z.Write(raw);
        }

        using var png = new MemoryStream();
        png.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        byte[] header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, w);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), h);
        // Bit depth 8 and colour type 6 (RGBA); the bytes after them stay 0, which also means not
        // interlaced.
        header[8] = 8;
        header[9] = 6;
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", compressed.ToArray());
        Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] body)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, body.Length);
        s.Write(len);
        s.Write(System.Text.Encoding.ASCII.GetBytes(type));
        s.Write(body);
        // Four zero bytes fill the place of the CRC, which Decode does not read.
        s.Write(new byte[4]);
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
