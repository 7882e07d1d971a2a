/*
 * Plays one race between a simulated player and the CPU on a fixed clock and reports which car the
 * shredder catches first. In Run, physics steps move the cars and the shredder using the speeds
 * left by the previous frame. The frame's own work then either revs the launch gear or steps the
 * player's gear model, the tap and the CPU's gear model, in that order. LaunchHeld and WantsToTap
 * turn a ShiftStyle into holds and taps. Gear indexes and the shift flag are static on
 * CarSpeedData and bonuses stay in the data object, so give each Run a freshly loaded one.
 */
namespace Shredline.Tests.Gearbox;

using CarSpeedData = Shredline.CarSpeedData.CarSpeedData;
using Shredline.CarSpeedData;

/// <summary>How the simulated player shifts (and revs the launch gear).</summary>
public enum ShiftStyle { Perfect, Good, Early, VeryEarly, Late, None }

/// <summary>Outcome of one simulated race; times are seconds from the play tap.</summary>
public sealed record SimulatedRace(bool PlayerWon, float CatchTime, IReadOnlyList<float> PlayerGearSeconds, AccelerationState LaunchGrade, float MaxLead);

/// <summary>
/// A deterministic race of the speed model alone, on a straight track: the race timeline (cars
/// start 3.13 s after the tap, the shredder 1 s after it), the gear model for both cars, the
/// player's taps and tap filter, the launch revving of the speedometer and the shredder's speed and
/// catch rules. Frames of 1/60 s, physics steps of 0.02 s run before each frame's work.
/// </summary>
public static class RaceSimulation
{
    private const float FrameTime = 1f / 60f;
    private const float PhysicsStep = 0.02f;
    private const float CarsStartAt = 3.13f;
    private const float ShredderStartsAt = 1f;
    private const float TapFilter = 0.5f;
    private const float CatchDistance = 7f;
    private const float ChaseDistance = 24f;
    private const int RaceState = 3;

    /// <summary>The opponent's car acceleration for opponent number n with no player upgrades ever bought.</summary>
    public static float OpponentCarAcceleration(int n)
    {
        // The table repeats every 20 opponents, and n % 4 adds a climb within each group of four;
        // a negative n can index out of range. Opponent 0 gets 0.2 + 0.05 * (-4 + 0) = 0, opponent
        // 1 gets 0.05, opponent 2 gets 0.3 and opponent 7 gets 0.35, against 0.2 for a player
        // without upgrades.
        int[] progress = [-2, -2, 0, -2, 0, -2, 0, 0, -2, 0, -2, 0, 0, -2, 0, -2, 0, 0, -2, 0];
        int p = progress[n % 20];
        if (n < 2) p -= 2;
        return 0.2f + 0.05f * (p + n % 4);
    }

    /// <summary>The player's car acceleration for upgrade levels counted from 1.</summary>
    public static float PlayerCarAcceleration(int engineLevel = 1, int boostLevel = 1) =>
        0.2f + 0.05f * (engineLevel - 1 + boostLevel - 1);

