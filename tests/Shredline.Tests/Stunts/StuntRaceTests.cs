using Shredline.Engine.Physics;
using Shredline.Engine.Storage;
using Shredline.Game.Gearbox;
using Shredline.Game.Hosting;
using Shredline.Game.Shredder;
using Shredline.Game.Stunts;
using Shredline.Game.Track;
using Shredline.Tests.Game;

namespace Shredline.Tests.Stunts;

/// <summary>
/// A race of the whole game scene from race 5 on, with one ramp group of the first tile switched on
/// by hand so that the cars meet its ramp soon after the start. The player's side is played by the
/// autoplay driver; a test may take over the pointer while the player's car is in the air.
/// </summary>
internal sealed class StuntRace : IDisposable
{
    public readonly GameFixture Game;
    public readonly AutoplayDriver Driver;

    /// <summary>What the player's pointer does in the air instead of the driver (null: the driver decides).</summary>
    public Func<CurveMove, bool>? HoldInAir;

    public StuntRace(int level = 31, string? set = null, int group = 0, ulong seed = 1)
    {
        Game = new GameFixture(seed: seed, seedStore: s =>
        {
            s.SetInt(GameController.CompletedLevelKey, level);
            s.SetInt(PrefsKeys.CurrentEnemyCarIndex, level - 1);
            s.SetInt(PrefsKeys.IsFirstLaunch, 10);
            s.SetInt(PrefsKeys.TapToMoveNedle, 1);
            s.SetInt(PrefsKeys.TutorialHoldToJump, 1);
        });
        Driver = new AutoplayDriver(Game.Host, AutoplayStyle.Perfect);
        for (int i = 0; i < 5; i++) Frame();
        if (set is not null)
        {
            var first = TilesManager.Instance!.FirstTile!.tileRampsController!;
            first.TurnAllRampSetsOff();
            var groups = set switch { "Set1" => first.Set1, "Set2" => first.Set2, "Set3" => first.Set3, _ => first.Set4 };
            groups[group].GetComponent<IRampGroupContent>()!.Build();
            groups[group].SetActive(true);
            Frame();
        }
    }

    public CarController Player => GameController.Instance!.PlayerCar!;
    public CarController Enemy => GameController.Instance!.EnemyCar!;

    public void Frame()
    {
        Driver.BeforeFrame();
        if (HoldInAir is not null && Player.carCurveMove is { isJumping: true } move) Game.Host.Input.ForcedPrimary = HoldInAir(move);
        Game.Frames(1);
    }

    public void Start() => GameController.Instance!.StartGameplay();

    /// <summary>Runs frames until the condition holds; false when seconds of game time pass first.</summary>
    public bool RunUntil(Func<bool> condition, double seconds)
    {
        double until = Game.Host.Clock.GameTime + seconds;
        while (!condition())
        {
            if (Game.Host.Clock.GameTime > until) return false;
            Frame();
        }
        return true;
    }

    public void Dispose() => Game.Dispose();
}

public class StuntRaceTests
{
    private sealed record Landing(bool Crash, CurveMove.StuntFinishResult Grade, int Turns, float Progress, RampType Ramp);

    private static List<Landing> Watch(CurveMove move)
    {
        var landings = new List<Landing>();
        move.JumpFinished.AddListener((crash, grade, turns) => landings.Add(new Landing(crash, grade, turns, move.stuntProgress, move.jumpRampType)));
        return landings;
    }

    [Theory]
    // held all through the Normal ramp's flight: about one turn, perfect
    [InlineData("hold", false, CurveMove.StuntFinishResult.Perfect)]
    // never held: the base spin makes about a third of a turn, a crash
    [InlineData("never", true, CurveMove.StuntFinishResult.Normal)]
    public void A_jump_over_a_real_ramp_is_graded_on_the_spin_the_player_made(string hold, bool crash, CurveMove.StuntFinishResult grade)
    {
        using var race = new StuntRace(level: 5, set: "Set1");
        race.HoldInAir = hold == "hold" ? _ => true : _ => false;
        var landings = Watch(race.Player.carCurveMove!);
        var popups = new List<string>();
        StuntController.Instance!.StuntShown.AddListener((_, label, _) => popups.Add(label));
        int keysBefore = Shredline.Game.Stunts.Key.CurrentAmountOfKeys;
        race.Start();

        Assert.True(race.RunUntil(() => landings.Count > 0, 40));
        var landing = landings[0];
        Assert.Equal(RampType.Normal, landing.Ramp);
        Assert.Equal(crash, landing.Crash);
        if (!crash)
        {
            Assert.Equal(grade, landing.Grade);
            Assert.InRange(landing.Progress, 0.98f, 1.02f);
            Assert.Contains("Perfect landing!", popups);
            Assert.True(Object.FindFirstObjectByType<NitroBarController>(true)!.IsSpecial);
            Assert.Equal(1, FXParticlesController.Instance!.SpecialPlayed);
            Assert.Equal(CurveMove.StuntFinishResult.Perfect, race.Player.stuntFinishResult);
        }
        else
        {
            Assert.InRange(landing.Progress, 0.2f, 0.4f);
            Assert.DoesNotContain(popups, p => p.Contains("landing"));
            Assert.False(Object.FindFirstObjectByType<NitroBarController>(true)!.IsSpecial);
            Assert.NotNull(race.Player.CarParameters!.GetComponentInChildren<DriverDummy>());
            Assert.True(race.Player.CarParameters!.GetComponentInChildren<DriverDummy>()!.IsOut);
        }
        // the body passed the after-jump trigger: it was freed, the race knows, and the jump speed was paid
        Assert.True(GameController.carHasJumped);
        Assert.Equal(RigidbodyConstraints.None, CarBodies.Player()!.Constraints);
        Assert.Contains("Jump speed", popups);
        Assert.True(StuntController.Instance.TotalPointsForAllForAllStunts > 0);
        Assert.Equal(StuntController.Instance.TotalPointsForAllForAllStunts, Prefs.GetInt(StuntController.TotalStuntsPointsKey));
        Assert.Equal(StuntController.Instance.TotalPoints, Prefs.GetInt(StuntController.TotalPointsKey));
        // the keys over the ramp were flown through
        Assert.True(Shredline.Game.Stunts.Key.CurrentAmountOfKeys > keysBefore);
    }

