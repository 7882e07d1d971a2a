/*
 * Pins down the gear model: thresholds, grading of shifts, bonuses, acceleration, the CPU's
 * shifting, engine pitch and meter colours. TestGearbox.Create builds a box with known numbers,
 * and Step passes one frame to ChangeGearDependingOnSpeed and returns the new speed. The gear
 * indexes, the shift request and the unlock flag are static, shared by every CarSpeedData object,
 * and Create resets that state. A test must therefore call Create first and set those fields
 * afterwards.
 */
namespace Shredline.Tests.Gearbox;

using CarSpeedData = Shredline.CarSpeedData.CarSpeedData;
using Shredline.CarSpeedData;

/// <summary>A small gearbox with round numbers, set by hand (no derivation).</summary>
internal static class TestGearbox
{
    // Gear k (1..6): early 20k - 2, optimal 20k, top 20k + 10; zones 10 % of the top each.
    // Gear 1: early 18, perfect 20, good 23, late 26, top 30, shift unlock 16.2.
    // Gear 0: early 4, perfect 5, good 6, late 7, top 10.
    public static CarSpeedData Create()
    {
        // The five ADM values are percentages and all differ, so the bonus found after a shift
        // tells which of these grades set it.
        var d = new CarSpeedData
        {
            displayGearChangingLogs = false,
            TakeAccelerationFromSlider = false,
            perfectDelta = 10f,
            goodDelta = 10f,
            howEarlyPlayerCanChangeGear = 5f,
            VeryEarlyADM = 1f, EarlyADM = 2f, PerfectADM = 3f, GoodADM = 4f, LateADM = 5f,
            EnemyAccelerationBonus = 0f,
        };
        d.gear0.acceleration = 10f;
        d.gear0.EarlySpeed = 4f;
        d.gear0.OptimalSpeed = 5f;
        d.gear0.MaxSpeed = 10f;
        // Starts at 1 because the launch gear has its own numbers above, outside the 20k pattern.
        for (int k = 1; k < d.gears.Length; k++)
        {
            var g = d.gears[k];
            g.acceleration = 2f;
            g.EarlySpeed = 20 * k - 2;
            g.OptimalSpeed = 20 * k;
            g.MaxSpeed = 20 * k + 10;
        }
        // Clears what an earlier test left in the static fields, so the order of the tests does
        // not matter.
        CarSpeedData.ResetProcessState();
        return d;
    }

    /// <summary>One step with a tiny frame, so the speed barely moves.</summary>
    public static float Step(this CarSpeedData d, float speed, bool isPlayer = true, float carAcceleration = 0f, int state = 3, float dt = 0.001f)
    {
        // The model changes the speed through ref, here on the parameter's own copy, so a caller
        // that wants to go on must use the returned value. With dt = 0 the gear logic runs but the
        // speed stays put. State 3 is normal driving; state 4 replaces the pull with a fixed 0.4.
        d.ChangeGearDependingOnSpeed(ref speed, isPlayer, carAcceleration, state, dt);
        return speed;
    }
}

public class GearModelTests
{
    [Theory]
    [InlineData(0, 4.5f, 5f, 6f, 7f)]
    [InlineData(1, 18.5f, 20f, 23f, 26f)]
    // gear 2 carries its own deltas: early +1, perfect +5 (top 50)
    [InlineData(2, 37f, 40f, 47.5f, 52.5f)]
    public void Thresholds_follow_the_zone_widths(int gear, float early, float perfect, float good, float late)
    {
        // The early speed lies (5 + the gear's earlyDelta) % of the top below the optimal speed:
        // 20 - 1.5 = 18.5 in gear 1 and 40 - 3 = 37 in gear 2. Upwards, good is 40 + 15 % of 50 =
        // 47.5, and late lies another 10 % higher, at 52.5.
        var d = TestGearbox.Create();
        d.gear2.earlyDelta = 1f;
        d.gear2.perfectDelta = 5f;
        Assert.Equal(early, d.CalculateCurrentEarlySpeed(gear), 3);
        Assert.Equal(perfect, d.CalculateCurrentPerfectSpeed(gear), 3);
        Assert.Equal(good, d.CalculateCurrentGoodSpeed(gear), 3);
        Assert.Equal(late, d.CalculateCurrentLateSpeed(gear), 3);
    }

