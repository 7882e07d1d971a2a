using Shredline.Game.Hosting;
using Xunit.Abstractions;
using static Shredline.Tests.Window.Pixels;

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
        using var window = WindowGame.Open(output);
        if (window is null) return;
        var first = RaceRunner.Run(new GameSessionOptions { DataDir = window.DataDir }, AutoplayStyle.Perfect, 3);
        Assert.True(first.Succeeded, first.Error);
        Assert.All(first.Races, r => Assert.True(r.PlayerWon, "the races before the window must be won"));
        Assert.Equal(4, first.Races[^1].CompletedLevel);

        var png = window.Screenshot(TimeSpan.FromSeconds(200), "--autoplay", "perfect", "--seed", "1", "--quit-on", "next-level", "--quit-after", "150");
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

    private static bool IsAccent((byte R, byte G, byte B, byte A) p) => p.R > 220 && p.G is > 170 and < 225 && p.B < 110;

    private static bool IsPositive((byte R, byte G, byte B, byte A) p) => p.G > 170 && p.G - p.R > 60 && p.G - p.B > 30;

    private static bool IsSand((byte R, byte G, byte B, byte A) p) => p.R > 150 && p.R >= p.G && p.G > p.B && p.R - p.B > 50;

    private static bool IsGreen((byte R, byte G, byte B, byte A) p) => p.G > p.R + 30 && p.G > p.B + 20;
}
