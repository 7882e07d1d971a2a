/*
 * Checks what the garage sells and shows besides cars: paints, the driver dummy, the paints asset,
 * and the countdown text. The garage tests open the garage panel first, then the paints or dummies
 * page, let its opening run for a few tenths of a second, and then press buttons and look at the
 * car, the balance and the store. The asset test feeds broken JSON straight to the reader. The
 * countdown test needs no game scene: it wires a CountdownText by hand inside a bare host.
 */
using Shredline.Game.Camera;
using Shredline.Game.Content;
using Shredline.Game.Economy;
using Shredline.Game.Track;
using Shredline.Game.UI;

namespace Shredline.Tests.Economy;

public class PaintsAndDriverTests
{
    private static SkinObject Paint(int index) => GarageFixture.Garage.skinObjectManager!.skinObjects[index];

    /// <summary>
    /// Looked up anew at each use, because a level load may put another car object in place; a kept
    /// reference could go on showing the old one.
    /// </summary>
    private static Color PlayerBody => Shredline.Game.Track.Garage.Instance!.CurrentCar!.GetComponentInChildren<CarLook>()!.Body;

    [Fact]
    public void A_paint_is_bought_once_with_coins_and_the_chosen_one_colours_the_players_car_from_then_on()
    {
        var skins = GameContent.Skins;
        // Enough for paint 1 with 10 left over, and too little for paint 2, so one balance serves
        // both the refusal and the purchase.
        using var g = new GarageFixture(s => s.SetInt("TotalCoins", skins[1].Price + 10));
        GarageFixture.Garage.Show();
        GarageFixture.Garage.ShowSkins();
        g.Seconds(0.3);
        Assert.True(Paint(0).Unlocked && Paint(0).IsActive);
        // The first paint leaves the car in the body colour of its own template.
        Assert.Equal(CarTemplates.All[0].Body, PlayerBody);

        // Too dear: refused, nothing spent.
        Assert.False(Paint(2).buyButton!.Interactable);
        // Calls the handler directly although the button is disabled, so the refusal is shown to
        // come from the handler too and not just from the greyed button.
        Paint(2).OnClick();
        Assert.False(Paint(2).Unlocked);
        Assert.Equal(skins[1].Price + 10, CoinsManager.Instance!.TotalCoins);

        g.Click(Paint(1).buyButton!.GameObject);
        Assert.True(Paint(1).Unlocked && Paint(1).IsActive);
        Assert.False(Paint(0).IsActive);
        Assert.Equal(10, CoinsManager.Instance.TotalCoins);
        Assert.Equal(skins[1].Body, PlayerBody);
        // The car turning on the garage disc is looked up separately from the player's car, and
        // both must take the new colour.
        Assert.Equal(skins[1].Body, GarageCameraServiceLocator.Instance!.CarOnDisc!.GetComponent<CarLook>()!.Body);

        // Choosing it again costs nothing; the next level load keeps the paint.
        Paint(0).OnClick();
        // Both paints are unlocked by now, so switching to 0 and back to 1 leaves the 10 coins
        // untouched. Ending on paint 1 also sets up the reload check.
        Paint(1).OnClick();
        Assert.Equal(10, CoinsManager.Instance.TotalCoins);
        g.ScoreAndReload();
        Assert.Equal(skins[1].Body, PlayerBody);
    }

    [Fact]
    public void The_driver_choice_seats_the_dummy_in_the_players_car_and_returns_to_the_cars()
    {
        using var g = new GarageFixture();
        var garage = GarageFixture.Garage;
        garage.Show();
        garage.ShowDummies();
        g.Seconds(0.4);
        var panel = garage.dummyPanel!.GetComponent<ChooseDummyPanelController>()!;
        // A new game has dummy 0 free and dummy 1 locked, and the free one offers a button to
        // choose it.
        Assert.True(ChooseDummyPanelController.IsDummyUnlocked(0));
        Assert.False(ChooseDummyPanelController.IsDummyUnlocked(1));
        Assert.True(panel.dummyButtons[0].Transform.Find("Button")!.GameObject.ActiveSelf);

        // One click does three things: it stores the choice, seats the dummy and swaps the dummy
        // page for the vehicle page.
        g.Click(panel.dummyButtons[0].Transform.Find("Button")!.GameObject);
        Assert.True(garage.vehiclePanel!.ActiveSelf);
        Assert.False(garage.dummyPanel.ActiveSelf);
        Assert.True(g.Store.HasKey("CurrentDummyIndex"));
        var seat = ChooseDummyPanelController.DummyContainer()!;
        // The dummy is found by its fixed name below the seat container, so renaming the object
        // breaks this lookup.
        Assert.NotNull(seat.Find(ChooseDummyPanelController.DummyName));
    }

    /// <summary>
    /// The rows are an empty list, a negative price, a body text that is no colour, and a name used
    /// twice. The last pair is "A" and "a", so names are compared without regard to case, and the
    /// later entry gets the blame.
    /// </summary>
    [Theory]
    [InlineData("""{ "skins": [] }""", "skins")]
    [InlineData("""{ "skins": [ { "name": "A", "price": -1, "body": null } ] }""", "skins[0].price")]
    [InlineData("""{ "skins": [ { "name": "A", "price": 0, "body": "red" } ] }""", "skins[0].body")]
    [InlineData("""{ "skins": [ { "name": "A", "price": 0 }, { "name": "a", "price": 5 } ] }""", "skins[1].name")]
    public void A_broken_paints_asset_names_its_field(string json, string field)
    {
        var e = Assert.Throws<AssetLoadException>(() => SkinsAsset.Read(AssetNode.Parse(json, "Skins.json")));
        // The message must carry the path with its index, such as skins[1].name, so that the
        // faulty entry can be found in a long asset.
        Assert.Contains(field, e.Message);
    }
}

public class CountdownTextTests
{
    /// <summary>
    /// A negative rest reads as zero. The hours appear at 3600 and not at 3599, and they may grow
    /// past two digits: 360000 / 3600 = 100.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00", false)]
    [InlineData(-7, "00:00", false)]
    [InlineData(61, "01:01", false)]
    [InlineData(3599, "59:59", false)]
    [InlineData(3600, "01:00:00", true)]
    [InlineData(43199, "11:59:59", true)]
    [InlineData(360000, "100:00:00", true)]
    public void The_countdown_reads_like_the_timer_text_and_shows_hours_from_an_hour(int seconds, string text, bool hours)
    {
        using var host = new GameHost();
        var root = new GameObject("Countdown", rectTransform: true);
        Shredline.Engine.UI.Label Add(string name, Transform parent) => new GameObject(name, parent, rectTransform: true).AddComponent<Shredline.Engine.UI.Label>();
        // The hours sit under a group of their own, so hiding that one object removes them while
        // minutes and seconds stay.
        var hoursGroup = new GameObject("Hours", root.Transform, rectTransform: true);
        var c = root.AddComponent<CountdownText>();
        c.hours = Add("H", hoursGroup.Transform);
        c.minutes = Add("M", root.Transform);
        c.seconds = Add("S", root.Transform);
        // The labels and the group must be assigned before Set, which writes the digits and
        // switches the group on or off.
        c.hoursGroup = hoursGroup;
        c.Set(seconds);
        Assert.Equal(text, c.Text);
        Assert.Equal(hours, hoursGroup.ActiveSelf);
        // The two formatters are compared from 0 up to 99:59:59. Rows outside that range test
        // CountdownText alone.
        if (seconds >= 0 && seconds < 360000) Assert.Equal(TimeUtility.GetTimeAsString(seconds), text);
    }
}
