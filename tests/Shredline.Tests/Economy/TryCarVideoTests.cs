/*
 * Runs the rewarded video flow from the tap or click to its outcome, with simulated ads that load
 * in 0.5 s and play for 1 s. One test taps a locked garage card and compares a watched, a
 * cancelled and an unfilled ad. The other clicks the doubling button of the offline earnings and
 * then collects. Both wait until RewardedVideo stops running before they read the result, because
 * the reward depends on how the video ended.
 */
using Shredline.Game.Economy;
using Shredline.Game.Platform;
using Shredline.Game.Track;
using Shredline.Game.UI;

namespace Shredline.Tests.Economy;

/// <summary>Trying a locked car and doubling the offline earnings through the real video flow with local ads.</summary>
public class TryCarVideoTests
{
    private static string PlayerCarName => Shredline.Game.Track.Garage.Instance!.CurrentCar!.GetComponentInChildren<CarParameters>()!.name;

    [Theory]
    [InlineData(AdSimulation.Normal, true)]
    [InlineData(AdSimulation.Cancel, false)]
    [InlineData(AdSimulation.NoFill, false)]
    public void A_tap_on_a_locked_card_plays_the_video_and_only_a_watched_one_lends_the_car(AdSimulation simulation, bool lent)
    {
        using var v = new VideoGame(new GameSettings { AdRewarded = simulation, AdLoadSeconds = 0.5, AdVideoSeconds = 1 });
        var g = v.Game;
        // This is longer than the 0.5 s load time, so a normal ad has had time to load before the
        // tap.
        g.Seconds(1.5);
        var garage = (GaragePanelController)MainUIController.Instance!.garagePanelController!;
        garage.Show();
        g.Seconds(0.3);
        var card = garage.carObjectManager!.carObjects[3];
        Assert.True(card.tryButton!.ActiveSelf);
        var rect = card.GameObject.RectTransform!.GetWorldRect();
        g.Input.Position = new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
        // The tap goes through real input: held for one frame, released in the next. Both frames
        // are needed before the video flow is checked.
        g.Input.PrimaryHeld = true;
        g.Frames(1);
        g.Input.PrimaryHeld = false;
        g.Frames(1);
        Assert.True(RewardedVideo.IsRunning);
        Assert.Equal(CarTrial.Placement, CanvasForPMWaiting.Instance!.ActiveFlow!.Placement);

        Assert.True(v.WaitUntil(() => !RewardedVideo.IsRunning, 10));
        g.Seconds(0.2);
        Assert.Equal(lent, card.IsReadyToTry);
        // A lent car replaces the player's car with template 3, the index of the tapped card.
        // Otherwise template 0 stays.
        Assert.Equal(lent ? CarTemplatesName(3) : CarTemplatesName(0), PlayerCarName);
        // A successful loan closes the garage, while a failed one leaves it open with the failure
        // popup shown.
        Assert.Equal(!lent, garage.IsShown);
        Assert.Equal(!lent, VideoFailedPopupController.Instance!.IsShown);
        // Lending never unlocks: the card stays locked even after a watched video.
        Assert.False(card.Unlocked);
    }

    [Fact]
    public void The_offline_offer_doubles_after_a_watched_video_and_continue_pays_the_double()
    {
        using var v = new VideoGame(new GameSettings { AdLoadSeconds = 0.5, AdVideoSeconds = 1 }, s =>
        {
            s.SetInt("AreBonusCoinsForWaitAvailable", 10);
            // The last interaction is put 24 hours back, so there is waiting time to pay for when
            // the game starts.
            s.SetString("LastInteractionTime", TimeUtility.ToMomentText(DateTime.Now.AddHours(-24)));
        });
        var g = v.Game;
        g.Frames(2);
        var panel = (MoneyForWaitingPanelController)MainUIController.Instance!.moneyForWaitingPanelController!;
        Assert.True(panel.IsShown);
        // The offer is read before the video, because the reward overwrites moneyForLevel with the
        // doubled sum.
        int offer = panel.moneyForLevel;
        Assert.True(panel._moneyForWaitingElements.MultipliedCoinsButton!.GameObject.ActiveSelf);
        g.Seconds(1);
        panel.multipliedCoinsButton!.OnClick.Invoke();
        Assert.True(RewardedVideo.IsRunning);
        Assert.True(v.WaitUntil(() => !RewardedVideo.IsRunning, 10));
        Assert.Equal(offer * 2, panel.moneyForLevel);
        Assert.Equal("CONTINUE", panel._moneyForWaitingElements.NormalCoinsText!.Text);
        panel.normalCoinsButton!.OnClick.Invoke();
        // The whole balance is compared, so this holds only with a wallet that was empty before
        // the payout.
        Assert.Equal(offer * 2, CoinsManager.Instance!.TotalCoins);
    }

    private static string CarTemplatesName(int i) => Shredline.Game.Content.CarTemplates.All[i].Name;
}
