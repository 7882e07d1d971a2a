using Shredline.Game.Camera;
using Shredline.Game.Shredder;
using Shredline.Game.Track;

namespace Shredline.Tests.Race;

using CarSpeedData = Shredline.CarSpeedData.CarSpeedData;

public class ShredderTests
{
    private sealed class Chase : IDisposable
    {
        public RaceScene Scene = null!;
        public ShredderController Shredder = null!;
        public CurveMove Car1 = null!, Car2 = null!;
        public StateManager States = null!;
        public CameraFollow Camera = null!;

        public void Dispose() => Scene.Dispose();
    }

    /// <summary>
    /// The shredder at z = 10 chasing two cars standing d1 and d2 ahead of it (along z, same x), with the
    /// given follower speeds and gears; the chase is running in state Race.
    /// </summary>
    private static Chase Setup(float d1, float d2, float s1 = 30f, float s2 = 20f, int playerGear = 3, int enemyGear = 1, float shredderZ = 10f)
    {
        var c = new Chase();
        c.Scene = new RaceScene(() =>
        {
            c.States = RaceScene.States();
            new GameObject("GameController").AddComponent<GameController>();
            var (_, m1, _) = RaceScene.Car("Car", cpu: false, null);
            var (_, m2, _) = RaceScene.Car("EnemyCar", cpu: true, null);
            c.Car1 = m1;
            c.Car2 = m2;
            c.Shredder = RaceScene.Shredder(m1, m2);
            c.Camera = RaceScene.Camera(new Vector3(0, 5, -10), new Vector3(0, 5, -12));
        });
        c.Shredder.Transform.Position = new Vector3(0, 0, shredderZ);
        c.Car1.Transform.Position = new Vector3(0, 0, shredderZ + d1);
        c.Car2.Transform.Position = new Vector3(0, 0, shredderZ + d2);
        c.Car1.speed = s1;
        c.Car2.speed = s2;
        c.States.ActualGameState = GameState.Race;
        c.Shredder.carStarted = true;
        CarSpeedData.PlayerCurrentGearIndex = playerGear;
        CarSpeedData.EnemyCurrentGearIndex = enemyGear;
        return c;
    }

    [Theory]
    [InlineData(1, 1, false)]
    [InlineData(2, 3, false)]
    [InlineData(3, 1, true)]
    [InlineData(1, 4, true)]
    [InlineData(6, 6, true)]
    public void The_shredder_may_catch_once_the_player_reaches_gear_3_or_the_opponent_gear_4(int player, int enemy, bool can)
    {
        CarSpeedData.PlayerCurrentGearIndex = player;
        CarSpeedData.EnemyCurrentGearIndex = enemy;
        Assert.Equal(can, ShredderController.CanShredderAccelerate());
        CarSpeedData.ResetProcessState();
    }

    [Theory]
    // Before it may accelerate: the slower car's speed, however far.
    [InlineData(50f, 50f, 1, 1, 20f)]
    // One car 24.5 away, the other 10: the slower car's speed + 3.
    [InlineData(24.5f, 10f, 3, 1, 23f)]
    [InlineData(10f, 24.5f, 3, 1, 23f)]
    // Both exactly 24 away: the average.
    [InlineData(24f, 24f, 3, 1, 25f)]
    // The opponent in gear 5 adds 40 x the step.
    [InlineData(20f, 20f, 1, 5, 25.8f)]
    public void The_shredder_closes_on_the_slower_car(float d1, float d2, int playerGear, int enemyGear, float expected)
    {
        using var c = Setup(d1, d2, playerGear: playerGear, enemyGear: enemyGear);
        c.Scene.Step();
        Assert.Equal(expected, c.Shredder.shredderCurveMove!.speed, 3);
        Assert.Equal(expected, c.Shredder.wheelsCurveMove!.speed, 3);
        Assert.Equal(GameState.Race, c.States.ActualGameState);
    }

    [Theory]
    [InlineData(7f, 30f, 3, 10f, null)]
    [InlineData(6.99f, 30f, 3, 10f, CarType.Player)]
    [InlineData(30f, 6.99f, 3, 10f, CarType.Enemy)]
    [InlineData(6f, 6.5f, 3, 10f, CarType.Player)] // both within 7: the player is tested first
    [InlineData(6f, 6f, 1, 10f, null)]             // nobody can be caught in the low gears
    [InlineData(6f, 6f, 3, 0.1f, null)]            // nor before the shredder has left the start
    public void The_first_car_within_7_units_is_caught(float d1, float d2, int playerGear, float shredderZ, CarType? caught)
    {
        using var c = Setup(d1, d2, playerGear: playerGear, shredderZ: shredderZ);
        c.Scene.Step();
        Assert.Equal(caught, c.Shredder.caughtCar);
        Assert.Equal(caught is null ? GameState.Race : GameState.CrashingCar, c.States.ActualGameState);
    }

    [Theory]
    [InlineData(CarType.Player)]
    [InlineData(CarType.Enemy)]
    public void A_caught_car_rides_inside_the_shredder_its_wheels_stop_and_the_camera_turns_to_it(CarType who)
    {
        using var c = Setup(who == CarType.Player ? 5f : 30f, who == CarType.Enemy ? 5f : 30f);
        var caught = who == CarType.Player ? c.Car1 : c.Car2;
        c.Scene.Step();
        Assert.Equal(who, c.Shredder.caughtCar);
        Assert.False(caught.Enabled);
        Assert.Same(c.Shredder.destroyingCarContainer!.Transform, caught.Transform.Parent);
        Assert.Equal(who == CarType.Enemy ? 1.1f : -1.1f, caught.Transform.LocalPosition.X, 4);
        Assert.All(caught.GameObject.GetComponentsInChildren<WheelController>(), w => Assert.False(w.isRotating));

        var target = c.Shredder.shreddingCameraTarget;
        if (who == CarType.Player)
        {
            Assert.Same(target, c.Camera.targetAtWhichWeLook);
            Assert.Equal(ShredderController.LossShotOffset, c.Camera.offset);
        }
        else
        {
            Assert.Null(c.Camera.targetAtWhichWeLook);
            c.Scene.Seconds(0.52);
            Assert.Same(target, c.Camera.targetAtWhichWeLook);
            Assert.Equal(17f, c.Camera.offset.Length(), 3);
        }

        // It keeps its speed while shredding, whatever the cars do.
        float speed = c.Shredder.shredderCurveMove!.speed;
        c.Car1.speed = c.Car2.speed = 99f;
        c.Scene.Step(10);
        Assert.Equal(speed, c.Shredder.shredderCurveMove.speed);
    }

    [Fact]
    public void Before_its_start_and_for_a_second_after_it_the_shredder_stands_and_catches_nothing()
    {
        using var c = Setup(3f, 3f);
        c.Shredder.carStarted = false;
        c.Scene.Step(50);
        Assert.Equal(0f, c.Shredder.shredderCurveMove!.speed);
        c.Shredder.StartCar();
        c.Scene.Seconds(0.98);
        Assert.Null(c.Shredder.caughtCar);
        c.Scene.Step(3); // the chase runs from the frame the second is up, the catch in the step after
        Assert.Equal(CarType.Player, c.Shredder.caughtCar);
    }
}
