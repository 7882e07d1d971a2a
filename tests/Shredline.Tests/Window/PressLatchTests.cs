using Shredline.Host;

namespace Shredline.Tests.Window;

public class PressLatchTests
{
    /// <summary>
    /// Each step is one poll of the window: whether the button went down during it, whether it is down
    /// at its end, and whether the game samples after it; the game must read a whole tap for every press.
    /// </summary>
    [Theory]
    // pressed and let go inside one frame: held for one sample, then released
    [InlineData("p-s,--s", "HR")]
    // pressed and let go between two samples of the game (two polls, no frame in between)
    [InlineData("p--,---,--s,--s", "HR")]
    // two quick taps, each inside its own frame
    [InlineData("p-s,--s,p-s,--s", "HRHR")]
    // an ordinary press held over three samples
    [InlineData("pds,-ds,-ds,--s", "HHHR")]
    public void Every_press_reaches_the_game_as_one_tap(string steps, string expected)
    {
        var latch = new PressLatch();
        var seen = new System.Text.StringBuilder();
        foreach (var step in steps.Split(','))
        {
            if (step[0] == 'p') latch.Press();
            bool down = step[1] == 'd';
            if (step[2] == 's') seen.Append(latch.Take(down) ? 'H' : 'R');
        }
        Assert.Equal(expected, seen.ToString());
    }
}
