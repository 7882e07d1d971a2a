using Xunit.Abstractions;
using static Shredline.Tests.Window.Pixels;

namespace Shredline.Tests.Window;

/// <summary>
/// The real window driven like a player would: quick synthetic clicks on the quit card's buttons, and
/// a results card left open for a minute with the world still whole behind it.
/// </summary>
[Collection(WindowTestSupport.Collection)]
public class WindowInputTests(ITestOutputHelper output)
{
    /// <summary>
    /// Escape opens the quit card; a click on NO (pressed and released at once, as xdotool does) closes
    /// it and the game plays on; Escape again and a click on YES ends the game with exit code 0.
    /// </summary>
    [Fact]
    public void Quick_clicks_on_the_quit_cards_buttons_are_not_lost()
    {
        using var window = WindowGame.Open(output);
        if (window is null) return;
        if (WindowTestSupport.FindOnPath("xdotool") is null)
        {
            Assert.True(Environment.GetEnvironmentVariable("CI") is null, "xdotool is missing");
            output.WriteLine("skipped: no xdotool on the PATH");
            return;
        }
        string game = window.Game, dir = window.Folder;
        // Window coordinates of the buttons: the canvas (1080 x 1920) fills the 540 x 960 window at half scale.
        string script = $$"""
            dotnet "{{game}}" --data-dir "{{Path.Combine(dir, "data")}}" 2> "{{Path.Combine(dir, "game.log")}}" &
            game=$!
            for i in $(seq 1 60); do w=$(xdotool search --name '^Shredline$' 2>/dev/null | head -1); [ -n "$w" ] && break; sleep 0.5; done
            [ -n "$w" ] || { echo "no window"; kill $game; exit 1; }
            # The window shows a loading look long before the game takes keys (seconds on a busy machine).
            for i in $(seq 1 120); do grep -q "First frame shown" "{{Path.Combine(dir, "game.log")}}" && break; sleep 0.5; done
            sleep 1
            xdotool windowfocus "$w"; xdotool key --window "$w" Escape; sleep 1
            xdotool mousemove --window "$w" 375 542 click 1; sleep 1.5
            kill -0 $game 2>/dev/null && echo "after NO: running" || echo "after NO: gone"
            xdotool windowfocus "$w"; xdotool key --window "$w" Escape; sleep 1
            xdotool mousemove --window "$w" 165 542 click 1
            for i in $(seq 1 20); do kill -0 $game 2>/dev/null || break; sleep 0.5; done
            if kill -0 $game 2>/dev/null; then echo "after YES: running"; kill $game; else wait $game; echo "after YES: exit $?"; fi
            cat "{{Path.Combine(dir, "game.log")}}" >&2
            """;
        var run = WindowTestSupport.Run("bash", ["-c", script], TimeSpan.FromSeconds(120));
        output.WriteLine(run.StandardOutput);
        output.WriteLine(run.StandardError);
        Assert.False(run.TimedOut);
        Assert.Contains("after NO: running", run.StandardOutput);
        Assert.Contains("after YES: exit 0", run.StandardOutput);
    }

    /// <summary>
    /// With the player's side left alone the opponent wins and the results card stays up; a minute later
    /// the road and the ground still fill the screen around the card.
    /// </summary>
    [Fact]
    public void A_minute_behind_an_open_results_card_the_road_and_ground_are_still_there()
    {
        using var window = WindowGame.Open(output);
        if (window is null) return;
        var png = window.Screenshot(TimeSpan.FromSeconds(150), "--autoplay", "none", "--seed", "1", "--quit-after", "85");

        // The card: its dark panel in the middle of the screen.
        Assert.True(Share(png, 120, 300, 420, 500, p => Luma(p) < 70) > 0.4, "the results card is not up");
        // Below the card, the road under the camera (grey asphalt), never the bare colour of the sky and fog.
        Assert.True(Share(png, 0, 720, 540, 960, IsAsphalt) > 0.3, "no road below the card");
    }
}