    [Theory]
    [InlineData(1, 17f, AccelerationState.VeryEarly)]
    [InlineData(1, 18f, AccelerationState.VeryEarly)]
    [InlineData(1, 18.01f, AccelerationState.Early)]
    [InlineData(1, 19.99f, AccelerationState.Early)]
    [InlineData(1, 20f, AccelerationState.Perfect)]
    [InlineData(1, 22.99f, AccelerationState.Perfect)]
    [InlineData(1, 23f, AccelerationState.Good)]
    [InlineData(1, 25.99f, AccelerationState.Good)]
    [InlineData(1, 26f, AccelerationState.None)]
    [InlineData(1, 26.01f, AccelerationState.Late)]
    [InlineData(1, 40f, AccelerationState.Late)]
    [InlineData(0, 0f, AccelerationState.VeryEarly)]
    [InlineData(0, 4.5f, AccelerationState.Early)]
    [InlineData(0, 5f, AccelerationState.Perfect)]
    [InlineData(0, 6f, AccelerationState.Good)]
    [InlineData(0, 7f, AccelerationState.None)]
    [InlineData(0, 10f, AccelerationState.Late)]
    public void Grading_picks_the_zone_of_the_speed(int gear, float speed, AccelerationState expected)
    {
        // Perfect and Good include their lower border, while Early begins just above EarlySpeed
        // itself (18), not at the 18.5 that CalculateCurrentEarlySpeed returns. Exactly 26 belongs
        // to no zone and gives None; anything above is Late.
        var d = TestGearbox.Create();
        Assert.Equal(expected, d.GetCurrentAccelerationState(speed, gear, d.gears[gear], isPlayer: true));
        // The grade is also stored for the player, and the meter's colours are read from that
        // field.
        Assert.Equal(expected, d._playerAccelerationState);
    }

    [Theory]
    [InlineData(AccelerationState.VeryEarly, 1f)]
    [InlineData(AccelerationState.Early, 2f)]
    [InlineData(AccelerationState.Perfect, 3f)]
    [InlineData(AccelerationState.Good, 4f)]
    [InlineData(AccelerationState.Late, 5f)]
    [InlineData(AccelerationState.None, 1f)]
    [InlineData(AccelerationState.PerfectStart, 1f)]
    public void A_shift_sets_the_bonus_of_its_grade(AccelerationState grade, float bonus)
    {
        var d = TestGearbox.Create();
        // The bonus depends on the grade alone, whatever the third argument is. None and
        // PerfectStart have no value of their own and get the same 1 as VeryEarly.
        d.SetTempAcceleration(true, grade, 123f);
        d.SetTempAcceleration(false, grade, 123f);
        Assert.Equal(bonus, d.PlayerAccelerationBonus);
        Assert.Equal(bonus, d.EnemyAccelerationBonus);
    }

    [Theory]
    // revs, grade, start bonus
    [InlineData(0f, AccelerationState.VeryEarly, 1f)]
    [InlineData(4.5f, AccelerationState.Early, 2f)]
    [InlineData(5.5f, AccelerationState.Perfect, 3f)]
    [InlineData(6.5f, AccelerationState.Good, 4f)]
    [InlineData(7f, AccelerationState.None, 1f)]
    [InlineData(10f, AccelerationState.Late, 5f)]
    public void Launch_revs_are_graded_in_the_launch_gear_and_set_the_start_bonus(float revs, AccelerationState grade, float bonus)
    {
        // One call does three things: it grades the revs by the zones of gear 0 (perfect from 5,
        // good from 6, late above 7), stores the grade and sets the bonus that goes with it.
        var d = TestGearbox.Create();
        Assert.Equal(grade, d.GetStartSpeedForGear0(revs, d.gear0));
        Assert.Equal(grade, d._playerAccelerationState);
        Assert.Equal(bonus, d.PlayerAccelerationBonus);
    }

    [Fact]
    public void The_start_bonus_carries_the_car_through_first_gear()
    {
        var d = TestGearbox.Create();
        d.GetStartSpeedForGear0(5.5f, d.gear0); // perfect start: +3 %
        // From a standstill with dt = 1 the new speed equals the acceleration. The lift into gear
        // 1 comes before the pull is worked out, hence 0.92, and it leaves the start bonus alone.
        float speed = d.Step(0f, dt: 1f);
        Assert.Equal(2f * 0.92f * 1.03f, speed, 4);
    }

