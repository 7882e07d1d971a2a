/*
 * Checks the three upgrades (engine, boost, bonus coins) from their stored levels to the buttons
 * on the start panel. Most tests seed coins and levels through Game, let the start screen settle,
 * click a button and compare the panel, the wallet and the store. After a purchase the panel works
 * out again which upgrades are too dear, and may offer one of those for a video. The last tests
 * skip the scene and put VehicleUpgradeSystem alone into a bare GameHost, to check its level
 * arithmetic and its need for a CoinsManager.
 */
using Shredline.Engine.Storage;
using Shredline.Engine.UI;
using Shredline.Game.Economy;
using Shredline.Game.Track;
using Shredline.Game.UI;
using Shredline.Tests.Game;

namespace Shredline.Tests.Economy;

public class UpgradeTests
{
    // The shipped curve's first two prices: what the buttons show at levels 1 and 2.
    private static readonly int Level1Price = CoinsManager.PriceOf(PriceCurveAsset.Load(), 1), Level2Price = CoinsManager.PriceOf(PriceCurveAsset.Load(), 2);

    /// <summary>The game on the start screen, past the first launch, with a balance and levels.</summary>
    private static GameFixture Game(int coins, int engine = 1, int boost = 1, int bonusCoins = 1, ulong seed = 1) =>
        new(seed: seed, seedStore: s =>
        {
            // 10 is the value the game itself stores once the first launch is over, as the fresh
            // install test confirms. Without it the upgrades would stay off screen.
            s.SetInt("IsFirstLaunch", 10);
            s.SetInt("TotalCoins", coins);
            s.SetInt("EngineLevel", engine);
            s.SetInt("BoostLevel", boost);
            s.SetInt("BonusCoinsLevel", bonusCoins);
        });

    /// <summary>
    /// Looked up at every use and not kept, so code that runs after a scene reload reads the
    /// current panel.
    /// </summary>
    private static BonusPanelController Panel => MainUIController.Instance!.BonusPanelController!;

    private static UpgradeButton[] Buttons => [Panel.engineUpgradeButton!, Panel.boostUpgradeButton!, Panel.bonusCoinsUpgradeButton!];

    /// <summary>
    /// The ads icon being active is what marks a button as offered for a video.
    /// </summary>
    private static bool ShowsVideo(UpgradeButton b) => b.updateButtonBackGround.adsIcon!.ActiveSelf;

    [Fact]
    public void Fresh_install_shows_level_1_and_its_price_but_keeps_the_upgrades_off_screen_until_the_next_start_panel()
    {
        // The store is created outside the fixture and starts empty, so the levels and prices
        // checked below come from defaults.
        var store = KeyValueStore.InMemory();
        using (var g = new GameFixture(store))
        {
            g.Seconds(0.5);
            foreach (var b in Buttons)
            {
                Assert.Equal("Lvl 1", b.levelText!.Text);
                Assert.Equal("<sprite=0> " + Level1Price, b.costText!.Text);
            }
            Assert.Equal(10, Prefs.GetInt("IsFirstLaunch"));
            Assert.Equal(0f, Panel.tapToPlay!.AnchoredPosition.X);
            // An x of 5400 is the parked position off screen and 0 is the shown one. On a first
            // launch the tap area is shown while the upgrades are parked.
            Assert.Equal(5400f, Panel.startView!.AnchoredPosition.X);
            Assert.Equal(5400f, Panel.Offset.X);

            // The first start has stored the launch mark by now, so the reloaded scene takes the
            // ordinary path and brings the upgrades to x 0.
            GameController.ReloadGameScene();
            g.Seconds(0.5);
            Assert.Equal(0f, Panel.startView!.AnchoredPosition.X);
        }
    }

    [Fact]
    public void The_tap_starts_the_race_hides_the_panel_at_once_and_marks_the_run()
    {
        using var g = Game(0);
        g.Seconds(0.5);
        g.Input.Position = new Vector2(540f, 1200f);
        g.Input.PrimaryHeld = true;
        // A single frame with the press held is enough: the state, the panel positions and the run
        // mark must all change within it.
        g.Frames(1);
        Assert.Equal(GameState.Race, StateManager.Instance!.ActualGameState);
        Assert.True(GameController.isInGameplay);
        Assert.Equal(5400f, Panel.tapToPlay!.AnchoredPosition.X);
        Assert.Equal(5400f, Panel.startView!.AnchoredPosition.X);
        Assert.True(LifeOfObjectsManager.Instance!.IsApplicationStillRunning);
        Assert.False(MainUIController.HasPointerInput(Panel));
    }

