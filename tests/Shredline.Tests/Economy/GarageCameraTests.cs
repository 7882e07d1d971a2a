/*
 * Opens the garage through GarageFixture and inspects the showroom behind it: the turning disc,
 * the car standing on it and the camera. Each test seeds the store before the game starts, shows
 * the garage panel, then picks cars or lets time run. The helper properties look everything up
 * again on each read, so they follow a change of car but work only while a fixture is running.
 */
using Shredline.Engine.Physics;
using Shredline.Engine.Storage;
using Shredline.Game.Camera;
using Shredline.Game.Content;
using Shredline.Game.Economy;
using Shredline.Game.Track;

namespace Shredline.Tests.Economy;

/// <summary>The garage camera and its display disc: what stands on the disc, when it turns, and how fast.</summary>
public class GarageCameraTests
{
    private static GarageCameraServiceLocator Showroom => GarageCameraServiceLocator.Instance!;

    private static Transform Disc => Showroom.Plane!;

    private static CarParameters CarOnDisc => Showroom.CarOnDisc!.GetComponent<CarParameters>()!;

    /// <summary>The disc's heading about the world's up axis, in degrees.</summary>
    private static float Heading => MathF.Atan2(Disc.Forward.X, Disc.Forward.Z) * MathX.Rad2Deg;

    /// <summary>
    /// Each row pairs a seed with the index in CarTemplates.All of the car expected on the disc. An
    /// untouched store gives car 0.
    /// </summary>
    public static TheoryData<Action<KeyValueStore>, int> ShownCars => new()
    {
        { _ => { }, 0 },
        { s => { s.SetInt("LastUnlockedCar", 2); s.SetInt("CurrentCarIndex", 2); }, 2 },
        // A lent car is the one on show while it is lent.
        { s => { s.SetInt("UseTempCar", 1); s.SetInt("LastTempCarIndex", 4); }, 4 },
    };

    [Theory]
    [MemberData(nameof(ShownCars))]
    public void Opening_the_garage_puts_the_car_that_will_race_on_the_disc_which_turns_only_while_the_garage_is_open(Action<KeyValueStore> seed, int expected)
    {
        using var g = new GarageFixture(seed);
        Assert.False(Disc.GameObject.ActiveInHierarchy);
        Assert.False(Showroom.GarageCameraGO!.ActiveInHierarchy);
        float closed = Heading;
        g.Seconds(1);
        Assert.Equal(closed, Heading, 3);

        GarageFixture.Garage.Show();
        Assert.True(Disc.GameObject.ActiveInHierarchy);
        Assert.True(Showroom.GarageCameraGO!.ActiveInHierarchy);
        Assert.Equal(GarageFixture.CarName(expected), CarOnDisc.name);
        // Shown off, not raced: on the garage layer, without physics or wheels of its own.
        Assert.Equal(GarageCameraServiceLocator.GarageLayer, CarOnDisc.GameObject.Layer);
        Assert.Null(CarOnDisc.GetComponent<Rigidbody>());
        Assert.Empty(CarOnDisc.GameObject.GetComponentsInChildren<WheelController>(includeInactive: true));

        float before = Heading;
        g.Seconds(2);
        // 8 degrees a second, turning the other way from a positive turn about up.
        Assert.Equal(-16f, MathX.DeltaAngle(before, Heading), 0.5f);
        // The disc must stay level while it turns; Heading looks only at X and Z and would not
        // notice a tilt.
        Assert.Equal(0f, Disc.Forward.Y, 4);

        GarageFixture.Garage.Hide();
        g.Frames(1);
        Assert.False(Disc.GameObject.ActiveInHierarchy);
        Assert.False(Showroom.GarageCameraGO!.ActiveInHierarchy);
        float stopped = Heading;
        g.Seconds(1);
        Assert.Equal(stopped, Heading, 3);
    }

    [Fact]
    public void Choosing_another_car_or_paint_changes_what_stands_on_the_disc_at_once()
    {
        var skins = GameContent.Skins;
        using var g = new GarageFixture(s =>
        {
            // Owning all cars lets each card below be chosen, and the coins are exactly the price
            // of skin 1, so the purchase can be paid.
            s.SetInt("LastUnlockedCar", CarTemplates.All.Count - 1);
            s.SetInt("TotalCoins", skins[1].Price);
        });
        GarageFixture.Garage.Show();
        g.Frames(2);

        // Runs downward so that car 0 is on the disc at the end, which the paint check below
        // relies on.
        for (int i = CarTemplates.All.Count - 1; i >= 0; i--)
        {
            // No frame runs between the tap and the asserts, so the swap has to be complete when
            // OnClick returns. That includes removing the old car, or the disc would have two
            // children.
            GarageFixture.Card(i).OnClick();
            Assert.Equal(GarageFixture.CarName(i), CarOnDisc.name);
            Assert.Equal(1, Disc.ChildCount);
            float height = CarTemplates.All[i].IsBigCar ? GarageCameraServiceLocator.BigCarDiscHeight : GarageCameraServiceLocator.DiscHeight;
            Assert.Equal(height, Disc.LocalPosition.Y);
            Assert.Equal(CarTemplates.All[i].Body, CarOnDisc.GetComponent<CarLook>()!.Body);
        }

        GarageFixture.Garage.ShowSkins();
        g.Seconds(0.3);
        // This click aims at the button's place on the screen, so the page was first given 0.3 s
        // to settle.
        g.Click(GarageFixture.Garage.skinObjectManager!.skinObjects[1].buyButton!.GameObject);
        Assert.Equal(skins[1].Body, CarOnDisc.GetComponent<CarLook>()!.Body);
        // Paint changes the body only; the car itself stays the same.
        Assert.Equal(GarageFixture.CarName(0), CarOnDisc.name);
        Assert.Equal(1, Disc.ChildCount);
    }
}
