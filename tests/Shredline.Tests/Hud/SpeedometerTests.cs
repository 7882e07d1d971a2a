/*
 * Checks the speedometer: launch revs, needle, gear labels, coloured zones, the ring shown on gear
 * changes, the meter's garbage, and a race start that joins them. Speeds go into Speedmeter, which
 * scales them to the current gear as speedClamp and drives the SpeedPointers objects that the
 * tests read. Shared state steers the result and is set before a speed is fed in:
 * InputController.blockInputForGearsChangesOrBoosts (true while revving for the launch),
 * CarSpeedData.PlayerCurrentGearIndex and the player's acceleration state. The needle shows the
 * mean of the last two values, so a settled reading takes two equal SetSpeed calls.
 */
using Shredline.Tests.Game;
using Shredline.Game.Content;
using Shredline.Game.Gearbox;
using Shredline.Game.UI;
using Shredline.CarSpeedData;
using Shredline.Engine.UI;

namespace Shredline.Tests.Hud;

using CarSpeedData = Shredline.CarSpeedData.CarSpeedData;

public class LaunchRevvingTests
{
    [Fact]
    public void Holding_pins_the_revs_at_the_launch_top_and_letting_go_lowers_them_at_a_quarter_of_the_rate()
    {
        using var h = new HudFixture();
        var data = h.Data;
        var g0 = data.gear0;
        InputController.blockInputForGearsChangesOrBoosts = true;

        h.Game.Input.PrimaryHeld = true;
        // MaxSpeed / acceleration is the time from rest to the top; without a cap the extra 0.25 s
        // would carry the revs past it, so the exact equality below proves the cap.
        h.Game.Seconds(g0.MaxSpeed / g0.acceleration + 0.25);

        Assert.Equal(g0.MaxSpeed, h.Meter.LaunchRevs);
        Assert.Equal(g0.MaxSpeed, Speedmeter.CurrentPlayerSpeed);
        Assert.Equal(SpeedPointers.FullScaleDegrees, h.Meter.speedClamp, 3);
        Assert.Equal(-SpeedPointers.FullScaleDegrees, h.Pointers.NeedleAngle, 3);
        HudFixture.SameAngle(-SpeedPointers.FullScaleDegrees, HudFixture.AngleZ(h.Pointers.pointer!));
        // The top of the launch gear lies past its late threshold: a late start, with its bonus.
        Assert.True(g0.MaxSpeed > data.CalculateCurrentLateSpeed(0));
        Assert.Equal(AccelerationState.Late, data._playerAccelerationState);
        Assert.Equal(data.LateADM, data.PlayerAccelerationBonus);
        // The car stands still while the engine revs: speed 0, gear "0" "th".
        Assert.Equal(("0", "0", "th"), (h.Meter.speedometerTxt!.Text, h.Meter.gearTxt!.Text, h.Meter.gearNbTxt!.Text));

        h.Game.Input.PrimaryHeld = false;
        // Released revs fall at a quarter of the acceleration: with an acceleration of 40, this
        // second would cost 10.
        h.Game.Seconds(1.0);
        Assert.Equal(g0.MaxSpeed - 0.25f * g0.acceleration, h.Meter.LaunchRevs, 0.05f);
    }

    [Fact]
    public void Not_touching_leaves_the_revs_at_rest_and_the_start_popup_shows_a_very_early_start()
    {
        using var h = new HudFixture();
        var data = h.Data;
        InputController.blockInputForGearsChangesOrBoosts = true;
        h.Game.Seconds(0.5);
        Assert.Equal(0f, h.Meter.LaunchRevs);
        Assert.Equal(0f, h.Pointers.NeedleAngle);
        Assert.Equal(AccelerationState.VeryEarly, data._playerAccelerationState);

        // Two gear changes follow but one popup is expected, so the change into a later gear does
        // not raise it again.
        var popups = new List<AccelerationState>();
        h.Meter.StartPopupShown.AddListener(popups.Add);
        InputController.blockInputForGearsChangesOrBoosts = false;
        var gears = GearStateManager.Instance!;
        gears.ChangeGameStateTo(GearState.Gear1);
        gears.ChangeGameStateTo(GearState.Gear2);
        Assert.Equal(new[] { AccelerationState.VeryEarly }, popups);
    }
}

