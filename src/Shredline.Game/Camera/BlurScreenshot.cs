namespace Shredline.Game.Camera;

/// <summary>
/// The loading screen's background: a small, blurred copy of a snapshot of the world. The window
/// hands in its frame as 8-bit RGBA rows (top row first); the copy is
/// <see cref="defaultTextureSize"/> pixels high with the screen's aspect, blurred on the CPU by
/// <see cref="numPasses"/> box passes that together approximate a Gaussian of σ = <see cref="radious"/>.
/// After the first capture (which sizes the buffers) a capture allocates nothing.
/// </summary>
public sealed class BlurScreenshot
{
    public const int radious = 1;
    public const int numPasses = 2;
    public const int defaultTextureSize = 128;

    private static readonly int[] Boxes = BoxesForGauss(radious, numPasses);

    private float[] work = [];
    private float[] scratch = [];
    private float[] columnSums = [];

    /// <summary>Height of the output, 0 until sized.</summary>
    public int texHeight;

    /// <summary>Width of the output, 0 until sized.</summary>
    public int texWidth;

    /// <summary>The result: <see cref="texWidth"/> × <see cref="texHeight"/> RGBA pixels, top row first, alpha 255.</summary>
    public byte[] OutputTexture { get; private set; } = [];

    /// <summary>The box radii of the passes, in order.</summary>
    public static ReadOnlySpan<int> BoxRadii => Boxes;

    /// <summary>
    /// Sizes the output: size pixels high and size × screen width / screen height wide (0 when the
    /// screen has no height), with fresh buffers for that size.
    /// </summary>
    public void SetOutputSize(int size, int screenWidth, int screenHeight)
    {
        texHeight = Math.Max(0, size);
        texWidth = screenHeight == 0 ? 0 : (int)Math.Max(0, (long)texHeight * screenWidth / screenHeight);
        int pixels = texWidth * texHeight;
        OutputTexture = new byte[pixels * 4];
        work = new float[pixels * 3];
        scratch = new float[pixels * 3];
        columnSums = new float[texWidth * 3];
    }

    /// <summary>
    /// Takes the snapshot from a frame of width × height RGBA pixels (the screen's size, which also
    /// sizes the output on first use), shrinks it to the output size and blurs it into
    /// <see cref="OutputTexture"/>. A frame too small for its size is refused.
    /// </summary>
    public void CaptureBlurScreenshot(ReadOnlySpan<byte> rgba, int width, int height)
    {
        if (width <= 0 || height <= 0 || rgba.Length < (long)width * height * 4)
            throw new ArgumentException($"A {width} x {height} frame needs {(long)Math.Max(0, width) * Math.Max(0, height) * 4} bytes; got {rgba.Length}.", nameof(rgba));
        if (texHeight <= 0) SetOutputSize(defaultTextureSize, width, height);
        int w = texWidth, h = texHeight;
        if (w == 0 || h == 0) return;

        Sample(rgba, width, height, work, w, h);
        foreach (int b in Boxes)
        {
            BoxHorizontal(work, scratch, w, h, b);
            BoxVertical(scratch, work, columnSums, w, h, b);
        }
        var output = OutputTexture;
        for (int i = 0, o = 0; i < w * h * 3; i += 3, o += 4)
        {
            output[o] = ToByte(work[i]);
            output[o + 1] = ToByte(work[i + 1]);
            output[o + 2] = ToByte(work[i + 2]);
            output[o + 3] = 255;
        }
    }

    /// <summary>
    /// Box widths for a Gaussian of σ made of n box blurs (the usual construction); the values are
    /// used as the passes' radii.
    /// </summary>
    internal static int[] BoxesForGauss(double sigma, int n)
    {
        double wIdeal = Math.Sqrt(12 * sigma * sigma / n + 1);
        int wl = (int)Math.Floor(wIdeal);
        if (wl % 2 == 0) wl--;
        int wu = wl + 2;
        double mIdeal = (12 * sigma * sigma - n * wl * wl - 4 * n * wl - 3 * n) / (-4.0 * wl - 4);
        int m = (int)Math.Round(mIdeal, MidpointRounding.ToEven);
        var sizes = new int[n];
        for (int i = 0; i < n; i++) sizes[i] = i < m ? wl : wu;
        return sizes;
    }

    // The pixel nearest each output pixel's centre, as a render at the small size would see it.
    private static void Sample(ReadOnlySpan<byte> rgba, int sw, int sh, float[] dst, int w, int h)
    {
        for (int y = 0; y < h; y++)
        {
            int sy = (int)(((2L * y + 1) * sh) / (2L * h));
            int srcRow = sy * sw;
            int dstRow = y * w * 3;
            for (int x = 0; x < w; x++)
            {
                int sx = (int)(((2L * x + 1) * sw) / (2L * w));
                int s = (srcRow + sx) * 4;
                int d = dstRow + x * 3;
                dst[d] = rgba[s];
                dst[d + 1] = rgba[s + 1];
                dst[d + 2] = rgba[s + 2];
            }
        }
    }

    // Running sum over [x - b, x + b] with indices clamped to the row, the three channels together.
    private static void BoxHorizontal(float[] src, float[] dst, int w, int h, int b)
    {
        float inv = 1f / (2 * b + 1);
        for (int y = 0; y < h; y++)
        {
            int row = y * w * 3;
            float r = 0, g = 0, bl = 0;
            for (int i = -b; i <= b; i++)
            {
                int k = row + Clamp(i, w) * 3;
                r += src[k]; g += src[k + 1]; bl += src[k + 2];
            }
            for (int x = 0; x < w; x++)
            {
                int d = row + x * 3;
                dst[d] = r * inv; dst[d + 1] = g * inv; dst[d + 2] = bl * inv;
                int add = row + Clamp(x + b + 1, w) * 3, sub = row + Clamp(x - b, w) * 3;
                r += src[add] - src[sub];
                g += src[add + 1] - src[sub + 1];
                bl += src[add + 2] - src[sub + 2];
            }
        }
    }

    // The same down each column, walked row by row with one running sum per column.
    private static void BoxVertical(float[] src, float[] dst, float[] sums, int w, int h, int b)
    {
        float inv = 1f / (2 * b + 1);
        int stride = w * 3;
        Array.Clear(sums, 0, stride);
        for (int i = -b; i <= b; i++)
        {
            int row = Clamp(i, h) * stride;
            for (int c = 0; c < stride; c++) sums[c] += src[row + c];
        }
        for (int y = 0; y < h; y++)
        {
            int row = y * stride, add = Clamp(y + b + 1, h) * stride, sub = Clamp(y - b, h) * stride;
            for (int c = 0; c < stride; c++)
            {
                dst[row + c] = sums[c] * inv;
                sums[c] += src[add + c] - src[sub + c];
            }
        }
    }

    private static int Clamp(int i, int n) => i < 0 ? 0 : i >= n ? n - 1 : i;

    private static byte ToByte(float v) => v <= 0f ? (byte)0 : v >= 255f ? (byte)255 : (byte)(v + 0.5f);
}
