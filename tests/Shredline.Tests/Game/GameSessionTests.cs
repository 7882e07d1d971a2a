/*
 * Checks that values held in statics belong to the game that is current, so several games can live
 * in one process. The first test snapshots the statics through RunValues, alters them through
 * ChangeRunValues, then switches games, by starting one or by MakeCurrent, to see whose values
 * answer. The second plays the same seeded races alone and on several threads and compares their
 * JSON lines.
 */
using Shredline.CarSpeedData;
using Shredline.Game.Gearbox;
using Shredline.Game.Hosting;
using Shredline.Game.Platform;
using Shredline.Game.Track;
namespace Shredline.Tests.Game;

using CarSpeedData = Shredline.CarSpeedData.CarSpeedData;

/// <summary>The values of a run that outlive scene loads belong to that game alone.</summary>
public class GameSessionTests
{
    /// <summary>
    /// The values are copied into an array at the moment of the call, so two snapshots compare by
    /// content, element by element in this order. A value added here needs a line in
    /// ChangeRunValues too, or it can't show whether the games are kept apart.
    /// </summary>
    private static object[] RunValues() =>
    [
        GameController.isInGameplay, GameController.carHasJumped, GameController.countdownDuration,
        CarController.CanRPMMeterStart, CarsLoader.IsCarBlockedByConsole, InputController.blockInputForGearsChangesOrBoosts,
        Speedmeter.CurrentPlayerSpeed, Levels.CurrentLevel, CarSpeedData.PlayerCurrentGearIndex, CarSpeedData.EnemyCurrentGearIndex,
        CarSpeedData.IsGearChanged, CarSpeedData.IsCurrentSpeedIsBiggerThenGearChangeSpeed, AccelerationController.acceleration,
    ];

    private static void ChangeRunValues()
    {
        GameController.isInGameplay = true;
        GameController.carHasJumped = true;
        GameController.countdownDuration = 5f;
        CarController.CanRPMMeterStart = true;
        CarsLoader.IsCarBlockedByConsole = true;
        InputController.blockInputForGearsChangesOrBoosts = true;
        Speedmeter.CurrentPlayerSpeed = 3f;
        Levels.CurrentLevel = 2;
        CarSpeedData.PlayerCurrentGearIndex = 4;
        CarSpeedData.EnemyCurrentGearIndex = 5;
        CarSpeedData.IsGearChanged = true;
        CarSpeedData.IsCurrentSpeedIsBiggerThenGearChangeSpeed = true;
        AccelerationController.acceleration = 1f;
    }

    [Fact]
    public void Each_game_starts_with_its_own_run_values_and_keeps_them_beside_another()
    {
        using var a = new GameFixture();
        var fresh = RunValues();
        var configOfA = RemoteConfig.Current;
        var tuningOfA = CarSpeedData.GetDefaultCarSpeedData();
        ChangeRunValues();
        var changed = RunValues();
        Assert.NotEqual(fresh, changed);

        // Starting b makes it the current game, so the same statics now read b's values while a
        // stays alive with its altered ones.
        using (var b = new GameFixture())
        {
            Assert.Equal(fresh, RunValues());
            Assert.NotSame(configOfA, RemoteConfig.Current);
            Assert.NotSame(tuningOfA, CarSpeedData.GetDefaultCarSpeedData());
            b.Frames(2);

            a.Host.MakeCurrent();
            Assert.Equal(changed, RunValues());
            Assert.Same(configOfA, RemoteConfig.Current);
            Assert.Same(tuningOfA, CarSpeedData.GetDefaultCarSpeedData());
        }

        // A game started after another has ended starts afresh too.
        a.Dispose();
        using var c = new GameFixture();
        Assert.Equal(fresh, RunValues());
    }

    [Fact]
    public async Task Races_run_side_by_side_give_the_results_of_a_race_run_alone()
    {
        static string[] Play() => RaceRunner.Run(new GameSessionOptions { InMemoryStore = true, Seed = 3 }, AutoplayStyle.Good, 2)
            .Races.Select(r => r.ToJson()).ToArray();

        var alone = Play();
        Assert.Equal(2, alone.Length);
        // Four runs with the same seed share the process, so a value leaking between them would
        // change some line against the run made alone.
        var together = await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => Task.Run(Play)));
        Assert.All(together, run => Assert.Equal(alone, run));
    }
}