    public static SimulatedRace Run(CarSpeedData data, ShiftStyle style, float playerCarAcceleration, float enemyCarAcceleration, ulong seed = 1)
    {
        using var host = new GameHost(new HostOptions { Seed = seed }); // seeds the CPU delay draws
        CarSpeedData.ResetProcessState();
        data.ResetCarGears(); // the race state begins at the tap

        var g0 = data.gear0;
        float revs = 0f, time = 0f, accumulator = 0f;
        float playerSpeed = 0f, enemySpeed = 0f, playerFollower = 0f, enemyFollower = 0f;
        float playerZ = 9f, enemyZ = 9f, shredderZ = 0f, maxLead = 0f;
        float lastClick = -10f, lastShiftTime = 0f;
        bool carsStarted = false, gearStateAtZero = true;
        var launch = AccelerationState.VeryEarly;
        var gearSeconds = new List<float>();

        while (time < 120f)
        {
            time += FrameTime;
            accumulator += FrameTime;
            // Five steps fall in every six frames. By the sixth frame the remainder should be
            // exactly 0.02, and the small tolerance keeps float rounding from pushing that step
            // into the next frame.
            while (accumulator >= PhysicsStep - 1e-6f)
            {
                accumulator -= PhysicsStep;
                if (carsStarted)
                {
                    // The followers hold what the last frame's work computed, so positions trail
                    // the gear model by up to a frame.
                    playerFollower = playerSpeed;
                    enemyFollower = enemySpeed;
                }
                if (time >= ShredderStartsAt)
                {
                    // Until one of these gears is reached the shredder only matches the slower
                    // car, so neither gap can shrink below the starting 9 units and no catch is
                    // tested.
                    bool canAccelerate = CarSpeedData.PlayerCurrentGearIndex > 2 || CarSpeedData.EnemyCurrentGearIndex > 3;
                    float toPlayer = playerZ - shredderZ, toEnemy = enemyZ - shredderZ;
                    if (shredderZ > 0.1f && canAccelerate)
                    {
                        // The player is tested first, so a step with both cars in reach counts as
                        // a loss.
                        if (toPlayer < CatchDistance) return new SimulatedRace(false, time, gearSeconds, launch, maxLead);
                        if (toEnemy < CatchDistance) return new SimulatedRace(true, time, gearSeconds, launch, maxLead);
                    }
                    float slowest = playerFollower > enemyFollower ? enemyFollower : playerFollower;
                    float average = (playerFollower + enemyFollower) * 0.5f;
                    // With a gap above ChaseDistance the shredder gains 3 u/s on the slower car;
                    // closer in it runs at the average, which still closes on the slower car as
                    // long as the two speeds differ.
                    float speed = canAccelerate ? (toPlayer > ChaseDistance || toEnemy > ChaseDistance ? slowest + 3f : average) : slowest;
                    // Adds a flat 0.8 u/s; speed is worked out anew each step, so this does not
                    // build up.
                    if (CarSpeedData.EnemyCurrentGearIndex > 4) speed += 40f * PhysicsStep;
                    shredderZ += speed * PhysicsStep;
                }
                playerZ += playerFollower * PhysicsStep;
                enemyZ += enemyFollower * PhysicsStep;
                maxLead = MathF.Max(maxLead, MathF.Max(playerZ, enemyZ) - shredderZ);
            }

            if (!carsStarted)
            {
                if (time >= CarsStartAt)
                {
                    carsStarted = true;
                    // Drops any shift request left from the countdown, so the first gear step does
                    // not start with one.
                    CarSpeedData.IsGearChanged = false;
                    launch = data._playerAccelerationState;
                }
                else
                {
                    bool held = LaunchHeld(data, style, revs);
                    // Revs climb by a full frame of acceleration while held and fall at a quarter
                    // of that rate. With the shipped 9 u/s² that is +0.15 or -0.0375 per frame.
                    revs = Math.Clamp(revs + (held ? FrameTime * g0.acceleration : -0.25f * FrameTime * g0.acceleration), 0f, g0.MaxSpeed);
                    // Called for its effect on data: the grade it leaves in
                    // _playerAccelerationState is read as the launch grade once the cars start.
                    data.GetStartSpeedForGear0(revs, g0);
                    continue;
                }
            }

            if (gearStateAtZero)
            {
                // Runs once, in the frame the cars start, so the first gear's time counts from the
                // start and not from the tap.
                gearStateAtZero = false;
                data.SetRandomEnemyGearDelay(); // the meter draws it on every gear change
                lastShiftTime = time;
            }

            int before = CarSpeedData.PlayerCurrentGearIndex;
            data.ChangeGearDependingOnSpeed(ref playerSpeed, true, playerCarAcceleration, RaceState, FrameTime);
            // Leaving the launch gear is not recorded, so the first entry of gearSeconds belongs
            // to gear 1. The gear in use when the race ends gets no entry.
            if (CarSpeedData.PlayerCurrentGearIndex != before && before >= 1)
            {
                gearSeconds.Add(time - lastShiftTime);
                lastShiftTime = time;
                data.SetRandomEnemyGearDelay();
            }

            if (WantsToTap(data, style, playerSpeed) && time > lastClick + TapFilter)
            {
                // The filter restarts even when the model does not accept the tap yet, so a tap
                // made too soon costs the player 0.5 s. An accepted tap only sets the flag, which
                // the player's gear step reads in the next frame.
                lastClick = time;
                if (CarSpeedData.IsCurrentSpeedIsBiggerThenGearChangeSpeed) CarSpeedData.IsGearChanged = true;
            }

            data.ChangeGearDependingOnSpeed(ref enemySpeed, false, enemyCarAcceleration, RaceState, FrameTime);
        }
        throw new InvalidOperationException("The simulated race did not end within 120 s.");
    }

    /// <summary>
    /// Holds until revs reach a target inside the wanted zone, then lets go and presses again as
    /// they sink, so they hover there until the start. With the shipped launch gear, Perfect aims
    /// at (16.5 + 19.2) / 2 = 17.85, reached after about 2 s. Late never lets go; VeryEarly and
    /// None never press.
    /// </summary>
    private static bool LaunchHeld(CarSpeedData d, ShiftStyle style, float revs)
    {
        var g = d.gear0;
        return style switch
        {
            ShiftStyle.Perfect => revs < Mid(g.OptimalSpeed, d.CalculateCurrentGoodSpeed(0)),
            ShiftStyle.Good => revs < Mid(d.CalculateCurrentGoodSpeed(0), d.CalculateCurrentLateSpeed(0)),
            ShiftStyle.Early => revs < Mid(g.EarlySpeed, g.OptimalSpeed),
            ShiftStyle.Late => true,
            _ => false,
        };
    }

    /// <summary>
    /// True from the moment speed reaches the style's target and for as long as it stays there, so
    /// a refused tap is tried again after the filter time. The last gear has nothing to shift to,
    /// and None gets an infinite target.
    /// </summary>
    private static bool WantsToTap(CarSpeedData d, ShiftStyle style, float speed)
    {
        if (d.IsItPlayerLastGear) return false;
        int i = CarSpeedData.PlayerCurrentGearIndex;
        var g = d.PlayerCurrentGear;
        float unlock = d.SpeedAtWhichWeCanChangeGear;
        // Targets are fractions of the current gear's zones, so they follow the tuning. A perfect
        // zone from 42 to 44 would be tapped at 42 + 0.35 * 2 = 42.7.
        float target = style switch
        {
            ShiftStyle.Perfect => g.OptimalSpeed + 0.35f * (d.CalculateCurrentGoodSpeed(i) - g.OptimalSpeed),
            ShiftStyle.Good => d.CalculateCurrentGoodSpeed(i) + 0.35f * (d.CalculateCurrentLateSpeed(i) - d.CalculateCurrentGoodSpeed(i)),
            ShiftStyle.Early => g.EarlySpeed + 0.4f * (g.OptimalSpeed - g.EarlySpeed),
            ShiftStyle.VeryEarly => unlock + 0.5f * (g.EarlySpeed - unlock),
            ShiftStyle.Late => d.CalculateCurrentLateSpeed(i) + 0.5f,
            _ => float.PositiveInfinity,
        };
        return speed >= target;
    }

    private static float Mid(float a, float b) => (a + b) * 0.5f;
}
