using BenchmarkDotNet.Attributes;
using Shredline.Game.Camera;

namespace Shredline.Bench;

/// <summary>
/// The loading screen's blurred snapshot on the CPU: a frame of the window's size shrunk to
/// 128 pixels high and blurred (a capture after the first must not allocate), and the same from a
/// frame already at the output size, which is what a small render target read back would hand in.
/// </summary>
[MemoryDiagnoser]
public class BlurBench
{
    private byte[] frame = [];
    private byte[] small = [];
    private BlurScreenshot fromFrame = null!;
    private BlurScreenshot fromSmall = null!;

    [Params(1280, 1920)]
    public int ScreenWidth;

    private int ScreenHeight => ScreenWidth * 9 / 16;

    [GlobalSetup]
    public void Setup()
    {
        frame = new byte[ScreenWidth * ScreenHeight * 4];
        var random = new Random(5);
        random.NextBytes(frame);
        fromFrame = new BlurScreenshot();
        fromFrame.CaptureBlurScreenshot(frame, ScreenWidth, ScreenHeight);

        fromSmall = new BlurScreenshot();
        fromSmall.SetOutputSize(BlurScreenshot.defaultTextureSize, ScreenWidth, ScreenHeight);
        small = new byte[fromSmall.texWidth * fromSmall.texHeight * 4];
        random.NextBytes(small);
        fromSmall.CaptureBlurScreenshot(small, fromSmall.texWidth, fromSmall.texHeight);
    }

    [Benchmark(Baseline = true)]
    public byte FromWindowFrame()
    {
        fromFrame.CaptureBlurScreenshot(frame, ScreenWidth, ScreenHeight);
        return fromFrame.OutputTexture[0];
    }

    [Benchmark]
    public byte FromOutputSizedFrame()
    {
        fromSmall.CaptureBlurScreenshot(small, fromSmall.texWidth, fromSmall.texHeight);
        return fromSmall.OutputTexture[0];
    }
}
