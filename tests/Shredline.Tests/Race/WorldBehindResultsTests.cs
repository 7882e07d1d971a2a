using Shredline.Engine.Looks;
using Shredline.Game.Camera;
using Shredline.Game.Hosting;
using Shredline.Game.Track;
using Shredline.Game.UI;
using Shredline.Tests.Game;

namespace Shredline.Tests.Race;

/// <summary>The road stays under everything the camera sees for as long as the results card is up.</summary>
public class WorldBehindResultsTests
{
    [Theory]
    [InlineData(AutoplayStyle.Perfect)]
    [InlineData(AutoplayStyle.Late)]
    public void A_minute_on_the_results_card_leaves_the_road_under_the_cars_and_the_camera(AutoplayStyle style)
    {
        using var g = new GameFixture();
        var run = RaceRunner.Play(g.Host, style, 1);
        Assert.True(run.Succeeded, run.Error);
        Assert.True(FinishLevelPanelController.Instance!.IsShown);

        for (int second = 0; second < 60; second++)
        {
            g.Seconds(1);
            var tm = TilesManager.Instance!;
            float start = tm.FirstTile!.Transform.Position.Z, end = tm.LastTile!.lastPoint.Z;
            // Everything drawn stands on the road: the car bodies and the machine.
            var drawn = new List<Look>();
            foreach (var look in Object.FindObjectsByType<CarLook>()) drawn.Add(look);
            foreach (var look in Object.FindObjectsByType<ModelLook>()) if (look.Mesh == "Shredder") drawn.Add(look);
            Assert.NotEmpty(drawn);
            var lens = MainCameraComponentsContainer.Instance!.mainCamera!;
            float cz = lens.Position.Z;
            foreach (var look in drawn)
            {
                float z = look.Transform.Position.Z;
                // The camera looks ahead and down: what lies far behind it is out of sight and needs no road.
                if (z < cz - TilesManager.RecycleDistance) continue;
                Assert.True(z > start && z < end - 40f, $"{look.Name} at z {z} after {second + 1} s, road from {start} to {end}");
            }
            Assert.True(cz > start && cz < end - 100f, $"camera at z {cz} after {second + 1} s, road from {start} to {end}");
            int roads = 0;
            foreach (var r in Object.FindObjectsByType<RoadLook>()) roads++;
            Assert.Equal(tm.tiles.Count, roads);
        }
        Assert.True(FinishLevelPanelController.Instance!.IsShown);
    }
}
