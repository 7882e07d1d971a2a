namespace Shredline.Tests.Gearbox;

using CarSpeedData = Shredline.CarSpeedData.CarSpeedData;
using Shredline.CarSpeedData;

/// <summary>
/// The hand-set values of the shipped gearbox tuning (assets/CarSpeedData.json). The asset is
/// written from here by the authoring derivation; <see cref="ShippedTuningTests"/> keeps the file
/// in step (set SHREDLINE_WRITE_ASSETS=1 and run that test to rewrite it).
///
/// Design
/// - Flat effective acceleration. Every race gear gets acceleration 3 / (1 - 0.08 i), so after the
///   per-gear drop of the model each gear pulls with the same 3 u/s² (plus the car's own 0.0..0.5
///   from upgrades and opponent strength). With a flat pull, shifting early or late gains nothing by
///   itself: the grade's bonus is what decides. It also keeps the car's own part (steps of 0.05)
///   worth about 1.5 % each, so upgrades and the opponent table matter. The debug slider is off
///   (its default of 15 would drown the car's own part).
/// - Speeds: launch gear top 20 = first gear's optimal speed; multiplier 1.35, so the optimal
///   speeds run 20, 27, 36.5, 49.2, 66.4, 89.7 and the top speed is 121. With a perfect
///   shifter's pull of about 4.2 u/s² the gears last about 5.0 s (from the start), 1.7, 2.3, 3.0
///   and 4.1 s, every one above the 1.2 s needed to aim a tap (the tap filter allows one per 0.5 s).
/// - Zones: the early zone begins 5 % of MaxSpeed below the optimal speed. The perfect and good
///   zones are each 2 % of MaxSpeed plus a per-gear part that keeps them 0.4 to 0.5 s wide at a
///   perfect shifter's pull in every gear (the top speeds grow, the pull does not).
/// - Bonuses: perfect 30 %, good 24 % (a little worse), early 10 %, very early 0 %, late 5 %;
///   a late shift also risks waiting on the rev limit. The CPU always shifts with the perfect
///   bonus, so its own first-race bonus is authored as 30 % too.
/// - CPU delay: the CPU holds its gear 2.2 ± 0.1 s after passing its shift speed (drawn on every
///   gear change of the player). First gear's rev range above the shift point lasts about 1.7 s,
///   so the CPU waits about half a second on the limiter there; in the higher gears the range
///   lasts longer than the delay and the wait costs nothing. That half second is the edge that a
///   perfect shifter has over an opponent of the same strength.
/// - Launch gear: revs rise 6 u/s while held (fall 1.5 u/s). The green zone is 11 to 13.2 (about
///   0.37 s of holding, 1.5 s of falling), good up to 14.8, late above; holding through the whole
///   countdown pins the revs at 20, a late start; not touching at all is a very early one.
/// - Result (the speed-model simulation in <see cref="RaceSimulationTests"/>): without upgrades a
///   perfect shifter beats opponents up to two steps (0.1) stronger than the player, i.e. the
///   first three opponents; three steps stronger is won only now and then and four steps is a
///   loss, so the stronger ones need upgrades. Good shifting beats only opponents weaker than the
///   player; early, very early, late or no shifting lose even to the first opponent. Races last 11
///   to 23 s from the tap to the catch. The leading car gets up to about 50 units ahead of the
///   shredder, and up to 100 when the player never shifts, so the track must reach that far.
/// </summary>
public static class ShippedTuning
{
    /// <summary>Effective pull of every race gear, u/s².</summary>
    public const float GearPull = 3f;

    public static CarSpeedData Create()
    {
        var d = new CarSpeedData
        {
            displayGearChangingLogs = false,
            TakeAccelerationFromSlider = false,
            multiplier = 1.35f,
            applyEnemyGearDelay = true,
            baseEnemyGearDelay = 2.2f,
            deltaEnemyDelay = new MinMax(-0.1f, 0.1f),
            howEarlyPlayerCanChangeGear = 5f,
            perfectDelta = 2f,
            goodDelta = 2f,
            VeryEarlyADM = 0f,
            EarlyADM = 10f,
            PerfectADM = 30f,
            GoodADM = 24f,
            LateADM = 5f,
            EnemyAccelerationBonus = 30f,
            _innerCircleSprites = new InnerCircleSprites
            {
                red = "speedometer_disc_red",
                green = "speedometer_disc_green",
                blue = "speedometer_disc_blue",
                yellow = "speedometer_disc_yellow",
            },
            _upperArcImages = new UpperArcImages
            {
                green = "speedometer_arc_green",
                yellow = "speedometer_arc_yellow",
            },
        };

        // Launch gear: set by hand (its MaxSpeed becomes first gear's optimal speed).
        d.gear0.acceleration = 6f;
        d.gear0.OptimalSpeed = 11f;
        d.gear0.MaxSpeed = 20f;
        d.gear0.perfectDelta = 9f;
        d.gear0.goodDelta = 6f;

        // Per-gear widening of the perfect and good zones for gears 1..6.
        float[] zoneDelta = [4.8f, 3.1f, 1.8f, 0.8f, 0f, 0f];
        SpeedAndMultiplier[] race = [d.gear1, d.gear2, d.gear3, d.gear4, d.gear5, d.gear6];
        for (int k = 0; k < race.Length; k++)
        {
            int i = k + 1;
            race[k].acceleration = MathF.Round(GearPull / (1f - CarSpeedData.AccelerationDropPerGear * i), 4);
            race[k].perfectDelta = zoneDelta[k];
            race[k].goodDelta = zoneDelta[k];
        }

        d.DeriveGearSpeeds();
        return d;
    }
}
