using Shredline.Game.Content;
using Shredline.Game.Economy;
using Shredline.Game.Track;
using Shredline.Game.UI;

namespace Shredline.Tests.Economy;

public class PaintsAndDriverTests
{
    private static SkinObject Paint(int index) => GarageFixture.Garage.skinObjectManager!.skinObjects[index];

    private static Color PlayerBody => Shredline.Game.Track.Garage.Instance!.CurrentCar!.GetComponentInChildren<CarLook>()!.Body;

    [Fact]
    public void A_paint_is_bought_once_with_coins_and_the_chosen_one_colours_the_players_car_from_then_on()
    {
        var skins = GameContent.Skins;
        using var g = new GarageFixture(s => s.SetInt("TotalCoins", skins[1].Price + 10));
        GarageFixture.Garage.Show();
        GarageFixture.Garage.ShowSkins();
        g.Seconds(0.3);
        Assert.True(Paint(0).Unlocked && Paint(0).IsActive);
        Assert.Equal(CarTemplates.All[0].Body, PlayerBody);

        // Too dear: refused, nothing spent.
        Assert.False(Paint(2).buyButton!.Interactable);
        Paint(2).OnClick();
        Assert.False(Paint(2).Unlocked);
        Assert.Equal(skins[1].Price + 10, CoinsManager.Instance!.TotalCoins);

        g.Click(Paint(1).buyButton!.GameObject);
        Assert.True(Paint(1).Unlocked && Paint(1).IsActive);
        Assert.False(Paint(0).IsActive);
        Assert.Equal(10, CoinsManager.Instance.TotalCoins);
        Assert.Equal(skins[1].Body, PlayerBody);
        Assert.Equal(Paints.ThumbnailName(CarTemplates.ThumbnailName(CarTemplates.All[0].Name), skins[1].Body), GarageFixture.Garage.selectedCarImage!.Sprite);

        // Choosing it again costs nothing; the next level load keeps the paint.
        Paint(0).OnClick();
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
        Assert.True(ChooseDummyPanelController.IsDummyUnlocked(0));
        Assert.False(ChooseDummyPanelController.IsDummyUnlocked(1));
        Assert.True(panel.dummyButtons[0].Transform.Find("Button")!.GameObject.ActiveSelf);

        g.Click(panel.dummyButtons[0].Transform.Find("Button")!.GameObject);
        Assert.True(garage.vehiclePanel!.ActiveSelf);
        Assert.False(garage.dummyPanel.ActiveSelf);
        Assert.True(g.Store.HasKey("CurrentDummyIndex"));
        var seat = ChooseDummyPanelController.DummyContainer()!;
        Assert.NotNull(seat.Find(ChooseDummyPanelController.DummyName));
    }

    [Theory]
    [InlineData("""{ "skins": [] }""", "skins")]
    [InlineData("""{ "skins": [ { "name": "A", "price": -1, "body": null } ] }""", "skins[0].price")]
    [InlineData("""{ "skins": [ { "name": "A", "price": 0, "body": "red" } ] }""", "skins[0].body")]
    [InlineData("""{ "skins": [ { "name": "A", "price": 0 }, { "name": "a", "price": 5 } ] }""", "skins[1].name")]
    public void A_broken_paints_asset_names_its_field(string json, string field)
    {
        var e = Assert.Throws<AssetLoadException>(() => SkinsAsset.Read(AssetNode.Parse(json, "Skins.json")));
        Assert.Contains(field, e.Message);
    }
}
