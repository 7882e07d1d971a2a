/*
 * Ends a race as a win and as a loss, then checks that the counters moved and that the reward
 * reaches the wallet once, even when Continue is called twice.
 */
using Shredline.Game.Economy;
using Shredline.Game.UI;

namespace Shredline.Tests.Game;

public class ResultsTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_race_end_settles_the_counters_and_playing_on_pays_the_reward_once(bool win)
    {
        using var g = new GameFixture();
        g.Seconds(0.5);
        GameController.Instance!.StartGameplay();
        g.Seconds(0.5);
        GameController.Instance!.EndGameplay(win);

        var results = FinishLevelPanelController.Instance!;
        Assert.True(results.IsShown);
        Assert.Equal(win ? 2 : 1, Prefs.GetInt("CompletedLevel", 1));
        Assert.Equal(win ? 1 : 0, GameController.CurrentEnemyNumber);
        int price = CoinsManager.CountBonusUpgradeCost(2);
        // Coins from upgrades are part of Reward, so they come off first. A loss pays a tenth of
        // the price, cut to whole coins: 255 would give 25.
        Assert.Equal(win ? price : (int)(price * 0.1) , results.Reward - VehicleUpgradeSystem.Instance!.CoinsFromUpgrades);

        results.Continue();
        results.Continue();
        Assert.Equal(results.Reward, CoinsManager.Instance!.TotalCoins);
        g.Frames(2);
        Assert.Equal(GameState.StartOfGame, StateManager.Instance!.ActualGameState);
        Assert.Equal(results.Reward, Prefs.GetInt("TotalCoins"));
    }
}
