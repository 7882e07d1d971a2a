using Shredline.Engine.Storage;
using Shredline.Game.Track;
using Shredline.Tests.Game;

namespace Shredline.Tests.Race;

using CarSpeedData = Shredline.CarSpeedData.CarSpeedData;

public class OpponentStrengthTests
{
    /// <summary>
    /// The opponent's acceleration at the play tap from opponents beaten (n), the last opponent the
    /// snapshot was checked for, the stored snapshot of the player's upgrades, and the player's levels now.
    /// </summary>
    [Theory]
    // No upgrades ever bought.
    [InlineData(0, 0, null, 1, 1, 0.0f, null)]
    [InlineData(1, 0, null, 1, 1, 0.05f, null)]
    [InlineData(2, 1, null, 1, 1, 0.3f, null)]
    [InlineData(3, 2, null, 1, 1, 0.25f, null)]
    [InlineData(4, 3, null, 1, 1, 0.2f, "0,0")]
    // Four beaten with engine level 3 and boost level 2: the snapshot (2, 1) adds 3 steps.
    [InlineData(4, 3, null, 3, 2, 0.35f, "2,1")]
    // The snapshot holds for n = 5 to 7 whatever the player buys meanwhile.
    [InlineData(5, 4, "2,1", 6, 6, 0.3f, "2,1")]
    [InlineData(7, 6, "2,1", 6, 6, 0.5f, "2,1")]
    // Coming back to a multiple of 4 already checked takes no new snapshot.
    [InlineData(4, 4, "2,1", 6, 6, 0.35f, "2,1")]
    // n = 8 takes a new one.
    [InlineData(8, 7, "2,1", 4, 1, 0.25f, "3,0")]
    // A damaged count counts as none beaten.
    [InlineData(-3, 0, null, 1, 1, 0.0f, null)]
    public void Opponent_acceleration_follows_opponents_beaten_and_the_upgrade_snapshot(
        int n, int last, string? snapshot, int engine, int boost, float expected, string? snapshotAfter)
    {
        using var g = new GameFixture(seedStore: s =>
        {
            s.SetInt("CurrentEnemyCarIndex", n);
            s.SetInt("LastEnemyCarIndex", last);
            s.SetInt("EngineLevel", engine);
            s.SetInt("BoostLevel", boost);
            if (snapshot is not null) SetSnapshot(s, snapshot);
        });
        g.Frames(2);
        var enemy = GameController.Instance!.EnemyCar!;
        enemy.SetVehicleForceMultipliers(5f, 5f, true); // the values passed take no part
        Assert.Equal(expected, enemy.baseCarAcceleration, 4);
        Assert.Equal(snapshotAfter ?? "0,0", Snapshot());
        Assert.Equal(Math.Max(0, n), Prefs.GetInt("LastEnemyCarIndex"));
    }

    [Theory]
    [InlineData(1, 1, 0.2f)]
    [InlineData(3, 2, 0.35f)]
    public void The_players_acceleration_follows_its_engine_and_boost_levels_at_the_tap(int engine, int boost, float expected)
    {
        using var g = new GameFixture(seedStore: s =>
        {
            s.SetInt("EngineLevel", engine);
            s.SetInt("BoostLevel", boost);
        });
        g.Frames(2);
        GameController.Instance!.StartGameplay();
        Assert.Equal(expected, GameController.Instance.PlayerCar!.baseCarAcceleration, 4);
    }

    private static void SetSnapshot(KeyValueStore s, string v)
    {
        var p = v.Split(',');
        s.SetFloat("LastPlayerUpgradeValuesX", float.Parse(p[0]));
        s.SetFloat("LastPlayerUpgradeValuesY", float.Parse(p[1]));
        s.SetFloat("LastPlayerUpgradeValuesZ", 0f);
    }

    private static string Snapshot()
    {
        var u = PrefsX.GetVector3("LastPlayerUpgradeValues", Vector3.Zero);
        return $"{u.X:0},{u.Y:0}";
    }
}

public class TapFilterTests
{
    private static (RaceScene scene, CarController car, StateManager states) PlayerCar()
    {
        CarController car = null!;
        StateManager states = null!;
        var scene = new RaceScene(() =>
        {
            states = RaceScene.States();
            (car, _, _) = RaceScene.Car("Car", cpu: false, RaceScene.Straight("Road", 500f));
        });
        return (scene, car, states);
    }

    /// <summary>Presses the pointer for one frame at the time given, and reports the shift request after that frame.</summary>
    private static bool PressAt(RaceScene s, double time)
    {
        while (s.Now + 0.02 < time - 1e-6) s.Step();
        s.Input.PrimaryHeld = true;
        s.Step();
        s.Input.PrimaryHeld = false;
        bool requested = CarSpeedData.IsGearChanged;
        s.Step();
        return requested;
    }

    [Fact]
    public void A_second_tap_within_half_a_second_is_rejected_and_cancels_the_pending_request()
    {
        var (s, car, states) = PlayerCar();
        using var _ = s;
        states.ActualGameState = GameState.Race;
        CarSpeedData.IsCurrentSpeedIsBiggerThenGearChangeSpeed = true; // the car is not started, so nothing recomputes it

        Assert.True(PressAt(s, 1.0));
        Assert.False(PressAt(s, 1.3));
        Assert.True(PressAt(s, 1.6));
        Assert.Equal(1.6f, car.timeOfLastClick, 1);
    }

    [Theory]
    [InlineData(GameState.StartOfGame, true)]
    [InlineData(GameState.Race, false)]
    public void An_accepted_tap_before_the_race_or_below_the_shift_unlock_speed_requests_nothing(GameState state, bool aboveUnlock)
    {
        var (s, car, states) = PlayerCar();
        using var _ = s;
        states.ActualGameState = state;
        CarSpeedData.IsCurrentSpeedIsBiggerThenGearChangeSpeed = aboveUnlock;
        Assert.False(PressAt(s, 1.0));
        Assert.Equal(1.0f, car.timeOfLastClick, 1); // the tap itself was accepted
    }
}