    [Fact]
    public void Buying_the_only_affordable_level_greys_the_rest_and_offers_one_of_them_for_a_video()
    {
        // The balance is exactly one level 1 price. All three upgrades are affordable at first,
        // and the purchase takes the balance to 0.
        using var g = Game(Level1Price);
        g.Seconds(0.5);
        Assert.Equal(BonusType.None, Panel.whichBonusTypeDisplayAsAd);
        Assert.All(Buttons, b => Assert.False(ShowsVideo(b)));

        Panel.engineUpgradeButton!.UpgradeButtonClick();

        var upgrades = VehicleUpgradeSystem.Instance!;
        Assert.Equal(2, upgrades.EngineLevel);
        Assert.Equal(2, Prefs.GetInt("EngineLevel"));
        Assert.Equal(0, CoinsManager.Instance!.TotalCoins);
        Assert.Equal("Lvl 2", Panel.engineUpgradeButton.levelText!.Text);
        Assert.Equal("<sprite=0> " + Level2Price, Panel.engineUpgradeButton.costText!.Text);
        Assert.Equal("0", CoinsManager.Instance.totalCoinsText!.Text);
        // Engine is in the mask too: at level 2 it costs more than the 0 coins left, so the
        // upgrade just bought can itself be offered for a video.
        Assert.Equal(BonusType.Engine | BonusType.Boost | BonusType.BonusCoins, Panel.notActiveButtonsMask);

        var offered = Panel.whichBonusTypeDisplayAsAd;
        Assert.NotEqual(BonusType.None, offered);
        foreach (var b in Buttons)
        {
            // The draw may pick any of the three, so the expected look is derived from the offer:
            // the chosen button is enabled with the normal sprite, the other two are disabled and
            // grey.
            bool isOffered = b.bonusType == offered;
            Assert.Equal(isOffered, ShowsVideo(b));
            Assert.Equal(isOffered, b.Enabled);
            Assert.Equal(isOffered, b.button!.Interactable);
            Assert.Equal(isOffered ? SpriteNamesUpgrade : SpriteNamesGrey, b.updateButtonBackGround.buttonBackground!.Sprite);
        }
    }

    private const string SpriteNamesUpgrade = Shredline.Game.Content.SpriteNames.UpgradeButton;
    private const string SpriteNamesGrey = Shredline.Game.Content.SpriteNames.UpgradeButtonGrey;

    [Fact]
    public void The_video_offered_button_asks_for_its_video_and_grants_nothing()
    {
        using var g = Game(10);
        g.Seconds(0.5);
        // Ten coins cover none of the prices, so one button carries the offer. Single throws if
        // there is none or more than one.
        var offered = Buttons.Single(ShowsVideo);
        var asked = new List<(BonusType, int)>();
        Panel.UpgradeVideoRequested.AddListener((t, l) => asked.Add((t, l)));

        offered.UpgradeButtonClick();

        // The click only raises the request, with the upgrade type and the number 1. Level and
        // coins stay as they were, so granting is left to whoever listens.
        Assert.Equal(new[] { (offered.bonusType, 1) }, asked);
        Assert.Equal(1, VehicleUpgradeSystem.Instance!.GetBonusLevel(offered.bonusType));
        Assert.Equal(10, CoinsManager.Instance!.TotalCoins);
        Assert.Equal(offered.bonusType, Panel.LastPressedUpgrade);
    }

    [Fact]
    public void With_everything_affordable_no_video_is_offered_and_the_first_purchase_hint_shows_until_a_press()
    {
        // 10,000 coins cover all three prices, so nothing is greyed and there is no candidate for
        // a video.
        using var g = Game(10_000);
        g.Seconds(0.5);
        Assert.Equal(BonusType.None, Panel.whichBonusTypeDisplayAsAd);
        Assert.All(Buttons, b => Assert.True(b.Enabled && !ShowsVideo(b)));
        Assert.True(Panel.buyUpgradeTutorial!.ActiveSelf);

        Panel.boostUpgradeButton!.UpgradeButtonClick();
        Assert.False(Panel.buyUpgradeTutorial.ActiveSelf);
        Assert.Equal(1, Prefs.GetInt("IsBuyUpgradesTutorialCompleted"));
        Assert.Equal(10_000 - Level1Price, CoinsManager.Instance!.TotalCoins);
        var level = Panel.boostUpgradeButton.levelRect!;
        g.Seconds(0.09);
        // The level text swells after a purchase: close to double size at 0.09 s and back to 1 by
        // 0.34 s. Both waits depend on the timing of that animation.
        Assert.InRange(level.LocalScale.X, 1.8f, 2f);
        g.Seconds(0.25);
        Assert.Equal(1f, level.LocalScale.X, 3);
    }

