/*
 * Plants out-of-range, non-finite, wrongly typed or extreme values in an in-memory store and plays
 * races on it, or stalls a race until its time limit. The store cases go through RaceRunner, which
 * plays whole races on autoplay, and then read the same store back, so they see what the game
 * saved. The time limit case steps a GameFixture by hand instead. Where log messages are checked,
 * the capture is opened before the game starts, so that messages from loading count too.
 */
using Shredline.Engine.Storage;
using Shredline.Game.Economy;
using Shredline.Game.Hosting;
using Shredline.Game.Shredder;
using Shredline.Game.UI;

namespace Shredline.Tests.Game;

/// <summary>Whatever a damaged or hand-edited store holds, the game stays playable and says what it fixed.</summary>
public class StoredValueTests
{
    /// <summary>
    /// Each stored value is boxed and later unboxed by its kind, so the two must agree: a plain
    /// 12.5 under "float" would be a double, and the cast would throw.
    /// </summary>
    public static TheoryData<string, string, object, string?> BadValues => new()
    {
        // key, kind, stored value, the key the warning names (null: no warning, the value is in range)
        { "BoostLevel", "int", -100, "BoostLevel" },
        { "EngineLevel", "int", int.MaxValue, "EngineLevel" },
        { "BonusCoinsLevel", "int", 0, "BonusCoinsLevel" },
        { "LastPlayerUpgradeValuesX", "float", float.NaN, "LastPlayerUpgradeValuesX" },
        { "LastPlayerUpgradeValuesX", "float", float.NegativeInfinity, "LastPlayerUpgradeValuesX" },
        { "LastPlayerUpgradeValuesX", "float", -1e6f, "LastPlayerUpgradeValuesX" },
        { "LastPlayerUpgradeValuesY", "float", float.PositiveInfinity, "LastPlayerUpgradeValuesY" },
        { "CompletedLevel", "int", int.MaxValue, null },
        { "CompletedLevel", "int", -7, "CompletedLevel" },
        { "CurrentEnemyCarIndex", "int", -3, "CurrentEnemyCarIndex" },
        { "LastEnemyCarIndex", "int", -3, "LastEnemyCarIndex" },
        { "TotalCoins", "int", -500, "TotalCoins" },
        { "EngineLevel", "string", "fast", "EngineLevel" },
        { "TotalCoins", "float", 12.5f, "TotalCoins" },
        { "CompletedLevel", "string", "3", "CompletedLevel" },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void A_bad_stored_value_is_fixed_where_it_is_read_and_two_races_play_to_the_end(string key, string kind, object value, string? warnedKey)
    {
        var store = KeyValueStore.InMemory();
        // The opponent's snapshot of the player's upgrades is read, not retaken, with one opponent beaten.
        store.SetInt("CurrentEnemyCarIndex", 1);
        store.SetInt("LastEnemyCarIndex", 1);
        store.SetFloat("LastPlayerUpgradeValuesX", 0f);
        store.SetFloat("LastPlayerUpgradeValuesY", 0f);
        store.SetFloat("LastPlayerUpgradeValuesZ", 0f);
        // The row's value is written after the defaults above, so a row for LastEnemyCarIndex
        // replaces the 1 stored there. The kind decides the stored type, which is itself the
        // damage in some rows: CompletedLevel as the string "3" counts as bad although the text is
        // a valid number.
        switch (kind)
        {
            case "int": store.SetInt(key, (int)value); break;
            case "float": store.SetFloat(key, (float)value); break;
            default: store.SetString(key, (string)value); break;
        }

        using var log = Log.Capture();
        var run = RaceRunner.Run(new GameSessionOptions { Store = store }, AutoplayStyle.Perfect, 2);
        Assert.True(run.Succeeded, run.Error);
        Assert.Equal(2, run.Races.Count);
        Assert.All(run.Races, r => Assert.InRange(r.Seconds, 1, 60)); // caught by the shredder, long before the time limit
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains("no car was caught"));

        if (warnedKey is not null)
        {
            // The key is matched with its quotes, and a single warning is expected over both
            // races: a value that was fixed is not reported again at a later read.
            var lines = log.Entries.Where(e => e.Level == LogLevel.Warning && e.Message.Contains($"\"{warnedKey}\"")).ToList();
            Assert.Single(lines);
        }

        // What the game keeps is within range: levels from 1, counts and coins not negative, floats finite.
        Assert.InRange(store.GetInt("CompletedLevel", 1), 1, int.MaxValue);
        Assert.InRange(store.GetInt("CurrentEnemyCarIndex", 0), 0, int.MaxValue);
        Assert.InRange(store.GetInt("TotalCoins", 0), 0, int.MaxValue);
        foreach (string level in new[] { "EngineLevel", "BoostLevel", "BonusCoinsLevel" })
            Assert.InRange(store.GetInt(level, 1), 1, PrefsX.MaxUpgradeLevel);
        Assert.True(float.IsFinite(store.GetFloat("LastPlayerUpgradeValuesX")));
        Assert.True(float.IsFinite(store.GetFloat("LastPlayerUpgradeValuesY")));
    }

    [Fact]
    public void A_win_at_the_highest_race_number_does_not_wrap()
    {
        var store = KeyValueStore.InMemory();
        store.SetInt("CompletedLevel", int.MaxValue);
        store.SetInt("CurrentEnemyCarIndex", int.MaxValue);
        store.SetInt("LastEnemyCarIndex", int.MaxValue);
        var run = RaceRunner.Run(new GameSessionOptions { Store = store }, AutoplayStyle.Perfect, 1);
        Assert.True(run.Succeeded, run.Error);
        // Adding 1 to int.MaxValue would wrap to -2147483648; the counters are expected to stay at
        // the top instead.
        Assert.Equal(int.MaxValue, store.GetInt("CompletedLevel"));
        Assert.Equal(int.MaxValue, store.GetInt("CurrentEnemyCarIndex"));
        Assert.Equal(int.MaxValue, run.Races[0].CompletedLevel);
    }

    [Fact]
    public void A_race_that_no_car_can_finish_ends_as_a_loss_at_its_time_limit()
    {
        using var log = Log.Capture();
        using var g = new GameFixture(seedStore: GameFixture.TutorialsPassed);
        g.Seconds(1);
        GameController.Instance!.StartGameplay();
        // A shredder that never moves can catch no one.
        ShredderController.Instance!.Enabled = false;
        var states = StateManager.Instance!;
        // Stops one second short of the limit, which counts from the cars' start and not from the
        // tap, so the race must still be running. The two seconds that follow cross the limit with
        // one to spare.
        g.Seconds(GameController.CarsStartDelay + GameController.RaceTimeLimit - 1);
        Assert.Equal(GameState.Race, states.ActualGameState);
        g.Seconds(2);
        Assert.Equal(GameState.Scores, states.ActualGameState);
        Assert.False(GameController.isInGameplay);
        Assert.True(FinishLevelPanelController.Instance!.IsShown);
        Assert.False(FinishLevelPanelController.Instance.WasWin);
        Assert.True(log.Contains("no car was caught within", LogLevel.Error));
        // A loss does not advance the race number, so it still reads as 1.
        Assert.Equal(1, Prefs.GetInt("CompletedLevel", 1));
    }
}