public class NeedleTests
{
    [Fact]
    public void Needle_value_stops_at_260_the_needle_at_minus_250_and_moves_halfway_each_frame()
    {
        using var h = new HudFixture();
        var g = h.Data.gears[1];
        InputController.blockInputForGearsChangesOrBoosts = false;
        CarSpeedData.PlayerCurrentGearIndex = 1;

        // From rest, the first call leaves the needle halfway, at 130, and the second averages 260
        // with 260. Three times the top speed would be 750 on the scale: the value is capped at
        // 260 and the needle itself at 250.
        h.Meter.SetSpeed(g.MaxSpeed * 3f);
        h.Meter.SetSpeed(g.MaxSpeed * 3f);
        Assert.Equal(SpeedPointers.MaxNeedleValue, h.Meter.speedClamp);
        Assert.Equal(-SpeedPointers.FullScaleDegrees, h.Pointers.NeedleAngle);

        // Halfway between the last value (260) and the new one (125).
        h.Meter.SetSpeed(g.MaxSpeed / 2f);
        // The top of a gear is 250 on the scale, so half of it is 125. The average takes the
        // capped value 260, not the needle's own 250: (260 + 125) / 2 = 192.5.
        Assert.Equal(125f, h.Meter.speedClamp, 3);
        Assert.Equal(-(260f + 125f) / 2f, h.Pointers.NeedleAngle, 3);

        h.Meter.SetSpeed(1234.5f);
        // The half rounds up and thousands are grouped; rounding to even would show 1,234.
        Assert.Equal("1,235", h.Meter.speedometerTxt!.Text);
    }

    /// <summary>
    /// Gears 1 to 3 have suffixes of their own, and 6 stands for those that take "th". In the last
    /// row the launch flag wins over the gear: index 4 still reads "0" "th".
    /// </summary>
    [Theory]
    [InlineData(1, false, "1", "st")]
    [InlineData(2, false, "2", "nd")]
    [InlineData(3, false, "3", "rd")]
    [InlineData(6, false, "6", "th")]
    [InlineData(4, true, "0", "th")]
    public void Gear_labels_show_the_gear_and_its_ordinal_suffix(int gear, bool revving, string number, string suffix)
    {
        using var h = new HudFixture();
        InputController.blockInputForGearsChangesOrBoosts = revving;
        CarSpeedData.PlayerCurrentGearIndex = gear;
        h.Meter.SetSpeed(5f);
        Assert.Equal((number, suffix), (h.Meter.gearTxt!.Text, h.Meter.gearNbTxt!.Text));
    }

    [Fact]
    public void Disc_fills_with_the_needle_and_a_speed_of_zero_keeps_the_fill()
    {
        using var h = new HudFixture();
        var g = h.Data.gears[2];
        InputController.blockInputForGearsChangesOrBoosts = false;
        CarSpeedData.PlayerCurrentGearIndex = 2;
        var disc = h.Pointers.innerCircle!;

        // 0.6 of the top is 0.6 x 250 = 150 degrees, which fills 150 / 320 + 0.11 = 0.579 of the
        // disc.
        h.Meter.SetSpeed(g.MaxSpeed * 0.6f);
        h.Meter.SetSpeed(g.MaxSpeed * 0.6f);
        Assert.Equal(-150f, h.Pointers.NeedleAngle, 3);
        Assert.Equal(150f / 320f + 0.11f, disc.FillAmount, 4);

        // The needle drops to the mean of 150 and 0, but the fill does not follow it; if it did,
        // it would be 75 / 320 + 0.11 = 0.344.
        h.Meter.SetSpeed(0f);
        Assert.Equal(-75f, h.Pointers.NeedleAngle, 3);
        Assert.Equal(150f / 320f + 0.11f, disc.FillAmount, 4);
    }
}

