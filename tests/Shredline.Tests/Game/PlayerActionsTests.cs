/*
 * Drives PlayerActions.Confirm and Back directly, without key input, on the screens where their
 * meaning changes: waiting for remote parameters, start screen, results card and map choice. The
 * returned bool tells whether the action was taken, and the tests then run frames, because the
 * state and the scene follow later. The last test lets AutoplayDriver leave the results card by
 * itself and measures the delay on the host's clock.
 */
using Shredline.Engine.Looks;
using Shredline.Game.Hosting;
using Shredline.Game.UI;
using Shredline.Tests.Economy;

namespace Shredline.Tests.Game;

/// <summary>The keys' actions: what back and confirm do on each screen, and when the play tap is taken.</summary>
public class PlayerActionsTests
{
    [Fact]
    public void While_the_interface_waits_on_the_remote_parameters_confirm_does_nothing_and_the_waiting_sign_shows()
    {
        // The source is given no answer in this test, so only the passing of the time limit can
        // end the waiting.
        var source = new ScriptedRemoteSource();
        var wall = new ManualWallClock();
        using var g = new GameFixture(remoteSource: source, wallClock: wall);
        g.Seconds(1);
        var sign = GameObject.FindIncludingInactive("WaitingSign")!;
        Assert.True(sign.ActiveInHierarchy);
        Assert.NotNull(sign.GetComponent<SpinnerLook>());

        Assert.False(PlayerActions.CanTapToPlay);
        Assert.False(PlayerActions.Confirm());
        g.Frames(5);
        Assert.False(GameController.isInGameplay);
        Assert.Equal(GameState.StartOfGame, StateManager.Instance!.ActualGameState);

        // The limit passes: the interface shows, the sign goes, and the same key starts the race.
        wall.Advance(TimeSpan.FromSeconds(7));
        // The wall clock has jumped 7 s by hand; the game's own time must be run forward
        // separately, here by 6.5 s.
        g.Seconds(6.5);
        Assert.False(sign.ActiveInHierarchy);
        Assert.True(PlayerActions.Confirm());
        g.Frames(2);
        Assert.True(GameController.isInGameplay);
        Assert.Equal(GameState.Race, StateManager.Instance!.ActualGameState);
    }

    [Fact]
    public void On_the_results_card_confirm_and_back_play_on_and_with_nothing_open_back_does_nothing()
    {
        using var g = new GameFixture();
        g.Seconds(1);
        Assert.False(PlayerActions.Back());

        // Both actions run in the same game, so the second round also shows that a race can be
        // played after the first card was left.
        foreach (var action in new Func<bool>[] { PlayerActions.Confirm, PlayerActions.Back })
        {
            var run = RaceRunner.Play(g.Host, AutoplayStyle.Perfect, 1);
            Assert.True(run.Succeeded, run.Error);
            Assert.True(FinishLevelPanelController.Instance!.IsShown);
            Assert.True(action());
            g.Seconds(3);
            Assert.Equal(GameState.StartOfGame, StateManager.Instance!.ActualGameState);
            // The scene may have no panel at this point, and a missing panel counts as not shown.
            Assert.False(FinishLevelPanelController.Instance?.IsShown ?? false);
        }
    }

    [Fact]
    public void Back_closes_the_map_choice_instead_of_asking_to_quit()
    {
        using var g = new GameFixture();
        g.Seconds(1);
        var maps = Object.FindFirstObjectByType<ChooseLevelPanelController>()!;
        maps.Show();
        g.Seconds(1);
        Assert.True(PlayerActions.Back());
        Assert.False(maps.IsShown);
        g.Seconds(1);
        Assert.False(PlayerActions.Back());
    }

    [Fact]
    public void A_driver_left_to_play_alone_goes_on_from_the_results_after_its_delay_and_not_before()
    {
        using var g = new GameFixture();
        var run = RaceRunner.Play(g.Host, AutoplayStyle.Perfect, 1);
        Assert.True(run.Succeeded, run.Error);
        var driver = new AutoplayDriver(g.Host, AutoplayStyle.Perfect) { AutoContinue = true, AutoContinueDelay = 3.5f };
        double shownAt = g.Host.Clock.RealTime;
        // The 10 s bound ends the loop if the driver never continues; the range check below then
        // fails instead of the test hanging.
        while (FinishLevelPanelController.Instance is { IsShown: true } && g.Host.Clock.RealTime - shownAt < 10)
        {
            driver.BeforeFrame();
            g.Frames(1);
        }
        driver.Release();
        double waited = g.Host.Clock.RealTime - shownAt;
        // The wait is counted in whole frames, so the 3.5 s delay gets a small margin on both
        // sides.
        Assert.InRange(waited, 3.4, 3.7);
    }
}