    [Theory]
    // player?, slider?, state, car's own part, car's bonus, expected acceleration in gear 1
    [InlineData(true, false, 3, 0.5f, 3f, (2f * 0.92f + 0.5f) * 1.03f)]
    [InlineData(true, true, 3, 0.5f, 3f, (15f * 0.92f + 0.5f) * 1.03f)]
    [InlineData(true, false, 4, 0.5f, 3f, 0.4f * 1.03f)]
    [InlineData(false, false, 3, 0.2f, 5f, (2f * 0.92f + 0.2f) * 1.05f)]
    [InlineData(false, true, 4, 0.2f, 5f, 0.4f * 1.05f)]
    public void Acceleration_is_the_gear_pull_plus_the_car_part_times_the_bonus(bool isPlayer, bool slider, int state, float carPart, float bonus, float expected)
    {
        // The rule is (pull * 0.92 + car part) * (1 + bonus / 100); the first row gives (1.84 +
        // 0.5) * 1.03 = 2.4102. In state 4 the fixed 0.4 replaces both the pull and the car part,
        // and only the bonus still applies.
        var d = TestGearbox.Create();
        d.TakeAccelerationFromSlider = slider;
        // Set again here because the value is static and the slider row counts on 15.
        AccelerationController.acceleration = AccelerationController.DefaultAcceleration;
        if (isPlayer) d.PlayerAccelerationBonus = bonus; else d.EnemyAccelerationBonus = bonus;

        float speed = d.Step(1f, isPlayer, carPart, state, dt: 0.5f);

        Assert.Equal(expected, isPlayer ? d._currentPlayerAcceleration : d._currentEnemyAcceleration, 4);
        Assert.Equal(1f + expected * 0.5f, speed, 4);
    }

    [Fact]
    public void Acceleration_drops_by_8_percent_per_gear_index()
    {
        var d = TestGearbox.Create();
        // Set after Create, which would reset it. Gear 5 keeps 1 - 0.4 = 0.6 of the pull, so 1.2
        // is expected.
        CarSpeedData.PlayerCurrentGearIndex = 5;
        d.Step(100f);
        Assert.Equal(2f * (1f - 0.08f * 5), d._currentPlayerAcceleration, 4);
    }

    [Fact]
    public void The_first_step_of_a_race_lifts_both_cars_out_of_the_launch_gear()
    {
        var d = TestGearbox.Create();
        d.ResetCarGears();
        Assert.Equal(0, CarSpeedData.PlayerCurrentGearIndex);
        // A step of the player alone also takes the CPU's car out of gear 0.
        d.Step(0f, isPlayer: true);
        Assert.Equal(1, CarSpeedData.PlayerCurrentGearIndex);
        Assert.Equal(1, CarSpeedData.EnemyCurrentGearIndex);
    }

    [Fact]
    public void Reset_puts_both_cars_back_in_the_launch_gear()
    {
        var d = TestGearbox.Create();
        CarSpeedData.PlayerCurrentGearIndex = 4;
        CarSpeedData.EnemyCurrentGearIndex = 6;
        d.ResetCarGears();
        Assert.Equal(0, CarSpeedData.PlayerCurrentGearIndex);
        Assert.Equal(0, CarSpeedData.EnemyCurrentGearIndex);
        Assert.Same(d.gear0, d.PlayerCurrentGear);
        Assert.Null(d.PlayerLastGear);
    }

    [Theory]
    [InlineData(30.9f, true)]
    [InlineData(31f, true)]
    [InlineData(31.01f, false)]
    public void Speed_stops_rising_just_above_the_gear_top(float speed, bool rises)
    {
        // The limit is one unit above the top, 31 in gear 1, and a car at exactly 31 still gains
        // speed. The step starts in the launch gear, whose top is only 10, so the lift into gear 1
        // has to come before the limit is checked.
        var d = TestGearbox.Create();
        Assert.Equal(rises, d.Step(speed, dt: 0.1f) > speed);
    }

