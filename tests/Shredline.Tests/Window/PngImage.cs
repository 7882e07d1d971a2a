/*
 * Turns the bytes of a PNG into a flat RGBA array that tests can read pixel by pixel. Decode walks
 * the chunks, joins the image data, inflates it, undoes each row's filter and widens the result to
 * four channels. The private constructor is called only after all of that has succeeded, so bad
 * input ends in an exception and not in a half-filled picture.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Shredline.Tests.Window;

/// <summary>
/// A minimal PNG reader for checking screenshots: 8-bit greyscale, grey+alpha, RGB or RGBA, not interlaced
/// (what raylib writes). Anything else is rejected with <see cref="InvalidDataException"/>.
/// </summary>
internal sealed class PngImage
{
    private static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };
    private readonly byte[] rgba;

    private PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        this.rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The pixel at (x, y) from the top-left corner.</summary>
    public (byte R, byte G, byte B, byte A) this[int x, int y]
    {
        get
        {
            // The cast to uint turns a negative coordinate into a huge one, so one comparison
            // checks both ends. Without the check, x equal to Width would read from the next row.
            if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            {
                throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) is outside {Width}x{Height}");
            }

            int i = (y * Width + x) * 4;
            return (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
        }
    }

    public static PngImage Load(string path) => Decode(File.ReadAllBytes(path));

    public static PngImage Decode(byte[] data)
    {
        if (data.Length < 8 || !data.AsSpan(0, 8).SequenceEqual(Signature))
        {
            throw new InvalidDataException("not a PNG file");
        }

        int width = 0, height = 0, channels = 0;
        bool sawHeader = false;
        // One zlib stream may be split over several IDAT chunks, so their bodies are joined before
        // inflating.
        using var idat = new MemoryStream();
        int pos = 8;
        while (pos + 8 <= data.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            // A chunk is a 4-byte length, a 4-byte type, the body and a 4-byte CRC, hence 12 +
            // length; the CRC is stepped over unread.
            if (length < 0 || pos + 12 + length > data.Length)
            {
                throw new InvalidDataException($"truncated {type} chunk");
            }

            ReadOnlySpan<byte> body = data.AsSpan(pos + 8, length);
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(body);
                    height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    byte depth = body[8], colorType = body[9], interlace = body[12];
                    // Bytes per pixel by colour type; 0 marks a type that the next check rejects,
                    // such as palette images (3).
                    channels = colorType switch { 0 => 1, 4 => 2, 2 => 3, 6 => 4, _ => 0 };
                    // The cap keeps the int sizes computed below in range: 64,000,000 pixels take
                    // 256,000,000 bytes as RGBA.
                    if (depth != 8 || channels == 0 || interlace != 0 || width <= 0 || height <= 0 || (long)width * height > 64_000_000)
                    {
                        throw new InvalidDataException($"unsupported PNG (depth {depth}, colour type {colorType}, interlace {interlace})");
                    }

                    sawHeader = true;
                    break;
                case "IDAT":
                    idat.Write(body);
                    break;
                case "IEND":
                    // A break would only leave the switch, so pos is moved to the end to stop the
                    // loop.
                    pos = data.Length;
                    continue;
            }

            pos += 12 + length;
        }

        if (!sawHeader)
        {
            throw new InvalidDataException("PNG without a header chunk");
        }

        int stride = width * channels;
        // Each row has a filter byte before its pixels: 3x2 RGBA has a stride of 12 and needs 26
        // bytes.
        byte[] raw = new byte[(stride + 1) * height];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            int read = 0;
            // Read may return fewer bytes than asked for, so it is repeated until raw is full.
            while (read < raw.Length)
            {
                int n = z.Read(raw, read, raw.Length - read);
                if (n == 0)
                {
                    throw new InvalidDataException("PNG image data ends early");
                }

                read += n;
            }
        }

        byte[] pixels = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            byte filter = raw[y * (stride + 1)];
            ReadOnlySpan<byte> line = raw.AsSpan(y * (stride + 1) + 1, stride);
            Span<byte> outLine = pixels.AsSpan(y * stride, stride);
            ReadOnlySpan<byte> prev = y > 0 ? pixels.AsSpan((y - 1) * stride, stride) : ReadOnlySpan<byte>.Empty;
            for (int i = 0; i < stride; i++)
            {
                // The same channel one pixel to the left (a), above (b) and above left (c), or 0
                // outside the picture. They are read from decoded bytes, so rows and bytes must be
                // handled in this order.
                int a = i >= channels ? outLine[i - channels] : 0;
                int b = y > 0 ? prev[i] : 0;
                int c = i >= channels && y > 0 ? prev[i - channels] : 0;
                int predictor = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) >> 1,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"unknown PNG filter {filter}"),
                };
                // The sum wraps modulo 256: 9 + 250 = 259 gives 3.
                outLine[i] = (byte)(line[i] + predictor);
            }
        }

        byte[] rgba = new byte[width * height * 4];
        for (int p = 0; p < width * height; p++)
        {
            int s = p * channels;
            byte r, g, bl, al = 255;
            switch (channels)
            {
                case 1: r = g = bl = pixels[s]; break;
                case 2: r = g = bl = pixels[s]; al = pixels[s + 1]; break;
                case 3: r = pixels[s]; g = pixels[s + 1]; bl = pixels[s + 2]; break;
                default: r = pixels[s]; g = pixels[s + 1]; bl = pixels[s + 2]; al = pixels[s + 3]; break;
            }

            rgba[p * 4] = r;
            rgba[p * 4 + 1] = g;
            rgba[p * 4 + 2] = bl;
            rgba[p * 4 + 3] = al;
        }

        return new PngImage(width, height, rgba);
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, ties going to a, then b. For a = 10, b = 20, c =
    /// 10 the estimate is 20, so b is returned.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
