/*
 * Checks the moving scenery from tile to wheel. The first test starts a game, switches the map on
 * the start screen, compares each tile's props with the spots that the content computes for it,
 * then drives a race and relates each wheel's rotation to the frames in which it was visible. The
 * second needs no game: it checks that the mesh names used by the rigs exist among the scenery
 * meshes.
 */
using Shredline.Engine.Physics;
using Shredline.Engine.Visibility;
using Shredline.Game.Content;
using Shredline.Game.Track;
using Shredline.Render;

namespace Shredline.Tests.Game;

/// <summary>The moving scenery: built on the tiles for the map in view, laid with them, and turning in a race only while seen.</summary>
public sealed class MotionSceneryTests
{
    /// <summary>
    /// The rotation of a wheel that has not turned; it is compared with the local rotation, so the
    /// placing of the prop above it doesn't matter.
    /// </summary>
    private static readonly Quaternion Still = Quaternion.Identity;

    [Fact]
    public void The_tiles_carry_the_moving_props_of_the_map_in_view_and_their_wheels_turn_only_while_seen()
    {
        using var g = new GameFixture(seedStore: GameFixture.TutorialsPassed);
        g.Seconds(1);
        var tiles = Object.FindObjectsByType<TileMotionProps>(includeInactive: true);
        Assert.Equal(TileSet.SceneTiles.Length, tiles.Count);
        Assert.All(tiles, t => Assert.Equal(SceneryKind.Woods, t.Shown));

        // A map chosen on the start screen (no reload of the game scene) brings its own props.
        Levels.Instance!.LoadLevel(2);
        g.Seconds(1);
        var spots = new List<MotionSpot>();
        foreach (var t in tiles)
        {
            Assert.Equal(SceneryKind.Dunes, t.Shown);
            var dunes = t.groups[(int)SceneryKind.Dunes]!;
            var woods = t.groups[(int)SceneryKind.Woods]!;
            Assert.Same(t.Transform, dunes.Transform.Parent);
            Assert.True(dunes.ActiveSelf);
            Assert.False(woods.ActiveSelf);
            // Where the tile's number and road put them, in the tile's own space; nothing a car could hit.
            GameContent.Scenery.Motion.Spots(SceneryKind.Dunes, t.tileNumber, t.road!.LastPoint.Z - t.road.Transform.Position.Z, spots);
            // Children are expected in the order of the spots, which is why the loop can pair them
            // by index. The Z positions need to agree to three decimals.
            Assert.Equal(spots.Count, dunes.Transform.ChildCount);
            for (int i = 0; i < spots.Count; i++)
            {
                var prop = dunes.Transform.GetChild(i);
                Assert.Equal(spots[i].Prop.ToString(), prop.GameObject.Name);
                Assert.Equal(spots[i].Position.Z, prop.LocalPosition.Z, 3);
            }
            Assert.Empty(dunes.GetComponentsInChildren<Collider>(includeInactive: true));
        }

        var wheels = new List<RotateMe>();
        foreach (var t in tiles) t.groups[(int)SceneryKind.Dunes]!.GetComponentsInChildren(includeInactive: true, wheels);
        Assert.NotEmpty(wheels);
        var framesSeen = new Dictionary<RotateMe, int>();
        GameController.Instance!.StartGameplay();
        for (int frame = 0; frame < 60 * 14; frame++)
        {
            g.Frames(1);
            // Visibility is read after the frame has run. A wheel gets an entry only once it has
            // been seen, so a missing key means never seen.
            foreach (var w in wheels)
                if (w.GetComponent<RendererBounds>()!.IsVisible) framesSeen[w] = framesSeen.GetValueOrDefault(w) + 1;
        }

        // These two checks keep the loop below from passing idly: the 840 frames must yield a
        // wheel seen for more than 30 of them and another never seen.
        Assert.Contains(framesSeen.Values, n => n > 30);
        Assert.Contains(wheels, w => !framesSeen.ContainsKey(w));
        foreach (var w in wheels)
        {
            // A count of exactly one is not judged, because the wheel may have come into view at
            // the end of that frame without having turned yet.
            if (!framesSeen.TryGetValue(w, out int n)) Assert.Equal(Still, w.Transform.LocalRotation);
            else if (n > 1) Assert.NotEqual(Still, w.Transform.LocalRotation);
        }
    }

    [Fact]
    public void Every_moving_prop_has_the_window_s_recipes_for_its_standing_and_its_moving_part()
    {
        var names = SceneryMotionMeshes.Names.ToHashSet();
        foreach (var prop in Enum.GetValues<MotionProp>())
        {
            var (body, moving) = MotionRigs.Meshes(prop);
            Assert.Contains(body, names);
            Assert.Contains(moving, names);
        }
    }
}