public class ZoneMarkingTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(6)]
    public void Each_gear_shows_its_own_marking_where_the_needle_shows_its_zone_and_the_last_gear_none(int gear)
    {
        using var h = new HudFixture();
        var data = h.Data;
        var p = h.Pointers;
        bool revving = gear == 0;
        InputController.blockInputForGearsChangesOrBoosts = revving;
        CarSpeedData.PlayerCurrentGearIndex = gear;
        data._playerAccelerationState = AccelerationState.Perfect;
        AccelerationStateManager.Instance!.ChangeGameStateTo(AccelerationState.Perfect);

        // The markers are indexed by gear, 0 to 5, so for gear 6 the list must stay empty.
        var shown = new List<int>();
        for (int i = 0; i < p.yellowMarkers.Length; i++)
            if (p.yellowMarkers[i]!.ActiveSelf) shown.Add(i);
        Assert.Equal(6, p.yellowMarkers.Length);
        Assert.Equal(gear < 6 ? new[] { gear } : Array.Empty<int>(), shown);

        h.Meter.SetSpeed(1f);
        if (gear == 6)
        {
            // Last gear: no perfect marker, a red disc, no arc.
            Assert.False(p.pointerPerfect!.GameObject.ActiveSelf);
            Assert.Equal(data._innerCircleSprites.red, p.innerCircle!.Sprite);
            Assert.False(p.upperArcImage!.Enabled);
            return;
        }
        Assert.True(p.pointerPerfect!.GameObject.ActiveSelf);
        Assert.Equal(data._innerCircleSprites.green, p.innerCircle!.Sprite);
        Assert.True(p.upperArcImage!.Enabled);
        Assert.Equal(data._upperArcImages.green, p.upperArcImage.Sprite);

        // The marking's band starts where the needle stands at the gear's early speed and ends
        // where it stands at the late threshold; its green part spans the perfect zone.
        var band = p.yellowMarkers[gear]!.GetComponent<Image>()!;
        var green = p.yellowMarkers[gear]!.Transform.GetChild(0).GameObject.GetComponent<Image>()!;
        // AngleZ counts anticlockwise, hence the minus for clockwise angles. The green image is a
        // child of the band, so its local rotation adds to the band's: with the band at 100 and
        // the green part turned by -20, the green starts at 120.
        float bandStart = -HudFixture.AngleZ(band.Transform);
        float greenStart = bandStart - HudFixture.AngleZ(green.Transform);
        var g = data.gears[gear];
        // ZeroMarkFromBottom shifts needle angles, which are 0 at rest, to the angles of the band
        // images. FillAmount is a share of the full circle, so 0.25 would span 90 degrees from the
        // start.
        HudFixture.SameAngle(GameScene.ZeroMarkFromBottom + NeedleAt(h, g.EarlySpeed), bandStart);
        HudFixture.SameAngle(GameScene.ZeroMarkFromBottom + NeedleAt(h, data.CalculateCurrentLateSpeed(gear)), bandStart + band.FillAmount * 360f);
        HudFixture.SameAngle(GameScene.ZeroMarkFromBottom + NeedleAt(h, g.OptimalSpeed), greenStart);
        HudFixture.SameAngle(GameScene.ZeroMarkFromBottom + NeedleAt(h, data.CalculateCurrentGoodSpeed(gear)), greenStart + green.FillAmount * 360f);

        // The four zone markers stand on the same thresholds.
        HudFixture.SameAngle(-NeedleAt(h, g.EarlySpeed), HudFixture.AngleZ(p.pointerEarly!));
        HudFixture.SameAngle(-NeedleAt(h, data.CalculateCurrentLateSpeed(gear)), HudFixture.AngleZ(p.pointerLate!));
    }

    // Degrees clockwise that the needle settles at for a speed in the current gear.
    private static float NeedleAt(HudFixture h, float speed)
    {
        // A single call would leave the needle between the previous speed and this one. A speed
        // beyond the needle's stop would read as 250, so thresholds must lie below it to be told
        // apart.
        h.Meter.SetSpeed(speed);
        h.Meter.SetSpeed(speed);
        return -h.Pointers.NeedleAngle;
    }
}

public class GearChangeTests
{
    [Theory]
    [InlineData(0, 1, 0.3)]
    [InlineData(1, 2, 0.1)]
    [InlineData(4, 5, 0.1)]
    public void Needle_glides_onto_the_new_scale_for_0_3_s_into_first_gear_and_0_1_s_after(int from, int to, double duration)
    {
        using var h = new HudFixture();
        var gears = GearStateManager.Instance!;
        // Gears are entered one after another up to the start gear (none for 0); the 30 frames
        // after that, half a second, outlast a glide of 0.3 s.
        for (int g = 1; g <= from; g++) gears.ChangeGameStateTo((GearState)g);
        h.Game.Frames(30);
        Assert.True(h.Pointers.IsLerping);

        gears.ChangeGameStateTo((GearState)to);
        // IsLerping reads false during the glide and true once it is over, so the loop below waits
        // for it to become true.
        Assert.False(h.Pointers.IsLerping);
        int frames = 0;
        // The cap of 120 frames, 2 s, makes a glide that does not end fail the range check instead
        // of hanging the test.
        while (!h.Pointers.IsLerping && frames < 120)
        {
            h.Game.Frames(1);
            frames++;
        }
        Assert.InRange(frames / 60.0, duration, duration + 3 / 60.0);
    }

