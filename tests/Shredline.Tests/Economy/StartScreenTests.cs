using Shredline.Engine.UI;
using Shredline.Game.Economy;
using Shredline.Game.Platform;
using Shredline.Game.Services;
using Shredline.Game.UI;
using Shredline.Tests.Game;

namespace Shredline.Tests.Economy;

public class StartScreenTests
{
    /// <summary>
    /// The lookup has to include inactive objects, since the canvas is still inactive when the
    /// first check reads it.
    /// </summary>
    private static GameObject MainCanvas => GameObject.FindIncludingInactive("MainCanvas")!;

    [Fact]
    public void Without_a_remote_source_the_canvases_show_in_the_first_frame()
    {
        using var g = new GameFixture();
        Assert.False(MainCanvas.ActiveSelf);
        var parameters = RemoteParametersManager.Existing!;
        // Ready and failed are both true here: ready means that waiting for remote values is over,
        // not that any arrived. Steering then holds its default.
        Assert.True(parameters.IsFirebaseReady);
        Assert.True(parameters.FirebaseLoadFailed);
        g.Frames(1);
        Assert.True(MainCanvas.ActiveSelf);
        Assert.Equal(SteeringType.OneSwipeAndMoreSmallSwipes, parameters.Steering);
    }

    [Fact]
    public void Race_turns_off_the_start_and_results_input_and_scores_give_the_results_theirs()
    {
        using var g = new GameFixture();
        g.Frames(2);
        var ui = MainUIController.Instance!;
        var results = ui.finishLevelPanelController ?? new GameObject("Results", rectTransform: true).AddComponent<FinishLevelPanelController>();
        // A raycaster is added where the panel lacks one, so that there is pointer input to switch
        // off and on again.
        if (results.GetComponent<GraphicRaycaster>() is null) results.GameObject.AddComponent<GraphicRaycaster>();
        ui.finishLevelPanelController = results;
        var settings = NewPanel("Settings");
        var garage = NewPanel("Garage");
        var other = NewPanel("Tutorials");
        ui.settingsPanelController = settings;
        ui.garagePanelController = garage;
        ui.tutorials = other;

        var sm = StateManager.Instance!;
        sm.ActualGameState = GameState.Race;
        Assert.False(MainUIController.HasPointerInput(ui.BonusPanelController));
        Assert.False(MainUIController.HasPointerInput(results));
        Assert.False(MainUIController.HasPointerInput(settings));
        Assert.False(MainUIController.HasPointerInput(garage));
        // Tutorials has the same make-up as Settings and Garage, yet keeps its input, which shows
        // that Race turns off chosen panels and not all of them.
        Assert.True(MainUIController.HasPointerInput(other));
        Assert.True(MainUIController.HasPointerInput(ui.gameplayPanelController));

        sm.ActualGameState = GameState.CrashingCar;
        Assert.False(MainUIController.HasPointerInput(results));

        sm.ActualGameState = GameState.Scores;
        Assert.True(MainUIController.HasPointerInput(results));
        Assert.False(MainUIController.HasPointerInput(ui.gameplayPanelController));
        Assert.False(MainUIController.HasPointerInput(ui.BonusPanelController));
    }

    [Fact]
    public void The_waiting_start_screen_makes_no_garbage()
    {
        using var g = new GameFixture(seedStore: s => { s.SetInt("IsFirstLaunch", 10); s.SetInt("TotalCoins", 10); });
        // Two seconds let the start-up work finish, so its allocations stay out of the measured
        // 120 frames.
        g.Seconds(2);
        // At least one upgrade button must be enabled, otherwise the zero below would be measured
        // on a screen with nothing to press.
        Assert.Contains(new[] { MainUIController.Instance!.BonusPanelController!.engineUpgradeButton!,
            MainUIController.Instance.BonusPanelController.boostUpgradeButton!,
            MainUIController.Instance.BonusPanelController.bonusCoinsUpgradeButton! }, b => b.Enabled);
        Assert.Equal(0, Garbage.Of(() => g.Frames(120)));
    }

    private static UIPanel NewPanel(string name)
    {
        var go = new GameObject(name, rectTransform: true);
        go.AddComponent<GraphicRaycaster>();
        return go.AddComponent<TestPanel>();
    }

    private sealed class TestPanel : UIPanel
    {
        public override void HideInstantly() { }
        public override void Show() { }
        public override void Hide() { }
    }
}
