/*
 * Tests the game's core services on a running headless scene or a bare host: state changes, stored
 * preferences and times, map choice and loading, delayed actions and object pools. The services
 * are reached through static members such as Instance, so a test creates its fixture first and
 * reads them afterwards. Work that spans frames, such as loading a map or reloading the scene,
 * moves on only when the test advances the fixture, so checks before and after that call see
 * different stages.
 */
using Shredline.Engine.Storage;

namespace Shredline.Tests.Game;

public class StateManagerTests
{
    [Fact]
    public void Scene_starts_in_StartOfGame_and_listeners_see_new_and_previous_state()
    {
        using var g = new GameFixture();
        var sm = StateManager.Instance!;
        Assert.Equal(GameState.StartOfGame, sm.ActualGameState);
        Assert.Equal(GameState.StartOfGame, sm.lastGameState);

        var seen = new List<(GameState now, GameState last, GameState lastDuring)>();
        // The listener also records lastGameState as it stands during the event, to pin down when
        // that field is updated.
        sm.OnGameStateChange.AddListener((n, l) => seen.Add((n, l, sm.lastGameState)));
        sm.ActualGameState = GameState.Race;
        sm.ActualGameState = GameState.Race; // same value: no event
        // During the event lastGameState still holds the old state, and the repeated assignment
        // has added no second entry.
        Assert.Equal(new[] { (GameState.Race, GameState.StartOfGame, GameState.StartOfGame) }, seen);
        // Once the listeners are done, lastGameState catches up with the new state, so outside an
        // event both properties are equal.
        Assert.Equal(GameState.Race, sm.lastGameState);
    }

    [Fact]
    public void Closed_gate_changes_the_state_silently_and_nested_changes_end_on_the_innermost()
    {
        using var g = new GameFixture();
        var sm = StateManager.Instance!;
        int events = 0;
        sm.OnGameStateChange.AddListener((_, _) => events++);
        sm.canChangeState = false;
        sm.ActualGameState = GameState.Race;
        // With the gate closed the new state is stored, but no listener runs and lastGameState
        // stays behind at StartOfGame.
        Assert.Equal((GameState.Race, GameState.StartOfGame, 0), (sm.ActualGameState, sm.lastGameState, events));

        sm.canChangeState = true;
        // This listener sets the state again from inside the event. It reacts to CrashingCar only,
        // so the nested change to Scores does not trigger it once more.
        sm.OnGameStateChange.AddListener((n, _) => { if (n == GameState.CrashingCar) sm.ActualGameState = GameState.Scores; });
        sm.ActualGameState = GameState.CrashingCar;
        Assert.Equal(GameState.Scores, sm.ActualGameState);
        // The outer change finishes after the nested one and must not write CrashingCar back over
        // Scores.
        Assert.Equal(GameState.Scores, sm.lastGameState);
    }

    [Fact]
    public void Reload_gives_fresh_singletons_and_drops_old_listeners_but_keeps_the_survivor()
    {
        using var g = new GameFixture();
        var oldSm = StateManager.Instance!;
        var life = LifeOfObjectsManager.Instance!;
        // Serves as a marker: if the object were rebuilt by the reload, the flag would not be
        // carried over.
        life.IsApplicationStillRunning = true;
        int oldCalls = 0;
        oldSm.OnGameStateChange.AddListener((_, _) => oldCalls++);

        GameController.ReloadGameScene();
        g.Frames(1);

        // The reference itself is not null. The engine's == operator reports a destroyed object as
        // null, so Assert.Null would not test the same thing.
        Assert.True(oldSm == null, "a destroyed object compares as missing");
        Assert.NotSame(oldSm, StateManager.Instance);
        Assert.Same(life, LifeOfObjectsManager.Instance);
        Assert.True(LifeOfObjectsManager.Instance!.IsApplicationStillRunning);
        StateManager.Instance!.ActualGameState = GameState.Race;
        // The new manager's change to Race must not reach a listener that was added to the old
        // one.
        Assert.Equal(0, oldCalls);
    }
}

public class PrefsTests
{
    /// <summary>
    /// Without a given store each host gets a fresh in-memory one, so values do not carry over
    /// between tests.
    /// </summary>
    private static GameHost NewHost(KeyValueStore? store = null) => new(new HostOptions { Store = store ?? KeyValueStore.InMemory() });

