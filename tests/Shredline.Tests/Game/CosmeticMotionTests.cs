/*
 * Tests the purely visual motions: spinning props, windmill rotors, scrolling textures and car
 * axles. Each test builds its objects on a bare GameHost, runs it in steps of 1/60 second and
 * compares the resulting transform or offset with the value expected from rate and time. Ranges
 * are used where the frame in which a motion starts affects the result.
 */
using Shredline.Engine.Looks;
using Shredline.Engine.Visibility;
using Shredline.Game.Track;
using Shredline.Tests.Stunts;

namespace Shredline.Tests.Game;

public sealed class CosmeticMotionTests
{
    /// <summary>
    /// W is the cosine of half the angle: for a quarter turn W is about 0.7071, acos gives 45
    /// degrees, and doubling gives 90. Abs is needed because q and -q are the same rotation, and
    /// the clamp keeps rounding above 1 from yielding NaN. The result is 0 to 180 and carries no
    /// direction.
    /// </summary>
    private static float TurnedDegrees(Transform t) =>
        2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Normalize(t.LocalRotation).W), 0f, 1f)) * 180f / MathF.PI;

    [Fact]
    public void A_prop_turns_only_while_it_is_in_view()
    {
        using var host = new GameHost();
        var view = new TestView(Vector3.Zero, -Vector3.UnitZ); // looking away from the prop
        host.Visibility.Source = view;
        var fan = new GameObject("Fan");
        fan.Transform.Position = new Vector3(0f, 0f, 40f);
        fan.AddComponent<RendererBounds>().Size = new Vector3(4f, 4f, 1f);
        var rotate = fan.AddComponent<RotateMe>();
        rotate.rotateVector = new Vector3(0f, 0f, -90f);

        host.RunFor(2, 1 / 60.0);
        Assert.False(rotate.isPlaying);
        Assert.Equal(Quaternion.Identity, fan.Transform.LocalRotation);

        view.Look = Vector3.UnitZ; // in view: 90 degrees a second
        host.RunFor(1, 1 / 60.0);
        Assert.True(rotate.isPlaying);
        // One second at 90 degrees a second; the lower bound leaves room for the frames that pass
        // before the prop is noticed in view.
        Assert.InRange(TurnedDegrees(fan.Transform), 80f, 92f);

        view.Look = -Vector3.UnitZ; // out of view again: it stays as it was
        // The short run lets the component notice that it is out of view. Recording the rotation
        // earlier could catch a last turning frame.
        host.RunFor(0.1, 1 / 60.0);
        var held = fan.Transform.LocalRotation;
        host.RunFor(2, 1 / 60.0);
        Assert.False(rotate.Enabled);
        Assert.Equal(held, fan.Transform.LocalRotation);
    }

    [Theory]
    [InlineData(0f, 0.5f)]
    [InlineData(0.5f, 1.25f)]
    [InlineData(0.999f, 1.9985f)]
    public void A_windmill_turns_its_first_child_at_a_rate_drawn_from_its_own_number(float draw, float expectedSpeed)
    {
        using var host = new GameHost();
        // A twin generator with the same seed shows what the game's next number would be if
        // nothing had drawn from it.
        var untouched = new RandomService(host.Random.Seed);
        var mill = new GameObject("Windmill");
        var rotor = new GameObject("Rotor", mill.Transform);
        var always = mill.AddComponent<RotateAlways>();
        always.speedDraw = draw;
        host.RunFor(0.5, 1 / 60.0);
        Assert.Same(rotor.Transform, always.wings);
        // The draw from 0 to 1 maps to a speed of 0.5 + 1.5 * draw: 0.5 gives 1.25 and 0.999 gives
        // 1.9985.
        Assert.Equal(expectedSpeed, always.speed, 4);
        // The look spent nothing of the game's random draws: the races come out the same with it.
        Assert.Equal(untouched.NextUInt(), host.Random.NextUInt());
        float expected = always.speed * always.baseRotationSpeed * 0.5f;
        // Dividing the rate by 30 equals two frames of 1/60 second, so the rotor may lag by up to
        // two frames but hardly run ahead.
        Assert.InRange(TurnedDegrees(rotor.Transform), expected - always.speed * always.baseRotationSpeed / 30f, expected + 0.5f);
        Assert.Equal(Quaternion.Identity, mill.Transform.LocalRotation);
    }

    [Fact]
    public void A_scrolling_texture_wraps_within_one_unit_keeping_its_direction()
    {
        using var host = new GameHost();
        var cloth = new GameObject("Cloth");
        var look = cloth.AddComponent<ModelLook>();
        var road = cloth.AddComponent<OffsetTexture>();
        road.offsetVector = new Vector2(0.5f, -0.75f);
        host.RunFor(3, 1 / 60.0);
        Assert.True(road.isPlaying);
        Assert.InRange(road.offset.X, 0.45f, 0.51f);   // 1.5 wraps to 0.5
        Assert.InRange(road.offset.Y, -0.26f, -0.2f);  // -2.25 wraps to -0.25
        // The component was given no material; it found the ModelLook on its own object.
        Assert.Same(look, road.mat);
        Assert.Equal(road.offset, look.TextureOffset);
        road.Stop();
        var stopped = road.offset;
        host.RunFor(1, 1 / 60.0);
        Assert.Equal(stopped, road.offset);
    }

    [Fact]
    public void An_axle_sits_between_its_wheels_and_tilts_with_their_height_difference()
    {
        using var host = new GameHost();
        var car = new GameObject("Car");
        var left = new GameObject("Left", car.Transform);
        left.Transform.LocalPosition = new Vector3(-1f, 0f, 0f);
        var right = new GameObject("Right", car.Transform);
        right.Transform.LocalPosition = new Vector3(1f, 2f, 0f);
        var axle = new GameObject("Axle", car.Transform).AddComponent<WheelAxisRotator>();
        axle.wheelLeftCenter = left.Transform;
        axle.wheelRightCenter = right.Transform;
        // Matches the wheels' gap along x, from -1 to 1, and serves as the horizontal side of the
        // tilt angle.
        axle.wheelDistance = 2f;
        host.RunFor(0.1, 1 / 60.0);
        // The midpoint of (-1, 0, 0) and (1, 2, 0).
        Assert.Equal(new Vector3(0f, 1f, 0f), axle.Transform.Position);
        // atan2(2, 2) = 45 degrees about z: the axle's x axis points up the slope
        var x = Vector3.Transform(Vector3.UnitX, axle.Transform.LocalRotation);
        Assert.Equal(MathF.Sqrt(0.5f), x.X, 4);
        Assert.Equal(MathF.Sqrt(0.5f), x.Y, 4);
    }
}