    [Fact]
    public void Ring_appears_at_363_in_the_grade_colour_grows_towards_700_for_0_3_s_and_restarts_on_the_next_change()
    {
        using var h = new HudFixture();
        var data = h.Data;
        var ring = h.Pointers.growingCircle;
        // The grade must be set before the gear change, because the ring takes its sprite from it
        // at that moment.
        data._playerAccelerationState = AccelerationState.Perfect;
        CarSpeedData.PlayerCurrentGearIndex = 1;
        Assert.False(ring.image!.Enabled);

        GearStateManager.Instance!.ChangeGameStateTo(GearState.Gear1);
        Assert.True(ring.image.Enabled);
        Assert.Equal(new Vector2(363f, 363f), ring.rectTransform!.SizeDelta);
        Assert.Equal(data._innerCircleSprites.green, ring.image.Sprite);

        var sizes = new List<float>();
        int frames = 0;
        while (ring.image.Enabled && frames < 60)
        {
            h.Game.Frames(1);
            frames++;
            sizes.Add(ring.rectTransform.SizeDelta.X);
        }
        Assert.InRange(frames / 60.0, 0.3, 0.3 + 2 / 60.0);
        for (int i = 1; i < sizes.Count; i++) Assert.True(sizes[i] >= sizes[i - 1]);
        // From 363 to 700 is 337, and 0.3 s is 18 frames, so a frame adds about 18.7. The largest
        // size seen may fall two frames short, which allows 662.6 and up.
        Assert.InRange(sizes.Max(), 700f - 2f * 337f / 18f, 700f);

        // A new change while the ring grows starts it again from 363.
        data._playerAccelerationState = AccelerationState.Early;
        GearStateManager.Instance!.ChangeGameStateTo(GearState.Gear2);
        h.Game.Frames(5);
        GearStateManager.Instance!.ChangeGameStateTo(GearState.Gear3);
        Assert.Equal(363f, ring.rectTransform.SizeDelta.X);
        Assert.Equal(data._innerCircleSprites.yellow, ring.image.Sprite);
        h.Game.Seconds(0.4);
        Assert.False(ring.image.Enabled);
    }
}

public class MeterAllocationTests
{
    [Fact]
    public void Revving_and_following_the_speed_make_no_garbage_once_warm()
    {
        using var h = new HudFixture();
        var meter = h.Meter;
        var max = h.Data.gears[3].MaxSpeed;

        void Work()
        {
            InputController.blockInputForGearsChangesOrBoosts = true;
            for (int i = 0; i < 200; i++) meter.AddSpeedOnZerothGear(i % 3 != 0);
            InputController.blockInputForGearsChangesOrBoosts = false;
            Shredline.CarSpeedData.CarSpeedData.PlayerCurrentGearIndex = 3;
            // i % 120 runs the speed from 0 to 1.19 times the gear's top, so speeds past the top
            // are measured as well.
            for (int i = 0; i < 200; i++) meter.UpdateRPMMeter(max * (i % 120) / 100f);
        }

        // The first run takes one-time costs, such as anything created on first use, out of the
        // measurement.
        Work();
        Assert.Equal(0, Garbage.Of(Work));
    }
}

public class RaceStartTests
{
    [Fact]
    public void Revs_before_the_start_become_the_start_grade_then_the_meter_follows_first_gear_and_presses_boost()
    {
        using var h = new HudFixture(GameFixture.TutorialsPassed);
        var data = h.Data;
        var popups = new List<AccelerationState>();
        h.Meter.StartPopupShown.AddListener(popups.Add);
        var gc = GameController.Instance!;

        gc.StartGameplay();
        h.Game.Input.PrimaryHeld = true;
        h.Game.Seconds(1.5);
        Assert.True(h.Meter.LaunchRevs > 0f);
        Assert.Equal(("0", "th"), (h.Meter.gearTxt!.Text, h.Meter.gearNbTxt!.Text));
        h.Game.Input.PrimaryHeld = false;
        h.Game.Seconds(2.0);

        // The cars have started: one start popup, for the grade of the revs the launch ended on.
        Assert.True(gc.PlayerCar!.carStarted);
        // LaunchRevs keeps its value after the start, so the expected grade can be worked out from
        // it with the data of gear 0.
        var expected = data.GetCurrentAccelerationState(h.Meter.LaunchRevs, 0, data.gear0, isPlayer: false);
        Assert.Equal(new[] { expected }, popups);
        Assert.Equal(("1", "st"), (h.Meter.gearTxt.Text, h.Meter.gearNbTxt.Text));
        Assert.True(h.Meter.speedClamp > 0f);
        Assert.True(h.Pointers.IsLerping);

        h.Game.Input.PrimaryHeld = true;
        // With the launch over, the press that raised the revs before now boosts the car, within
        // one frame, and stops as quickly on release.
        h.Game.Frames(1);
        Assert.True(gc.PlayerCar.isBoosting);
        h.Game.Input.PrimaryHeld = false;
        h.Game.Frames(1);
        Assert.False(gc.PlayerCar.isBoosting);

        // The secondary button's boost of the CPU car is a debug control, off in the game as shipped.
        h.Game.Input.SecondaryHeld = true;
        h.Game.Frames(1);
        Assert.False(gc.EnemyCar!.isBoosting);
        h.Game.Input.SecondaryHeld = false;
        h.Game.Frames(1);
        Assert.False(gc.EnemyCar.isBoosting);
    }
}
