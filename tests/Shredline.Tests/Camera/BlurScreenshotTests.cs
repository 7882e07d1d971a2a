/*
 * Compares the output of BlurScreenshot with a slow, plainly written blur of the same picture, and
 * checks how the snapshot gets its size. Picture draws the input, ReferenceBlur computes the
 * expected bytes and AssertClose compares them with a tolerance of one level. The size comes
 * either from SetOutputSize, called before the capture, or from the first capture, and later
 * captures keep it. Pictures are RGBA bytes, row by row, and the output's alpha is 255 whatever
 * the input held.
 */
using Shredline.Game.Camera;

namespace Shredline.Tests.Camera;

public class BlurScreenshotTests
{
    /// <summary>A busy test picture: gradients, a hard bright square and a lone white pixel.</summary>
    private static byte[] Picture(int w, int h)
    {
        var p = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            int i = (y * w + x) * 4;
            // Integer division places the square: at 24 x 10 it covers x 8 to 11 and y 2 to 4, and
            // at 1 x 1 it is empty.
            bool square = x >= w / 3 && x < w / 2 && y >= h / 4 && y < h / 2;
            // Math.Max keeps the divisor at 1 or more, which the 1 x 1 picture needs.
            p[i] = (byte)(square ? 250 : x * 255 / Math.Max(1, w - 1));
            p[i + 1] = (byte)(square ? 240 : y * 255 / Math.Max(1, h - 1));
            p[i + 2] = (byte)((x * 7 + y * 13) % 256);
            p[i + 3] = (byte)(x % 2 == 0 ? 0 : 128); // the input's alpha must not matter
        }
        // With a single row and column this gives (-1 * 1 + 1) * 4 = 0, so the index stays inside
        // even the smallest picture.
        int c = ((h - 2) * w + 1) * 4; // near the bottom-left corner, so clamping matters
        p[c] = p[c + 1] = p[c + 2] = 255;
        return p;
    }

    /// <summary>
    /// The blur written the plain way: every output pixel averages its 7 neighbours, each index
    /// clamped into the picture; horizontally, then vertically, and all of that twice, in doubles.
    /// </summary>
    private static byte[] ReferenceBlur(byte[] rgba, int w, int h)
    {
        // Alpha is left out, and doubles carry the fractions from pass to pass, so rounding
        // happens once, at the end.
        var img = new double[w, h, 3];
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        for (int c = 0; c < 3; c++)
            img[x, y, c] = rgba[(y * w + x) * 4 + c];
        for (int pass = 0; pass < 2; pass++)
        {
            const int r = 3;
            // Each direction writes to an array of its own; averaging in place would feed pixels
            // that are already blurred into their neighbours' sums.
            var horizontal = new double[w, h, 3];
            for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            for (int c = 0; c < 3; c++)
            {
                double sum = 0;
                // Clamping repeats the edge pixel: at x = 0 the sum takes pixel 0 four times, then
                // 1, 2 and 3. In a picture one pixel wide it takes the same pixel seven times and
                // changes nothing.
                for (int k = -r; k <= r; k++) sum += img[Math.Clamp(x + k, 0, w - 1), y, c];
                horizontal[x, y, c] = sum / (2 * r + 1);
            }
            var vertical = new double[w, h, 3];
            for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            for (int c = 0; c < 3; c++)
            {
                double sum = 0;
                for (int k = -r; k <= r; k++) sum += horizontal[x, Math.Clamp(y + k, 0, h - 1), c];
                vertical[x, y, c] = sum / (2 * r + 1);
            }
            img = vertical;
        }
        var result = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            // An average of bytes stays within 0 to 255, so the rounded value fits the cast.
            for (int c = 0; c < 3; c++) result[(y * w + x) * 4 + c] = (byte)Math.Round(img[x, y, c]);
            result[(y * w + x) * 4 + 3] = 255;
        }
        return result;
    }

    private static void AssertClose(byte[] expected, byte[] actual, int w)
    {
        Assert.Equal(expected.Length, actual.Length);
        for (int i = 0; i < expected.Length; i++)
        {
            // One level of difference is allowed for rounding. The bytes are widened to int before
            // the subtraction, so it cannot wrap.
            if (Math.Abs(expected[i] - actual[i]) > 1)
                Assert.Fail($"pixel ({i / 4 % w}, {i / 4 / w}) channel {i % 4}: expected {expected[i]}, got {actual[i]}");
        }
    }

    [Fact]
    public void The_passes_are_two_boxes_of_radius_three()
    {
        // ReferenceBlur has the same radius and number of passes written into it, so a change here
        // must be made there too.
        Assert.Equal([3, 3], BlurScreenshot.BoxRadii.ToArray());
        // The construction itself, at a σ where its boxes differ: σ = 2 over 3 passes gives 3, 3, 5.
        Assert.Equal([3, 3, 5], BlurScreenshot.BoxesForGauss(2, 3));
    }

    [Theory]
    [InlineData(128, 72)] // the output size itself: no shrinking
    [InlineData(20, 12)]
    [InlineData(5, 3)]    // narrower than the window: clamping on both sides at once
    [InlineData(1, 1)]
    public void The_blur_of_a_known_picture_matches_the_plain_reference(int w, int h)
    {
        var picture = Picture(w, h);
        var blur = new BlurScreenshot();
        // The first argument is the wanted height, the others are the screen's size. Asking for
        // the screen's own height gives the width w, so the frame is blurred without being
        // resized.
        blur.SetOutputSize(h, w, h);
        Assert.Equal(w, blur.texWidth);
        blur.CaptureBlurScreenshot(picture, w, h);
        AssertClose(ReferenceBlur(picture, w, h), blur.OutputTexture, w);
    }

    [Fact]
    public void A_uniform_picture_stays_unchanged_edges_included()
    {
        // Averages of equal values are equal, so the comparison is exact. An edge that mixed in
        // anything from outside the picture would show.
        const int w = 30, h = 17;
        var picture = new byte[w * h * 4];
        for (int i = 0; i < picture.Length; i += 4) { picture[i] = 201; picture[i + 1] = 13; picture[i + 2] = 77; picture[i + 3] = 9; }
        var blur = new BlurScreenshot();
        blur.SetOutputSize(h, w, h);
        blur.CaptureBlurScreenshot(picture, w, h);
        for (int i = 0; i < blur.OutputTexture.Length; i += 4)
            Assert.Equal((201, 13, 77, 255), (blur.OutputTexture[i], blur.OutputTexture[i + 1], blur.OutputTexture[i + 2], blur.OutputTexture[i + 3]));
    }

    [Theory]
    [InlineData(1080, 1920, 72, 128)]
    [InlineData(1920, 1080, 227, 128)]
    [InlineData(1280, 720, 227, 128)]
    [InlineData(1280, 1024, 160, 128)]
    public void The_first_capture_sizes_the_snapshot_to_128_high_with_the_screen_aspect(int screenW, int screenH, int w, int h)
    {
        // The width is 128 * screen width / screen height, rounded down: 1920 * 128 / 1080 =
        // 227.55 gives 227. A height of 0 marks a snapshot that has no size yet.
        var blur = new BlurScreenshot();
        Assert.Equal(0, blur.texHeight);
        blur.CaptureBlurScreenshot(new byte[screenW * screenH * 4], screenW, screenH);
        Assert.Equal((w, h), (blur.texWidth, blur.texHeight));
        Assert.Equal(w * h * 4, blur.OutputTexture.Length);
    }

    [Fact]
    public void A_second_capture_keeps_the_first_size_and_buffers()
    {
        var blur = new BlurScreenshot();
        blur.CaptureBlurScreenshot(new byte[1920 * 1080 * 4], 1920, 1080);
        var first = blur.OutputTexture;
        // A portrait frame would give a width of 72 on a fresh object; here the landscape size and
        // the same array must remain.
        blur.CaptureBlurScreenshot(new byte[1080 * 1920 * 4], 1080, 1920);
        Assert.Equal((227, 128), (blur.texWidth, blur.texHeight));
        Assert.Same(first, blur.OutputTexture);
    }

    [Fact]
    public void A_larger_frame_is_shrunk_to_the_output_before_the_blur()
    {
        // Each 3 x 3 block of the frame is one pixel of the small picture.
        const int w = 24, h = 10;
        var small = Picture(w, h);
        var frame = new byte[w * 3 * h * 3 * 4];
        for (int y = 0; y < h * 3; y++)
        for (int x = 0; x < w * 3; x++)
            Array.Copy(small, ((y / 3) * w + x / 3) * 4, frame, (y * w * 3 + x) * 4, 4);
        var blur = new BlurScreenshot();
        // A height of 10 on a 72 x 30 screen gives a width of 10 * 72 / 30 = 24, the small
        // picture's size. Each block has one colour, so its average is exactly that pixel.
        blur.SetOutputSize(h, w * 3, h * 3);
        blur.CaptureBlurScreenshot(frame, w * 3, h * 3);
        AssertClose(ReferenceBlur(small, w, h), blur.OutputTexture, w);
    }

    [Theory]
    [InlineData(0, 10, 0)]
    [InlineData(10, 10, 399)]
    [InlineData(-4, 10, 0)]
    public void A_frame_that_does_not_hold_its_size_is_refused(int w, int h, int bytes)
    {
        var blur = new BlurScreenshot();
        // An empty array does match a width of 0 but is refused as well, and 399 bytes are one
        // short of 10 x 10 x 4. The refusal comes before any sizing, so the height stays 0.
        Assert.Throws<ArgumentException>(() => blur.CaptureBlurScreenshot(new byte[bytes], w, h));
        Assert.Equal(0, blur.texHeight);
    }

    [Fact]
    public void A_screen_without_height_gives_an_empty_snapshot()
    {
        var blur = new BlurScreenshot();
        // The width cannot be worked out by dividing by a height of 0, so it becomes 0. A valid 2
        // x 2 frame is then accepted, without a new size and with no output.
        blur.SetOutputSize(128, 1920, 0);
        Assert.Equal((0, 128), (blur.texWidth, blur.texHeight));
        blur.CaptureBlurScreenshot(new byte[16], 2, 2);
        Assert.Empty(blur.OutputTexture);
    }
}