    [Theory]
    [InlineData(-0.01f, false)]
    [InlineData(0f, false)]
    [InlineData(0.01f, true)]
    public void Shifting_unlocks_above_nine_tenths_of_the_early_speed(float aboveUnlock, bool unlocked)
    {
        var d = TestGearbox.Create();
        d.Step(0f, dt: 0f); // into gear 1
        Assert.Equal(16.2f, d.SpeedAtWhichWeCanChangeGear, 4);
        // The unlock speed is 0.9 * 18 = 16.2, and the speed must be above it, not equal. Reading
        // it back from the model keeps the equal case exact.
        d.Step(d.SpeedAtWhichWeCanChangeGear + aboveUnlock, dt: 0f);
        Assert.Equal(unlocked, CarSpeedData.IsCurrentSpeedIsBiggerThenGearChangeSpeed);
    }

    [Fact]
    public void Unlock_flag_always_measures_against_the_player_gear()
    {
        var d = TestGearbox.Create();
        CarSpeedData.PlayerCurrentGearIndex = 2; // unlock at 0.9 * 38 = 34.2
        // The CPU makes this step, but its speed of 30 is held against the 34.2 of the player's
        // gear, so the flag stays down.
        d.Step(30f, isPlayer: false, dt: 0f);
        Assert.False(CarSpeedData.IsCurrentSpeedIsBiggerThenGearChangeSpeed);
    }

    [Theory]
    // speed at the frame of the shift, grade of the shift, bonus it sets
    [InlineData(17f, AccelerationState.VeryEarly, 1f)]
    [InlineData(19f, AccelerationState.Early, 2f)]
    [InlineData(21f, AccelerationState.Perfect, 3f)]
    [InlineData(24f, AccelerationState.Good, 4f)]
    [InlineData(26f, AccelerationState.None, 1f)]
    [InlineData(28f, AccelerationState.Late, 5f)]
    public void A_requested_shift_is_graded_popped_up_and_moves_one_gear(float speed, AccelerationState grade, float bonus)
    {
        var d = TestGearbox.Create();
        var popups = new List<AccelerationState>();
        d.ShowShiftPopup.AddListener(popups.Add);
        d.Step(speed); // into gear 1
        // Raised only once the car is in gear 1, so that the next step grades the shift by that
        // gear's zones. Every speed in the table is above the unlock at 16.2.
        CarSpeedData.IsGearChanged = true;

        // With dt = 0 the speed that is graded is exactly the one in the table.
        d.Step(speed, dt: 0f);

        Assert.Equal(2, CarSpeedData.PlayerCurrentGearIndex);
        Assert.False(CarSpeedData.IsGearChanged);
        Assert.Equal(bonus, d.PlayerAccelerationBonus);
        Assert.Equal(new[] { grade }, popups);
    }

    [Fact]
    public void A_request_waits_while_the_speed_is_below_the_unlock()
    {
        var d = TestGearbox.Create();
        // The lift out of the launch gear does not use the request up. At 10 the car is below
        // 16.2, so the request stays pending and is not thrown away.
        CarSpeedData.IsGearChanged = true;
        d.Step(10f);
        Assert.Equal(1, CarSpeedData.PlayerCurrentGearIndex);
        Assert.True(CarSpeedData.IsGearChanged);
    }

    [Fact]
    public void Without_a_request_the_player_never_shifts()
    {
        var d = TestGearbox.Create();
        float speed = 0f;
        // This is 40 s of driving, and at about 1.84 per second 31 is reached after some 17 s. One
        // step adds less than 0.04, which bounds the overshoot past 31.
        for (int i = 0; i < 2000; i++) speed = d.Step(speed, dt: 0.02f);
        Assert.Equal(1, CarSpeedData.PlayerCurrentGearIndex);
        Assert.InRange(speed, 31f, 31.1f);
    }

    [Fact]
    public void The_last_gear_takes_no_shift_and_holds_its_top_speed()
    {
        var d = TestGearbox.Create();
        var popups = new List<AccelerationState>();
        d.ShowShiftPopup.AddListener(popups.Add);
        CarSpeedData.PlayerCurrentGearIndex = 6;
        // The request stays up for the whole run, so every step has a chance to shift wrongly.
        CarSpeedData.IsGearChanged = true;

        float speed = 125f;
        // Gear 6 pulls 2 * (1 - 0.48) = 1.04 per second, so the 6 units up to the limit of 131
        // take about 6 of the 10 s.
        for (int i = 0; i < 500; i++) speed = d.Step(speed, dt: 0.02f);

        Assert.Equal(6, CarSpeedData.PlayerCurrentGearIndex);
        Assert.True(d.IsItPlayerLastGear);
        Assert.Empty(popups);
        Assert.InRange(speed, 131f, 131.1f);
        Assert.Null(d.PlayerNextGear);
    }

