using Xunit.Abstractions;

namespace Shredline.Tests.Window;

/// <summary>
/// The start screen of Woods at each graphics level, in the real window: the scene stands still there, so
/// the two pictures differ only by the sun's shadows. The sun stands ahead and to the left, so the
/// shredder's shadow lies on the road behind it and to the right; the open road ahead is left alone.
/// </summary>
[Collection(WindowTestSupport.Collection)]
public class ShadowWindowTests(ITestOutputHelper output)
{
    [Fact]
    public void High_quality_shades_the_road_behind_the_shredder_and_leaves_the_open_road_as_low_draws_it()
    {
        if (WindowTestSupport.SkipReason() is { } reason)
        {
            Assert.True(Environment.GetEnvironmentVariable("CI") is null, reason);
            output.WriteLine(reason);
            return;
        }
        string? game = WindowTestSupport.FindGameAssembly();
        Assert.True(game is not null, "the game executable is not built");

        string dir = Path.Combine(Path.GetTempPath(), "shredline-shadows-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var shots = new Dictionary<string, PngImage>();
            foreach (string level in new[] { "high", "low" })
            {
                string shot = Path.Combine(dir, level + ".png");
                var run = WindowTestSupport.Run("dotnet",
                    [game!, "--quality", level, "--map", "Woods", "--quit-after", "4", "--screenshot", shot, "--data-dir", Path.Combine(dir, "data-" + level)],
                    TimeSpan.FromSeconds(90));
                output.WriteLine(run.StandardError);
                Assert.False(run.TimedOut, "the game did not quit by itself");
                Assert.Equal(0, run.ExitCode);
                shots[level] = PngImage.Load(shot);
            }

            var (high, low) = (shots["high"], shots["low"]);
            float shadeHigh = MeanLuma(high, 300, 790, 370, 830), shadeLow = MeanLuma(low, 300, 790, 370, 830);
            float openHigh = MeanLuma(high, 180, 300, 230, 380), openLow = MeanLuma(low, 180, 300, 230, 380);
            output.WriteLine($"behind the shredder: high {shadeHigh:F1}, low {shadeLow:F1}; open road: high {openHigh:F1}, low {openLow:F1}");
            Assert.True(shadeHigh < 0.8f * shadeLow, "no shadow of the shredder on the road at high quality");
            Assert.InRange(openHigh, openLow * 0.97f, openLow * 1.03f);
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    private static float MeanLuma(PngImage png, int x0, int y0, int x1, int y1)
    {
        double sum = 0;
        for (int y = y0; y < y1; y++)
        for (int x = x0; x < x1; x++)
        {
            var p = png[x, y];
            sum += 0.299 * p.R + 0.587 * p.G + 0.114 * p.B;
        }
        return (float)(sum / ((x1 - x0) * (y1 - y0)));
    }
}