    [Fact]
    public void Bools_and_vectors_follow_the_stored_values()
    {
        using var host = NewHost();
        Prefs.SetInt("two", 2);
        // The key exists, so the default of true is not used, and a stored 2 does not count as
        // true.
        Assert.False(PrefsX.GetBool("two", true));
        Assert.True(PrefsX.GetBool("missing", true));
        PrefsX.SetBool("flag", true);
        Assert.Equal(1, Prefs.GetInt("flag"));

        Prefs.SetFloat("vX", 1.5f);
        Prefs.SetFloat("vZ", 3f);
        // A vector is stored as three floats under the name plus X, Y and Z. vY was never written
        // and reads as 0; the default is not mixed in per component.
        Assert.Equal(new Vector3(1.5f, 0, 3f), PrefsX.GetVector3("v", new Vector3(9)));
        Assert.Equal(new Vector3(9), PrefsX.GetVector3("none", new Vector3(9)));
    }

    /// <summary>
    /// Hours appear only from 3600 seconds on and do not roll over into days: 25 * 3600 + 61 is 25
    /// hours, 1 minute and 1 second.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00")]
    [InlineData(59, "00:59")]
    [InlineData(3599, "59:59")]
    [InlineData(3600, "01:00:00")]
    [InlineData(25 * 3600 + 61, "25:01:01")]
    [InlineData(100 * 3600, "100:00:00")]
    public void Timer_text(int seconds, string expected) => Assert.Equal(expected, TimeUtility.GetTimeAsString(seconds));

    [Fact]
    public void Moments_round_trip_as_negative_tick_text_and_bad_text_reads_as_absent()
    {
        using var host = NewHost();
        // The Local kind matters: DateTime.ToBinary marks it in the highest bits, which makes the
        // number negative and gives the leading minus sign checked below.
        var now = new DateTime(2026, 5, 4, 10, 30, 0, DateTimeKind.Local);
        // The clock is a static delegate shared with other code, so the finally block has to
        // restore it even when an assertion fails.
        TimeUtility.Now = () => now;
        try
        {
            TimeUtility.SaveDateInPrefs("moment");
            string text = Prefs.GetString("moment");
            Assert.StartsWith("-", text);
            Assert.Equal(now.ToBinary().ToString(System.Globalization.CultureInfo.InvariantCulture), text);
            Assert.Equal(0f, TimeUtility.GetTimeIntervalFromLastSaveInSeconds("moment"), 3);

            // Only the clock moves; the stored moment stays, so the interval is exactly the 90
            // seconds added.
            TimeUtility.Now = () => now.AddSeconds(90);
            Assert.Equal(90f, TimeUtility.GetTimeIntervalFromLastSaveInSeconds("moment"), 2);

            Prefs.SetString("moment", "not a number");
            Assert.Equal(0f, TimeUtility.GetTimeIntervalFromLastSaveInSeconds("moment"), 3);
            Assert.Equal(0f, TimeUtility.GetTimeIntervalFromLastSaveInSeconds("never-saved"), 3);
        }
        finally
        {
            TimeUtility.Now = () => DateTime.Now;
        }
    }
}

public class LevelsTests
{
    [Fact]
    public void First_launch_starts_on_Woods_with_only_it_unlocked_and_loads_its_scenery()
    {
        using var g = new GameFixture();
        var levels = Levels.Instance!;
        Assert.Equal("Woods", levels.CurrentLevelName);
        Assert.Equal(0, Levels.CurrentLevel);
        Assert.True(Levels.IsLevelUnlocked(0));
        Assert.False(Levels.IsLevelUnlocked(1));

        var loading = Loading.Instance!;
        Assert.True(loading.content!.ActiveSelf, "loading screen shows while the map loads");
        // The map arrives after AsyncLoadFrames frames, and the extra frame lets its completion be
        // handled before the screen is checked.
        g.Frames(SceneSystem.AsyncLoadFrames + 1);
        Assert.NotNull(GameHost.Current!.Scenes.GetSceneByName("Woods"));
        Assert.False(loading.content.ActiveSelf);
        Assert.Equal(1f, loading.progressBarPivot!.LocalScale.X);
    }

    [Fact]
    public void A_race_end_on_the_highest_map_unlocks_the_next_once()
    {
        using var g = new GameFixture();
        var levels = Levels.Instance!;
        // Despite its name this call changes state. On map 0, the highest one so far, it stores 1
        // and returns true; the second call finds map 0 no longer the highest and returns false.
        Assert.True(levels.IsNextLevelUnlockedAndExist());
        Assert.Equal(1, Prefs.GetInt(PrefsKeys.HighestUnlockedLevel));
        Assert.False(levels.IsNextLevelUnlockedAndExist());
    }