    [Fact]
    public void The_cpu_shifts_perfectly_one_unit_past_the_optimal_speed_and_stops_in_the_last_gear()
    {
        var d = TestGearbox.Create();
        var popups = new List<AccelerationState>();
        d.ShowShiftPopup.AddListener(popups.Add);

        // The CPU shifts at the optimal speed plus 1, which is 21 in gear 1, and needs no request.
        // Its shift sets the Perfect bonus.
        d.Step(20.99f, isPlayer: false, dt: 0f);
        Assert.Equal(1, CarSpeedData.EnemyCurrentGearIndex);
        d.Step(21f, isPlayer: false, dt: 0f);
        Assert.Equal(2, CarSpeedData.EnemyCurrentGearIndex);
        Assert.Equal(d.PerfectADM, d.EnemyAccelerationBonus);

        float speed = 41f;
        // Each step adds another 20, so the speed keeps ahead of every shift speed (121 in gear 5
        // is 101, and gear 6 has none). The CPU's shifts raise no popup.
        for (int i = 0; i < 20; i++) speed = d.Step(speed + 20f, isPlayer: false);
        Assert.Equal(6, CarSpeedData.EnemyCurrentGearIndex);
        Assert.Empty(popups);
        Assert.Equal(1, CarSpeedData.PlayerCurrentGearIndex);
    }

    [Fact]
    public void With_the_delay_on_the_cpu_holds_its_gear_that_long_past_its_shift_speed()
    {
        using var host = new GameHost();
        var d = TestGearbox.Create();
        d.applyEnemyGearDelay = true;
        d.baseEnemyGearDelay = 0.5f;
        // An empty range leaves nothing to chance: the delay drawn is exactly the base of 0.5 s.
        d.deltaEnemyDelay = new MinMax(0f, 0f);
        d.SetRandomEnemyGearDelay();

        for (int i = 0; i < 24; i++) d.Step(21f, isPlayer: false, dt: 0.02f); // 0.48 s past the shift speed
        Assert.Equal(1, CarSpeedData.EnemyCurrentGearIndex);
        // Two more steps bring the wait to 0.52 s, past the delay with some room for rounding.
        d.Step(21f, isPlayer: false, dt: 0.02f);
        d.Step(21f, isPlayer: false, dt: 0.02f);
        Assert.Equal(2, CarSpeedData.EnemyCurrentGearIndex);
        d.Step(41f, isPlayer: false, dt: 0.02f); // gear 2 starts its own wait
        Assert.Equal(2, CarSpeedData.EnemyCurrentGearIndex);
    }

    [Theory]
    [InlineData(0.35f, 1.0f)] // at the threshold: the full delay
    [InlineData(0.10f, 1.0f)] // below it: never lengthened
    [InlineData(0.85f, 0.6f)] // 0.5 above at 0.8 s per unit
    [InlineData(2.00f, 0.0f)] // never below nothing: it shifts on reaching its shift speed
    public void A_stronger_cpu_waits_less_past_its_shift_speed(float carAcceleration, float expectedDelay)
    {
        using var host = new GameHost();
        var d = TestGearbox.Create();
        d.applyEnemyGearDelay = true;
        d.baseEnemyGearDelay = 1f;
        d.deltaEnemyDelay = new MinMax(0f, 0f);
        d.enemyGearDelayPerAcceleration = 0.8f;
        d.enemyGearDelayShortensAbove = 0.35f;
        // The delay is 1 - 0.8 * (acceleration - 0.35), held between 0 and the base. At 0.85 that
        // is 1 - 0.4 = 0.6 s; at 2.00 it would be -0.32 and becomes 0.
        d.SetRandomEnemyGearDelay();

        const float Dt = 0.01f;
        int steps = 0;
        // The first step must run before the test of the index, because it is what puts the car
        // into gear 1. The cap of 500 steps ends the loop if no shift ever comes.
        do
        {
            d.Step(21f, isPlayer: false, carAcceleration: carAcceleration, dt: Dt);
            steps++;
        } while (CarSpeedData.EnemyCurrentGearIndex == 1 && steps < 500);
        Assert.Equal(2, CarSpeedData.EnemyCurrentGearIndex);
        // The first step counts as time zero, hence steps - 1. The margin is one and a half steps.
        Assert.InRange((steps - 1) * Dt, expectedDelay - 0.015f, expectedDelay + 0.015f);
    }