    [Theory]
    [InlineData(BonusType.Engine)]
    [InlineData(BonusType.BonusCoins)]
    [InlineData(BonusType.Engine | BonusType.BonusCoins)]
    [InlineData(BonusType.Boost | BonusType.BonusCoins)]
    [InlineData(BonusType.Engine | BonusType.Boost | BonusType.BonusCoins)]
    public void The_video_offer_is_drawn_among_the_unaffordable_upgrades_only(BonusType unaffordable)
    {
        // The balance pays for level 1; the unaffordable ones sit at level 10.
        using var g = Game(Level1Price,
            engine: unaffordable.HasFlag(BonusType.Engine) ? 10 : 1,
            boost: unaffordable.HasFlag(BonusType.Boost) ? 10 : 1,
            bonusCoins: unaffordable.HasFlag(BonusType.BonusCoins) ? 10 : 1);
        g.Seconds(0.1);
        var seen = BonusType.None;
        // Two hundred draws make it very unlikely that one of at most three candidates never comes
        // up.
        for (int i = 0; i < 200; i++)
        {
            Panel.DrawDisableButtonToDisplayAdd();
            Assert.Equal(unaffordable, Panel.notActiveButtonsMask);
            // HasFlag(None) is true for any mask, so None has to be ruled out separately.
            Assert.True(unaffordable.HasFlag(Panel.whichBonusTypeDisplayAsAd) && Panel.whichBonusTypeDisplayAsAd != BonusType.None);
            seen |= Panel.whichBonusTypeDisplayAsAd;
        }
        // The union of the draws equals the mask, so each unaffordable upgrade was offered at
        // least once and no affordable one ever was.
        Assert.Equal(unaffordable, seen);
    }

    [Theory]
    [InlineData(2, 2, 3, 2)]
    [InlineData(1, 1, 2, 1)]
    [InlineData(1, 1, 1, 1)]
    [InlineData(5, 6, 7, 6)]
    [InlineData(-3, 0, 1, 1)]
    public void Average_level_is_truncated_and_at_least_one(int engine, int boost, int bonusCoins, int average)
    {
        using var host = new GameHost();
        var upgrades = new GameObject("VehicleUpgradeSystem").AddComponent<VehicleUpgradeSystem>();
        upgrades.EngineLevel = engine;
        upgrades.BoostLevel = boost;
        upgrades.BonusCoinsLevel = bonusCoins;
        // Integer division drops the fraction: 2, 2 and 3 sum to 7 and give 2. For -3, 0 and 1 the
        // sum is -2, which truncates to 0 and is raised to 1.
        Assert.Equal(average, upgrades.CalculateAverageLevel());
        // This is 100 coins per bonus level, taken from the level itself and not from the average.
        Assert.Equal(bonusCoins * 100, upgrades.CoinsFromUpgrades);
    }

    [Fact]
    public void Levels_start_at_1_load_once_and_reach_the_players_car_less_one()
    {
        using var host = new GameHost();
        var upgrades = new GameObject("VehicleUpgradeSystem").AddComponent<VehicleUpgradeSystem>();
        Assert.Equal((1, 1, 1), (upgrades.EngineLevel, upgrades.BoostLevel, upgrades.BonusCoinsLevel));
        Assert.Equal(0, upgrades.GetBonusLevel(BonusType.None));
        // A combination of flags names no single upgrade, so it reads as level 0, just like None.
        Assert.Equal(0, upgrades.GetBonusLevel(BonusType.Engine | BonusType.Boost));
        Prefs.SetInt("EngineLevel", 9);
        // The level was loaded by the first read above, so a later write straight to Prefs goes
        // unseen. Change levels through the properties instead.
        Assert.Equal(1, upgrades.EngineLevel);

        upgrades.EngineLevel = 3;
        upgrades.BoostLevel = 2;
        var car = new GameObject("Car").AddComponent<CarController>();
        car.isItPlayer = true;
        upgrades.SetVehicleForceMultipliers(car);
        // Engine 3 and boost 2 each count one less, giving 2 and 1, so the acceleration is 0.2 +
        // 0.05 × 3 = 0.35.
        Assert.Equal(0.2f + 0.05f * (2 + 1), car.baseCarAcceleration, 5);
        // A null car must be accepted without an exception.
        upgrades.SetVehicleForceMultipliers(null);
    }

    [Fact]
    public void Without_a_wallet_nothing_is_bought()
    {
        using var host = new GameHost();
        var upgrades = new GameObject("VehicleUpgradeSystem").AddComponent<VehicleUpgradeSystem>();
        Prefs.SetInt("TotalCoins", 10_000);
        // UpgradeEngine returns the level after the attempt. With no CoinsManager present it stays
        // 1, even though the store holds enough coins.
        Assert.Equal(1, upgrades.UpgradeEngine());
        new GameObject("CoinsManager").AddComponent<CoinsManager>();
        Assert.Equal(2, upgrades.UpgradeEngine());
        // One level 1 price is gone, so the refused attempt cost nothing.
        Assert.Equal(10_000 - Level1Price, Prefs.GetInt("TotalCoins"));
    }
}
