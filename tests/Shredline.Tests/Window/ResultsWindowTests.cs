using System.Globalization;
using Shredline.Game.Hosting;
using Xunit.Abstractions;

namespace Shredline.Tests.Window;

/// <summary>
/// The fourth win in the window: after three races won headless in the same data folder, the window's
/// autoplay wins once more and the results offer the next map. The window closes once the next-level
/// view is up, and its screenshot must show that view with the picture of Dunes our renderer made.
/// </summary>
[Collection(WindowTestSupport.Collection)]
public class ResultsWindowTests(ITestOutputHelper output)
{
    [Fact]
    public void The_fourth_win_shows_the_next_level_view_with_a_rendered_preview_of_Dunes()
    {
        if (WindowTestSupport.SkipReason() is { } reason)
        {
            // In CI the packages are installed first, so a missing display there is a failure, not a skip.
            Assert.True(Environment.GetEnvironmentVariable("CI") is null, reason);
            output.WriteLine(reason);
            return;
        }
        string? game = WindowTestSupport.FindGameAssembly();
        Assert.True(game is not null, "the game executable is not built");

        string dir = Path.Combine(Path.GetTempPath(), "shredline-window-" + Guid.NewGuid().ToString("N", CultureInfo.InvariantCulture));
        string data = Path.Combine(dir, "data");
        Directory.CreateDirectory(dir);
        try
        {
            var first = RaceRunner.Run(new GameSessionOptions { DataDir = data }, AutoplayStyle.Perfect, 3);
            Assert.True(first.Succeeded, first.Error);
            Assert.All(first.Races, r => Assert.True(r.PlayerWon, "the races before the window must be won"));
            Assert.Equal(4, first.Races[^1].CompletedLevel);

            string shot = Path.Combine(dir, "next-level.png");
            var run = WindowTestSupport.Run("dotnet",
                [game!, "--autoplay", "perfect", "--seed", "1", "--data-dir", data, "--quit-on", "next-level", "--quit-after", "150", "--screenshot", shot],
                TimeSpan.FromSeconds(200));
            output.WriteLine(run.StandardError);
            Assert.False(run.TimedOut, "the game did not quit by itself");
            Assert.Equal(0, run.ExitCode);
            var png = PngImage.Load(shot);
            Assert.Equal((540, 960), (png.Width, png.Height));

            output.WriteLine($"title {Count(png, 20, 190, 520, 250, IsAccent)}, sand {Share(png, 90, 420, 450, 550, IsSand):F2}, road {Share(png, 90, 420, 450, 550, IsAsphalt):F2}, " +
                $"green {Share(png, 90, 290, 450, 550, IsGreen):F3}, button {Count(png, 130, 690, 410, 740, IsPositive)}");
            // The view's title in the accent yellow across the top of its card.
            Assert.True(Count(png, 20, 190, 520, 250, IsAccent) > 1500, "no NEW MAP UNLOCKED title");
            // The preview: the sand of Dunes around a grey road, not the green of Woods.
            Assert.True(Share(png, 90, 420, 450, 550, IsSand) > 0.15, "the preview does not show the sand of Dunes");
            Assert.True(Share(png, 90, 420, 450, 550, IsAsphalt) > 0.1, "the preview has no road");
            Assert.True(Share(png, 90, 290, 450, 550, IsGreen) < 0.15, "the preview shows a green map");
            // The green button that goes on to the new map.
            Assert.True(Count(png, 130, 690, 410, 740, IsPositive) > 4000, "no button to the next map");
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    private static bool IsAccent((byte R, byte G, byte B, byte A) p) => p.R > 220 && p.G is > 170 and < 225 && p.B < 110;

    private static bool IsPositive((byte R, byte G, byte B, byte A) p) => p.G > 170 && p.G - p.R > 60 && p.G - p.B > 30;

    private static bool IsSand((byte R, byte G, byte B, byte A) p) => p.R > 150 && p.R >= p.G && p.G > p.B && p.R - p.B > 50;

    private static bool IsGreen((byte R, byte G, byte B, byte A) p) => p.G > p.R + 30 && p.G > p.B + 20;

    private static bool IsAsphalt((byte R, byte G, byte B, byte A) p) =>
        Math.Abs(p.R - p.G) < 18 && Math.Abs(p.G - p.B) < 24 && p.R is > 35 and < 150;

    private static int Count(PngImage png, int x0, int y0, int x1, int y1, Func<(byte R, byte G, byte B, byte A), bool> test)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (test(png[x, y])) n++;
        return n;
    }

    private static float Share(PngImage png, int x0, int y0, int x1, int y1, Func<(byte R, byte G, byte B, byte A), bool> test) =>
        Count(png, x0, y0, x1, y1, test) / (float)((x1 - x0) * (y1 - y0));
}
