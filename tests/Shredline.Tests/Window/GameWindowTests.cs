using Shredline.Game.Content;
using Xunit.Abstractions;

namespace Shredline.Tests.Window;

/// <summary>
/// Starts the real game window (under Xvfb when there is no display), lets the autoplay drive a race
/// for a few seconds, and checks the screenshot: the window's size, a varied picture, the road, both
/// cars in their template colours and the speedometer at the bottom.
/// </summary>
[Collection(WindowTestSupport.Collection)]
public class GameWindowTests(ITestOutputHelper output)
{
    [Fact]
    public void A_race_in_the_window_shows_road_cars_and_gauge()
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

        string dir = Path.Combine(Path.GetTempPath(), "shredline-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string shot = Path.Combine(dir, "race.png");
            var run = WindowTestSupport.Run("dotnet",
                [game!, "--autoplay", "perfect", "--seed", "1", "--quit-after", "9", "--screenshot", shot, "--data-dir", Path.Combine(dir, "data")],
                TimeSpan.FromSeconds(90));
            output.WriteLine(run.StandardError);
            Assert.False(run.TimedOut, "the game did not quit by itself");
            Assert.Equal(0, run.ExitCode);
            Assert.True(File.Exists(shot), "no screenshot was written");

            var png = PngImage.Load(shot);
            Assert.Equal((540, 960), (png.Width, png.Height));
            Assert.True(DistinctColours(png, 0, 0, png.Width, png.Height) > 200, "the frame is blank or nearly uniform");

            // The road: grey asphalt down the middle of the screen.
            Assert.True(Share(png, 170, 100, 370, 500, IsAsphalt) > 0.3, "no road in the middle of the screen");

            // The cars: the player's first template and this race's opponent (race 1 brings template 1).
            var playerBody = CarTemplates.All[0].Body;
            var enemyBody = CarTemplates.All[1].Body;
            Assert.True(Count(png, 60, 150, 480, 820, p => Near(p, playerBody)) > 150, "the player's car is not on screen");
            Assert.True(Count(png, 60, 150, 480, 820, p => Near(p, enemyBody)) > 150, "the opponent's car is not on screen");

            // The speedometer: its deep-blue face in the bottom left corner, beside the road (the world has
            // no such blue there: the grass is green, the road grey and the shredder yellow and steel),
            // with light markings and labels on it.
            Assert.True(Count(png, 10, 740, 220, 955, IsGaugeFace) > 8000, "no gauge face in the bottom left corner");
            Assert.True(Count(png, 10, 740, 220, 955, p => Luma(p) > 200) > 80, "no gauge markings or labels");
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    private static bool IsAsphalt((byte R, byte G, byte B, byte A) p) =>
        Math.Abs(p.R - p.G) < 18 && Math.Abs(p.G - p.B) < 24 && p.R is > 35 and < 150;

    private static bool IsGaugeFace((byte R, byte G, byte B, byte A) p) => p.B - p.R > 20 && p.B > 40 && Luma(p) < 90;

    private static float Luma((byte R, byte G, byte B, byte A) p) => 0.299f * p.R + 0.587f * p.G + 0.114f * p.B;

    private static bool Near((byte R, byte G, byte B, byte A) p, Color c)
    {
        // Lit and shaded faces differ in brightness, not in hue: compare the colour's direction and allow a wide brightness range.
        var a = new Vector3(p.R, p.G, p.B);
        var b = new Vector3(c.R, c.G, c.B) * 255f;
        if (a.Length() < 40f) return false;
        float cos = Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b));
        float ratio = a.Length() / b.Length();
        return cos > 0.985f && ratio is > 0.45f and < 1.5f;
    }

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

    private static int DistinctColours(PngImage png, int x0, int y0, int x1, int y1)
    {
        var seen = new HashSet<int>();
        for (int y = y0; y < y1; y += 2)
            for (int x = x0; x < x1; x += 2)
            {
                var p = png[x, y];
                seen.Add(p.R << 16 | p.G << 8 | p.B);
            }
        return seen.Count;
    }
}
