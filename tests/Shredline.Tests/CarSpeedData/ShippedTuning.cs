namespace Shredline.Tests.Gearbox;

using CarSpeedData = Shredline.CarSpeedData.CarSpeedData;
using Shredline.CarSpeedData;

/// <summary>
/// The hand-set values of the shipped gearbox tuning (assets/CarSpeedData.json). The asset is
/// written from here by the authoring derivation; <see cref="ShippedTuningTests"/> keeps the file
/// in step (set SHREDLINE_WRITE_ASSETS=1 and run that test to rewrite it). The figures below come
/// from the balance report (bench/balance), which plays the whole game headless.
///
/// Design
/// - Gears with character. The effective pull (after the model's drop of 0.08 per gear index)
///   is 4.8 u/s² in first gear, 3.1 in second, then 3.24, 2.92, 2.62 and 2.36 in sixth, while each
///   gear's speed range grows by the multiplier 1.4: the first gear pulls hardest, the high gears
///   are long. Second gear is held a little below third: it is the short gear before the shredder
///   may catch anyone (the player's third gear), and a weaker second keeps a well upgraded car's
///   race from being over in a blink. The optimal speeds run 30, 42, 58.8, 82.3, 115.3 and 161.4,
///   the top speed is 226. A perfect shifter without upgrades spends about 4.7 s in first gear
///   (from standing), then 2.7, 3.7, 5 and 7 s; with the upgrades of a 60-race run (0.05 each,
///   1.5 or more in all) second gear still lasts about 1.6 s (a press made for a jump can shift
///   sooner).
/// - Zones: the early zone begins 5 % of MaxSpeed below the optimal speed. The perfect and good
///   zones have no global width and a per-gear one that keeps each 0.4 s wide at a perfect
///   shifter's pull in every gear (the tap filter allows a tap every 0.5 s).
/// - Bonuses: perfect 30 %, good 17 %, early 13 %, late 8 %, very early 5 %. A perfect shift is a
///   surge, a late one a bog: in the higher gears the bonus is worth more than staying in the
///   stronger gear, and in the low gears a late shifter also meets the rev limit. The CPU always
///   shifts with the perfect bonus, and its first-race bonus is authored as 30 % too.
/// - CPU delay: the CPU holds its gear 3.65 s ± 0.5 s after passing its shift speed (drawn anew
///   on every gear change of the player). In the low gears the range above its shift point lasts less
///   than that, so it waits on the rev limit; in the long high gears it shifts late in a stronger
///   gear and comes back. The spread makes the same opponent a closer or a looser race each time;
///   kept narrow, an opponent a perfect shifter should beat is beaten nearly every time.
/// - Launch gear: revs rise 9 u/s while held (fall a quarter of that). The green zone is 16.5 to
///   19.2, good up to 21, late above; holding through the whole countdown is a late start, not
///   touching a very early one.
/// - Result (bench/balance, 6 seeds x 60 races): without upgrades a perfect shifter wins about 86 %
///   of the first seven races; good, early and late shifting lose most races to opponents above
///   the player, and upgrades make up for it at a rate that depends on the shifting (good about
///   60 %, early and late about 15 % of races 6-60 when buying Engine and Boost). See the README.
/// </summary>
public static class ShippedTuning
{
    /// <summary>Effective pull of each race gear (1..6), u/s², before the car's own part and the bonus.</summary>
    public static readonly float[] GearPull = [4.8f, 3.1f, 3.24f, 2.92f, 2.62f, 2.36f];

    /// <summary>Seconds the perfect and the good zone each last at a perfect shifter's pull.</summary>
    public const float ZoneSeconds = 0.4f;

    public static CarSpeedData Create()
    {
        var d = new CarSpeedData
        {
            displayGearChangingLogs = false,
            TakeAccelerationFromSlider = false,
            multiplier = 1.4f,
            applyEnemyGearDelay = true,
            baseEnemyGearDelay = 3.65f,
            deltaEnemyDelay = new MinMax(-0.5f, 0.5f),
            howEarlyPlayerCanChangeGear = 5f,
            perfectDelta = 0f,
            goodDelta = 0f,
            VeryEarlyADM = 5f,
            EarlyADM = 13f,
            PerfectADM = 30f,
            GoodADM = 17f,
            LateADM = 8f,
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
        d.gear0.acceleration = 9f;
        d.gear0.OptimalSpeed = 16.5f;
        d.gear0.MaxSpeed = 30f;
        d.gear0.perfectDelta = 9f;
        d.gear0.goodDelta = 6f;

        // Race gears: the acceleration that gives each gear its pull after the model's drop, and
        // zones of ZoneSeconds at a perfect shifter's pull (with the perfect bonus) in every gear.
        SpeedAndMultiplier[] race = [d.gear1, d.gear2, d.gear3, d.gear4, d.gear5, d.gear6];
        float top = d.gear0.MaxSpeed;
        for (int k = 0; k < race.Length; k++)
        {
            int i = k + 1;
            top *= d.multiplier;
            race[k].acceleration = MathF.Round(GearPull[k] / (1f - CarSpeedData.AccelerationDropPerGear * i), 4);
            float zone = MathF.Round(ZoneSeconds * GearPull[k] * (1f + d.PerfectADM / 100f) / top * 100f, 3);
            race[k].perfectDelta = zone;
            race[k].goodDelta = zone;
        }

        d.DeriveGearSpeeds();
        return d;
    }
}