    [Fact]
    public void Map_switches_by_number_and_next_map_wraps_to_the_first()
    {
        using var g = new GameFixture(map: "Town");
        g.Frames(6);
        var levels = Levels.Instance!;
        Assert.Equal(3, Levels.CurrentLevel);
        // LoadLevel counts from 1 while CurrentLevel counts from 0: LoadLevel(2) below picks
        // Dunes, whose index is 1. With four maps, 5 is out of range and leaves Town in place.
        levels.LoadLevel(5);
        Assert.Equal("Town", levels.CurrentLevelName);

        levels.LoadNextLevel();
        Assert.Equal("Woods", levels.CurrentLevelName);
        g.Frames(6);
        Assert.Equal("Woods", Levels.Instance!.CurrentLevelName);
        // Moving to the next map rebuilt the game scene, so the old reference is stale and
        // Instance has to be read again.
        Assert.NotSame(levels, Levels.Instance);

        var l2 = Levels.Instance!;
        l2.LoadLevel(2);
        Assert.Same(l2, Levels.Instance);
        Assert.Equal("Dunes", l2.CurrentLevelName);
        g.Frames(6);
        Assert.NotNull(GameHost.Current!.Scenes.GetSceneByName("Dunes"));
        Assert.Null(GameHost.Current!.Scenes.GetSceneByName("Woods"));
    }

    [Fact]
    public void A_stored_map_name_that_is_not_a_map_falls_back_to_the_first()
    {
        // The store is seeded before the scene starts, because the map name is read during
        // startup.
        using var g = new GameFixture(seedStore: s => s.SetString("CurrentLevelName", "Moon"));
        Assert.Equal("Woods", Levels.Instance!.CurrentLevelName);
        Assert.Equal(0, Levels.CurrentLevel);
    }

    [Fact]
    public void Loaded_notice_for_another_scene_keeps_the_loading_screen()
    {
        using var g = new GameFixture();
        var loading = Loading.Instance!;
        // No frame has run yet, so the first loaded scene is not the awaited map. The handler is
        // called directly and must check which scene it was told about.
        var other = GameHost.Current!.Scenes.LoadedScenes[0];
        loading.HandleSceneLoaded(other, LoadSceneMode.Additive);
        Assert.True(loading.content!.ActiveSelf);
    }
}

public class DeferredAndPoolTests
{
    [Fact]
    public void Frame_actions_run_in_a_later_frame_and_zero_runs_at_once()
    {
        using var g = new GameFixture();
        var d = DeferredActionManager.Instance!;
        long calledAt = -1;
        bool now = false;
        d.InvokeActionAfterXFrames(() => now = true, 0);
        Assert.True(now);
        long frame = GameHost.Current!.Clock.FrameCount;
        d.InvokeActionAfterXFrames(() => calledAt = GameHost.Current!.Clock.FrameCount, 1);
        Assert.Equal(-1, calledAt);
        g.Frames(1);
        Assert.Equal(frame + 1, calledAt);

        bool delayed = false;
        d.InvokeActionAfterDelay(() => delayed = true, 0.5f);
        // The two steps stop at 0.45 and about 0.55 seconds, on either side of the 0.5 second
        // delay, so frame rounding cannot decide the result.
        g.Seconds(0.45);
        Assert.False(delayed);
        g.Seconds(0.1);
        Assert.True(delayed);
    }

    [Fact]
    public void Pools_hand_out_copies_and_only_expand_when_allowed()
    {
        using var g = new GameFixture();
        var container = new GameObject("Container");
        // The factory is what the pool's copies are built with, so each one is a new Popup with a
        // rect transform.
        var template = new GameObject("Popup", rectTransform: true) { Factory = p => new GameObject("Popup", p, rectTransform: true) };
        int resets = 0;
        var fixed1 = new PoolingManager(new PoolInfo { poolItem = template, container = container, basePoolSize = 1, isPoolExpandable = false });
        fixed1.SetInitializationFunction(_ => resets++);
        var a = fixed1.GetFromPool();
        Assert.NotNull(a);
        Assert.True(a!.ActiveSelf);
        Assert.Equal(1, resets);
        // The single copy is still handed out and the pool may not grow, so callers must expect
        // null here.
        Assert.Null(fixed1.GetFromPool());
        fixed1.PutToPool(a);
        Assert.False(a.ActiveSelf);
        // Returning an item switches it off and also puts it back under the container, wherever it
        // was in use.
        Assert.Same(container.Transform, a.Transform.Parent);

        // isPoolExpandable is left at its default, which lets this empty pool create an item on
        // each request.
        var grow = new PoolingManager(new PoolInfo { poolItem = template, container = container, basePoolSize = 0 });
        var b = grow.GetFromPool()!;
        var c = grow.GetFromPool()!;
        Assert.NotSame(b, c);
        Assert.True(b.ActiveSelf && c.ActiveSelf);
        Assert.Equal(-3000f, c.Transform.LocalPosition.X);
    }
}