    [Theory]
    [InlineData(1UL)]
    [InlineData(7UL)]
    [InlineData(42UL)]
    public void The_cpu_on_a_big_ramp_makes_about_two_turns_and_lands(ulong seed)
    {
        using var race = new StuntRace(level: 31, set: "Set3", seed: seed);
        race.HoldInAir = _ => false; // the player crashes its own landing
        var landings = Watch(race.Enemy.carCurveMove!);
        race.Start();
        Assert.True(race.RunUntil(() => landings.Count > 0, 40));
        var landing = landings[0];
        Assert.Equal(RampType.Big, landing.Ramp);
        Assert.InRange(landing.Progress, 1.85f, 2.11f);
        Assert.False(landing.Crash);
        Assert.Equal(2, landing.Turns);
        // the CPU's landing threw its burst but never changed the player's bar
        var fx = FXParticlesController.Instance!;
        if (landing.Grade != CurveMove.StuntFinishResult.Normal) Assert.Equal(1, fx.GoodPlayed + fx.SpecialPlayed);
        Assert.False(Object.FindFirstObjectByType<NitroBarController>(true)!.IsSpecial);
    }

    [Fact]
    public void A_whole_race_saves_the_distance_once_and_shows_the_distance_popup_last()
    {
        using var race = new StuntRace(level: 12);
        var manager = TotalDistanceManager.Instance!;
        var shown = new List<string>();
        var sic = StuntInfoControllerSL.Instance!.sic!;
        sic.Displayed.AddListener((label, _) => shown.Add(label));
        race.Start();
        Assert.True(race.RunUntil(() => StateManager.Instance!.ActualGameState == GameState.Scores, 120));
        race.RunUntil(() => false, 4);

        Assert.Equal(1, manager.SavesThisRace);
        // one draw with the save, and the results card draws anew as it comes up
        Assert.Equal(2, manager.MultiplierDraws);
        Assert.False(manager.isDistanceCounting);
        Assert.Equal(manager.TotalDistance, Prefs.GetInt(TotalDistanceManager.LastDistanceKey(Levels.CurrentLevel), -1));
        Assert.Equal("Total distance", shown[^1]);
        Assert.Equal(1, shown.Count(s => s == "Total distance"));
        Assert.Equal(manager.TotalDistance, StuntController.Instance!.DistanceReward);
    }
    [Fact]
    public void A_ramp_group_laid_again_switches_back_on_without_garbage()
    {
        using var race = new StuntRace(level: 31, set: "Set2", group: 0);
        var tile = TilesManager.Instance!.FirstTile!.tileRampsController!;
        var group = tile.Set2[0];
        // a ball falling far off keeps the rigid-body simulation running, so the group's ground and crates take part
        var ball = new GameObject("Ball");
        ball.Transform.Position = new Vector3(500f, 0f, 0f);
        ball.AddComponent<Rigidbody>();
        ball.AddComponent<SphereCollider>();
        long simulated = race.Game.Host.Physics.SimulatedSteps;
        void Relay()
        {
            tile.TurnAllRampSetsOff();
            race.Frame();
            tile.TurnAllRampsOn();
            group.SetActive(true);
            for (int i = 0; i < 10; i++) race.Frame();
        }
        Relay();
        Assert.Equal(0, Garbage.Of(Relay));
        Assert.True(group.ActiveSelf);
        Assert.True(race.Game.Host.Physics.SimulatedSteps > simulated + 20);
    }
}
