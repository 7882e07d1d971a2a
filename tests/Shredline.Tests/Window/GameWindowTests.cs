using Shredline.Game.Content;
using Xunit.Abstractions;
using static Shredline.Tests.Window.Pixels;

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
        using var window = WindowGame.Open(output);
        if (window is null) return;
        var png = window.Screenshot(TimeSpan.FromSeconds(90), "--autoplay", "perfect", "--seed", "1", "--quit-after", "9");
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

    private static bool IsGaugeFace((byte R, byte G, byte B, byte A) p) => p.B - p.R > 20 && p.B > 40 && Luma(p) < 90;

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