    [Fact]
    public void The_cpu_delay_is_drawn_from_its_range()
    {
        // The fixed seed makes the 50 draws the same on every run. Counting different values shows
        // that each call draws anew instead of keeping one delay.
        using var host = new GameHost(new HostOptions { Seed = 42 });
        var d = TestGearbox.Create();
        d.baseEnemyGearDelay = 2f;
        d.deltaEnemyDelay = new MinMax(-0.5f, 0.5f);
        var seen = new HashSet<float>();
        for (int i = 0; i < 50; i++)
        {
            d.SetRandomEnemyGearDelay();
            Assert.InRange(d.RandomEnemyGearDelay, 1.5f, 2.5f);
            seen.Add(d.RandomEnemyGearDelay);
        }
        Assert.True(seen.Count > 10);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(10f, 1.5f)]
    [InlineData(20f, 2f)]
    [InlineData(25f, 2.75f)]
    [InlineData(30f, 3.5f)]
    public void Engine_pitch_rises_to_2_at_the_optimal_speed_and_3_5_at_the_top(float speed, float pitch)
    {
        // Two straight lines meet at the optimal speed of 20: below it the pitch is 1 + speed /
        // 20, so 10 gives 1.5; above it 2 + 1.5 * (speed - 20) / 10, so 25 gives 2.75.
        var d = TestGearbox.Create();
        Assert.Equal(pitch, d.GetCarPitch(speed, 1), 4);
    }

    [Theory]
    [InlineData(AccelerationState.Early, false, "disc-yellow", "arc-yellow")]
    [InlineData(AccelerationState.Good, false, "disc-yellow", "arc-yellow")]
    [InlineData(AccelerationState.Perfect, false, "disc-green", "arc-green")]
    [InlineData(AccelerationState.VeryEarly, false, "disc-red", null)]
    [InlineData(AccelerationState.Late, false, "disc-red", null)]
    [InlineData(AccelerationState.None, false, "disc-red", null)]
    [InlineData(AccelerationState.Perfect, true, "disc-red", null)]
    [InlineData(AccelerationState.Early, true, "disc-red", null)]
    public void Meter_colours_follow_the_grade_and_turn_red_in_the_last_gear(AccelerationState grade, bool lastGear, string disc, string? arc)
    {
        using var host = new GameHost();
        var d = TestGearbox.Create();
        d._innerCircleSprites = new InnerCircleSprites { red = "disc-red", green = "disc-green", blue = "disc-blue", yellow = "disc-yellow" };
        d._upperArcImages = new UpperArcImages { green = "arc-green", yellow = "arc-yellow" };
        d._playerAccelerationState = grade;
        // Index 6 is the last gear, where red wins over any grade. Red has no arc, which is why
        // the expected arc is null there.
        CarSpeedData.PlayerCurrentGearIndex = lastGear ? 6 : 3;
        Assert.Equal(disc, d.GetInnerSprite());
        Assert.Equal(arc, d.GetUpperArcSprite());

        var image = new GameObject("disc").AddComponent<Shredline.Engine.UI.Image>();
        d.SetInnerCircleImage(image);
        Assert.Equal(disc, image.Sprite);
    }

    [Fact]
    public void Gear_changing_logs_name_the_players_grade_only()
    {
        var d = TestGearbox.Create();
        d.displayGearChangingLogs = true;
        using var log = Log.Capture();
        // The CPU's shift goes first and with another grade, so its absence from the log is
        // checked before the player's line, logged as an error, appears.
        d.SetTempAcceleration(false, AccelerationState.Good, 0f);
        Assert.False(log.Contains("AS: Good"));
        d.SetTempAcceleration(true, AccelerationState.Perfect, 0f);
        Assert.True(log.Contains("AS: Perfect", LogLevel.Error));
    }
}
