/*
 * Tests how track tiles are chained, pooled and taken back as the shredder advances, and which
 * ramp groups a tile switches on when it is laid. Two tests run the game through GameFixture, one
 * of them checking the chain after each frame of an autoplayed race. The other three build a small
 * RaceScene holding just the pieces they need. Those scenes fill captured locals while the
 * RaceScene constructor boots, so the locals may be read only once it has returned.
 */
using Shredline.Game.Content;
using Shredline.Game.Hosting;
using Shredline.Game.Shredder;
using Shredline.Game.Track;
using Shredline.Tests.Game;

namespace Shredline.Tests.Race;

public class TileStreamingTests
{
    [Fact]
    public void The_first_tile_lies_at_the_origin_and_the_first_step_of_the_race_appends_the_second()
    {
        using var g = new GameFixture();
        g.Frames(2);
        var tm = TilesManager.Instance!;
        var first = tm.FirstTile!;
        Assert.Single(tm.tiles);
        Assert.Equal(Vector3.Zero, first.Transform.Position);
        Assert.All(tm.tilesPool, t => Assert.False(t.GameObject.ActiveSelf));
        // One tile of the set is already in the chain, so the pool holds the rest.
        Assert.Equal(TileSet.SceneTiles.Length - 1, tm.tilesPool.Count);

        GameController.Instance!.StartGameplay();
        g.Frames(2); // the first of these holds the race's first physics step
        Assert.Equal(2, tm.tiles.Count);
        Assert.Same(tm.LastTile, first.nextTile);
        // Tiles join end to end: lastPoint is compared as a world position with the origin of the
        // tile that follows.
        Assert.Equal(first.lastPoint, tm.LastTile!.Transform.Position);
        Assert.True(tm.LastTile.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(AutoplayStyle.None, 0)]    // the opponent left alone runs furthest ahead of the shredder
    [InlineData(AutoplayStyle.Good, 2)]    // a long race at top speeds: good shifting against a stronger opponent, a close contest
    public void Through_a_whole_race_the_chain_stays_linked_ahead_of_the_shredder_and_is_recycled_only_behind_it(AutoplayStyle style, int opponent)
    {
        using var g = new GameFixture(seedStore: st =>
        {
            st.SetInt("CurrentEnemyCarIndex", opponent);
            st.SetInt("LastEnemyCarIndex", opponent);
        });
        // Starting at -1 lets the first frame of shredding pass with whatever count it has; each
        // later one is compared with the frame before.
        int recycled = 0, laidWhileShredding = -1;
        Tile? lastHead = null;
        int total = TileSet.SceneTiles.Length;
        void Watch()
        {
            var tm = TilesManager.Instance;
            var shredder = ShredderController.Instance;
            var state = StateManager.Instance?.ActualGameState;
            if (tm is null || shredder is null || !GameController.isInGameplay) return;
            float z = shredder.Transform.Position.Z;
            // Tiles only move between chain and pool, so the two counts always add up to the whole
            // set. A tile lost, or held in both, would break the sum.
            Assert.Equal(total, tm.tiles.Count + tm.tilesPool.Count);
            Tile? previous = null;
            foreach (var t in tm.tiles)
            {
                Assert.True(t.GameObject.ActiveSelf);
                // The head has no predecessor; from the second tile on, the link and the joint are
                // both checked, with a small tolerance for float rounding.
                if (previous is not null)
                {
                    Assert.Same(t, previous.nextTile);
                    Assert.True(Vector3.Distance(previous.lastPoint, t.Transform.Position) < 1e-3f);
                }
                previous = t;
            }
            // A changed head means the old one was taken back. The null check keeps the first
            // watched frame from counting.
            if (lastHead is not null && tm.FirstTile != lastHead) recycled++;
            lastHead = tm.FirstTile;
            // After the loop, previous is the tail, so its link must be empty.
            Assert.Null(previous!.nextTile);
            Assert.All(tm.tilesPool, t => Assert.False(t.GameObject.ActiveSelf));
            Assert.True(previous.lastPoint.Z - z > TilesManager.AppendDistance);
            // Limited to the Race state, because the head may fall further behind while a car is
            // being shredded and recycling is halted.
            if (state == GameState.Race) Assert.True(z - tm.FirstTile!.lastPoint.Z <= TilesManager.RecycleDistance + 3f);
            if (state == GameState.CrashingCar)
            {
                Assert.True(tm.tiles.Count >= laidWhileShredding, "no tile is taken back while a car is shredded");
                laidWhileShredding = tm.tiles.Count;
            }
            // Neither car nor its wheels' aim point gets near the end of the chain.
            foreach (var car in new[] { GameController.Instance!.PlayerCar!, GameController.Instance.EnemyCar! })
                if (car.carCurveMove!.Enabled) Assert.True(previous.lastPoint.Z - car.wheelsCurveMove!.Transform.Position.Z > 50f);
        }

        var run = RaceRunner.Play(g.Host, style, 1, afterFrame: Watch);
        Assert.True(run.Succeeded, run.Error);
        if (style == AutoplayStyle.Good) Assert.True(recycled > 0, "tiles behind the shredder were taken back");
    }

    /// <summary>
    /// The digits name the sets allowed: level 4 allows none, 5 opens set 1, 10 still has only that
    /// one, and 11 adds set 2.
    /// </summary>
    [Theory]
    [InlineData(1, "")]
    [InlineData(4, "")]
    [InlineData(5, "1")]
    [InlineData(10, "1")]
    [InlineData(11, "12")]
    [InlineData(21, "123")]
    [InlineData(31, "1234")]
    public void Each_lay_switches_on_one_group_of_the_sets_the_race_number_allows(int completedLevel, string sets)
    {
        TileRampsController ramps = null!;
        using var s = new RaceScene(() =>
        {
            new GameObject("GameController").AddComponent<GameController>();
            ramps = new GameObject("Tile").AddComponent<TileRampsController>();
            ramps.Set1 = Groups(ramps, 1);
            ramps.Set2 = Groups(ramps, 2);
            ramps.Set3 = Groups(ramps, 3);
            ramps.Set4 = Groups(ramps, 4);
        }, store: st => st.SetInt("CompletedLevel", completedLevel));

        var chosen = new HashSet<string>();
        // Many lays are needed to see each allowed group. With eight equally likely groups, the
        // chance of missing a given one would be (7/8)^300, practically nil.
        for (int i = 0; i < 300; i++)
        {
            ramps.SetRandomRampSet(false);
            var on = All(ramps).Where(go => go.ActiveSelf).Select(go => go.Name).ToList();
            // Zero is valid at levels that allow no set. More than one would mean the previous
            // lay's group was left on.
            Assert.True(on.Count <= 1);
            chosen.UnionWith(on);
        }
        // "12" becomes Set1a, Set1b, Set2a and Set2b; an empty string gives an empty set, so
        // nothing may have been switched on.
        var expected = sets.SelectMany(c => new[] { $"Set{c}a", $"Set{c}b" }).ToHashSet();
        Assert.Equal(expected.OrderBy(x => x), chosen.OrderBy(x => x));
    }

    [Fact]
    public void On_the_first_tile_the_ramps_of_its_first_200_units_stay_off_and_come_back_on_its_next_lay()
    {
        TileRampsController ramps = null!;
        TestRamp near = null!, far = null!;
        using var s = new RaceScene(() =>
        {
            new GameObject("GameController").AddComponent<GameController>();
            ramps = new GameObject("Tile").AddComponent<TileRampsController>();
            var group = new GameObject("Group", ramps.Transform);
            near = new GameObject("Near", group.Transform).AddComponent<TestRamp>();
            near.Transform.Position = new Vector3(0, 0, 150);
            far = new GameObject("Far", group.Transform).AddComponent<TestRamp>();
            far.Transform.Position = new Vector3(0, 0, 250);
            // Level 5 allows set 1 alone, and it has a single group, so the random choice is
            // certain to pick it.
            ramps.Set1 = new[] { group };
        }, store: st => st.SetInt("CompletedLevel", 5));

        ramps.SetRandomRampSet(true);
        Assert.True(ramps.wasFirstTile);
        Assert.False(near.GameObject.ActiveSelf);
        Assert.True(far.GameObject.ActiveSelf);

        ramps.SetRandomRampSet(false);
        Assert.False(ramps.wasFirstTile);
        // The ramp was switched off itself, so turning its group on is not enough: the lay must
        // also reactivate the ramp.
        Assert.True(near.GameObject.ActiveSelf);
        Assert.True(ramps.Set1[0].ActiveSelf);
    }

    [Fact]
    public void An_empty_pool_ends_the_chain_and_laying_resumes_once_a_tile_is_free_without_old_links()
    {
        TilesManager tm = null!;
        Transform shredder = null!;
        StateManager states = null!;
        using var s = new RaceScene(() =>
        {
            states = RaceScene.States();
            shredder = new GameObject("Shredder").AddComponent<ShredderController>().Transform;
            var go = new GameObject("TilesManager");
            tm = go.AddComponent<TilesManager>();
            // Two tiles of 100 units are the whole supply: A covers z 0 to 100 and B, once laid,
            // 100 to 200, which leaves the pool empty.
            TileSet.BuildTile(go.Transform, new TileDesign("A", new[] { Vector3.Zero, new Vector3(0, 0, 100) }), "A");
            TileSet.BuildTile(go.Transform, new TileDesign("B", new[] { Vector3.Zero, new Vector3(0, 0, 100) }), "B");
        });
        var a = tm.FirstTile!;
        // No GameController exists in this scene, so the test sets the state and the gameplay flag
        // by hand.
        states.ActualGameState = GameState.Race;
        GameController.isInGameplay = true;

        s.Step();
        var b = tm.LastTile!;
        Assert.NotSame(a, b);
        Assert.Same(b, a.nextTile);
        Assert.Empty(tm.tilesPool);

        // A ends at 100, only 80 behind, so it cannot be freed yet, although B's end is just 20
        // ahead.
        shredder.Position = new Vector3(0, 0, 180); // near B's start, nothing free: the chain ends at B
        s.Step();
        Assert.Equal(2, tm.tiles.Count);
        Assert.Null(b.nextTile);

        shredder.Position = new Vector3(0, 0, 201); // A is left more than 100 behind and comes free
        s.Step();
        Assert.Same(b, tm.FirstTile);
        // A second step gives the manager time to lay the freed tile again behind B.
        s.Step();
        Assert.Same(a, tm.LastTile);
        Assert.Same(a, b.nextTile);
        Assert.Equal(new Vector3(0, 0, 200), a.Transform.Position);
        Assert.Null(a.nextTile); // not the stale link back to B
    }

    /// <summary>
    /// The names must match the ones the level test builds from its digits.
    /// </summary>
    private static GameObject[] Groups(TileRampsController ramps, int set)
    {
        var a = new GameObject($"Set{set}a", ramps.Transform);
        var b = new GameObject($"Set{set}b", ramps.Transform);
        return new[] { a, b };
    }

    private static IEnumerable<GameObject> All(TileRampsController r) => r.Set1.Concat(r.Set2).Concat(r.Set3).Concat(r.Set4);
}
