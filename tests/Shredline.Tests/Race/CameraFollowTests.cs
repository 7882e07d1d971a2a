/*
 * Checks how the camera eases toward its shot in fixed steps, first with a bare target, then with
 * nothing to follow, and finally in the full game scene. The first two build their objects in the
 * RaceScene callback and step it, while the last runs frames until the player's car has its body.
 */
using Shredline.Game.Camera;
using Shredline.Game.Content;
using Shredline.Tests.Game;

namespace Shredline.Tests.Race;

public class CameraFollowTests
{
    [Fact]
    public void Each_step_closes_2_percent_of_the_way_to_the_new_shot_and_turns_toward_the_point_3_units_right()
    {
        CameraFollow camera = null!;
        Transform target = null!;
        using var s = new RaceScene(() =>
        {
            target = new GameObject("Target").Transform;
            camera = RaceScene.Camera(new Vector3(3, 5, -12), new Vector3(0, 5, -12));
            camera.targetToFollow = target;
        });
        // On the shot (the point is the target + (3, 0, 0)); now the offset changes.
        camera.offset = new Vector3(0, 5, -22);
        // The shot moves from z = -12 to z = -22, so one step covers 0.02 * 10 = 0.2 and ends at
        // -12.2.
        s.Step();
        Engine.SplineFixtures.Near(new Vector3(3, 5, -12.2f), camera.Transform.Position, 1e-4f);

        // After 600 more steps 10 * 0.98^601, about 0.00005 units, is left, well inside the
        // tolerance.
        s.Step(600);
        Engine.SplineFixtures.Near(new Vector3(3, 5, -22), camera.Transform.Position, 0.01f);
        Vector3 toPoint = Vector3.Normalize(new Vector3(3, 0, 0) - camera.Transform.Position);
        Assert.True(Vector3.Dot(toPoint, camera.Transform.Forward) > 0.9999f);
    }

    [Fact]
    public void With_nothing_to_follow_and_no_players_car_the_camera_stays_put()
    {
        CameraFollow camera = null!;
        // The offset is set but there is no target, so it must not pull the camera toward the
        // origin.
        using var s = new RaceScene(() => camera = RaceScene.Camera(new Vector3(1, 2, 3), new Vector3(0, 5, -12)));
        var rotation = camera.Transform.Rotation;
        s.Step(20);
        Assert.Equal(new Vector3(1, 2, 3), camera.Transform.Position);
        Assert.Equal(rotation, camera.Transform.Rotation);
    }

    [Fact]
    public void In_the_game_scene_the_race_shot_looks_ahead_of_the_players_car_once_its_body_is_built()
    {
        using var g = new GameFixture();
        g.Frames(3);
        var camera = CameraFollow.Instance!;
        var car = GameController.Instance!.PlayerCar!;
        Assert.NotNull(car.CarParameters);
        Assert.True(camera.targetAtWhichWeLook.IsAlive(), "the look-ahead point outlives the car slot's rebuild");
        Engine.SplineFixtures.Near(car.Transform.TransformPoint(new Vector3(0, 0, GameScene.RaceCameraLookAhead)), camera.targetAtWhichWeLook!.Position, 1e-3f);
        Assert.Same(car.Transform, camera.targetToFollow);
    }
}
