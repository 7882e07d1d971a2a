/*
 * Checks how a wheel spins with distance and steers toward an aim point, by moving a car object by
 * hand and reading its child wheel's rotation. Scene builds the car, wheel and aim point and runs
 * one step, so each test moves the car from a settled start and then steps again to let the wheel
 * react.
 */
using Shredline.Game.Track;

namespace Shredline.Tests.Race;

public class WheelTests
{
    /// <summary>
    /// The objects are created inside RaceScene's callback and captured in outer variables, hence
    /// the null! starts. The caller owns the returned scene and must dispose it.
    /// </summary>
    private static (RaceScene s, Transform car, WheelController wheel, Transform aim) Scene(bool front, bool aimed)
    {
        Transform car = null!, aim = null!;
        WheelController wheel = null!;
        var s = new RaceScene(() =>
        {
            car = new GameObject("Car").Transform;
            var go = new GameObject("Wheel", car);
            go.Transform.LocalPosition = new Vector3(-1, 0.4f, 1.3f);
            wheel = go.AddComponent<WheelController>();
            wheel.isFrontWheel = front;
            aim = new GameObject("Aim").Transform;
            // The steering test moves the car 1 unit, which puts the wheel at x -1, z 2.3; the aim
            // is then 20 right and 20 ahead.
            aim.Position = new Vector3(-1 + 20, 0, 2.3f + 20); // 45 degrees ahead to the right of where the wheel will be
            if (aimed) wheel.rotationTarget = aim;
        });
        s.Step();
        return (s, car, wheel, aim);
    }

    [Fact]
    public void A_wheel_turns_a_degree_per_unit_travelled_within_one_turn_and_stops_dead_when_switched_off()
    {
        var (s, car, wheel, _) = Scene(front: false, aimed: false);
        using var _s = s;
        car.Position += new Vector3(0, 0, 90);
        s.Step();
        Assert.Equal(90f, wheel.currentRotation, 3);
        car.Position += new Vector3(0, 0, 310);
        s.Step();
        // 90 + 310 makes 400 degrees, kept within one turn as 40.
        Assert.Equal(40f, wheel.currentRotation, 2);
        Assert.True(MathX.Angle(MathX.Euler(40f, 0, 0), wheel.Transform.LocalRotation) < 0.1f);

        wheel.EnableRotation(false);
        car.Position += new Vector3(0, 0, 10);
        s.Step();
        // Switching off also clears the 40 degrees already turned, and the 10 units travelled
        // since add nothing.
        Assert.Equal(Quaternion.Identity, wheel.Transform.LocalRotation);
    }

    [Theory]
    [InlineData(true, true, 45f)]
    [InlineData(true, false, 0f)]
    [InlineData(false, true, 0f)]
    public void Only_an_aimed_front_wheel_steers_toward_its_aim_point(bool front, bool aimed, float yaw)
    {
        var (s, car, wheel, _) = Scene(front, aimed);
        using var _s = s;
        car.Position += new Vector3(0, 0, 1);
        s.Step();
        Vector3 forward = wheel.Transform.Forward;
        float seen = MathF.Atan2(forward.X, forward.Z) * MathX.Rad2Deg;
        Assert.Equal(yaw, seen, 0);
    }
}
