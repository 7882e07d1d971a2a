using Shredline.Engine.Animation;
using Shredline.Game.Hosting;
using Shredline.Game.Shredder;
using Shredline.Game.Track;
using Shredline.Tests.Game;

namespace Shredline.Tests.Race;

public class ShreddingClipTests
{
    /// <summary>The shredding object with its clip player and "Car" child, alone in a scene.</summary>
    private static (GameHost Host, ShreddingAnimation Animation, ClipPlayer Player, Transform Car) Rig()
    {
        ShreddingAnimation animation = null!;
        ClipPlayer player = null!;
        Transform car = null!;
        var host = new GameHost();
        host.Scenes.Register("T", 0, _ =>
        {
            var go = new GameObject("ShreddingAnimation");
            player = go.AddComponent<ClipPlayer>();
            animation = go.AddComponent<ShreddingAnimation>();
            car = new GameObject("Car", go.Transform).Transform;
        });
        host.Boot(0);
        return (host, animation, player, car);
    }

    /// <summary>Tilt (degrees, nose up negative about x) and height of the "Car" child at t.</summary>
    private static (float Tilt, float Height) At(ClipPlayer player, Transform car, float t)
    {
        player.Sample(t);
        return (MathX.DeltaAngle(0f, car.LocalEulerAngles.X), car.LocalPosition.Y);
    }

    // Pivot heights 0 and 2 (the two ends the clip is fitted between), and the lowest and highest of our cars.
    [Theory]
    [InlineData(0f, -1.2f, 32.70f, 27.14f)]
    [InlineData(2f, 0.8f, 0f, 0f)]
    [InlineData(0.8f, -0.4f, 21.07f, 17.49f)]
    [InlineData(1.3f, 0.1f, 12.67f, 10.51f)]
    public void The_clip_lifts_and_tilts_a_car_by_the_height_of_its_pivot(float hight, float heightDiff, float peakTilt, float heldTilt)
    {
        var (host, animation, player, car) = Rig();
        using var _ = host;
        animation.SetupAnimation(heightDiff, hight);
        Assert.Same(animation.shreddingAnimClip, player.clip);

        Near((0f, heightDiff), At(player, car, 0f));
        Near((peakTilt, 0.774f), At(player, car, 0.9f));
        Near((heldTilt, 0.774f), At(player, car, 1.5166667f));
        Near((0f, 1.369f), At(player, car, 3.5666666f));
        Near((0f, 1.369f), At(player, car, 6.266667f));
        // Flat tangents: halfway between two keys in time is halfway in value.
        float midRise = (0.9f + 1.5166667f) / 2f;
        Near(((peakTilt + heldTilt) / 2f, 0.774f), At(player, car, midRise));
        Near((heldTilt / 2f, (0.774f + 1.369f) / 2f), At(player, car, (1.5166667f + 3.5666666f) / 2f));
        Near((peakTilt / 2f, (heightDiff + 0.774f) / 2f), At(player, car, 0.45f));
    }

    private static void Near((float Tilt, float Height) expected, (float Tilt, float Height) actual)
    {
        Assert.Equal(expected.Tilt, actual.Tilt, 0.01f);
        Assert.Equal(expected.Height, actual.Height, 0.001f);
    }
}

public class ShreddingSequenceTests
{
    /// <summary>A whole race played by autoplay until the shredder has caught a car.</summary>
    private static (GameFixture Game, ShredderController Shredder) UntilTheCatch()
    {
        var g = new GameFixture(seedStore: GameFixture.TutorialsPassed);
        var driver = new AutoplayDriver(g.Host, AutoplayStyle.Perfect);
        g.Frames(5);
        GameController.Instance!.StartGameplay();
        while (StateManager.Instance!.ActualGameState == GameState.Race && g.Host.Clock.GameTime < 90)
        {
            driver.BeforeFrame();
            g.Frames(1);
        }
        driver.Release();
        Assert.Equal(GameState.CrashingCar, StateManager.Instance.ActualGameState);
        return (g, ShredderController.Instance!);
    }

    [Fact]
    public void The_caught_car_is_lined_up_by_its_pivot_lifted_shaken_and_dissolved()
    {
        var (g, shredder) = UntilTheCatch();
        using var _ = g;
        var caught = GameController.Instance!.EnemyCar!;
        var body = caught.CarParameters!;
        var controller = shredder.shreddingController!;
        var container = shredder.destroyingCarContainer!.Transform;
        Assert.Same(caught, controller.shreddedCar);
        Assert.True(shredder.shreddingAnimGO!.ActiveSelf);
        Assert.Equal(body.GetComponent<CarLook>()!.Body, shredder.destructionParticles!.color);
        Assert.Equal(body.mainCarTexture, shredder.destructionParticles.mainTexture);

        // Beside the container's centre, with its pivot at the container's height and depth once the body has settled.
        g.Seconds(3.2);
        var pivot = body.GetComponentInChildren<ShreddingPivot>()!;
        var p = container.InverseTransformPoint(pivot.Transform.Position);
        Assert.Equal(ShredderController.CaughtCarSideOffset, p.X, 2);
        Assert.Equal(0f, p.Y, 2);
        Assert.Equal(0f, p.Z, 2);

        // Shaking, and the paint mostly gone by the end of the clip; the last value written stays below 1.
        Assert.True(controller.isPlaying);
        Assert.True(controller.JoltCount > 3);
        float midway = body.carBodyMaterials[0].GradientOffset;
        Assert.InRange(midway, 0.05f, 0.9f);
        g.Seconds(3.3);
        Assert.Equal(ShreddingAnimation.RestHeight, container.LocalPosition.Y, 3);
        float end = body.carBodyMaterials[0].GradientOffset;
        Assert.True(end > 0.95f && end < 1f, $"the dissolve ended at {end}");
        Assert.Equal(body.carBodyMaterials[0].GradientOffset, body.wheelsFrontMaterials[0].GradientOffset);
        // The window draws the dissolve from the car's look.
        var look = body.GetComponent<CarLook>()!;
        Assert.Equal(end, look.BodyDissolve);
        Assert.Equal(end, look.WheelsDissolve);
        Assert.False(controller.isPlaying);
        // The player's car is untouched.
        Assert.Equal(0f, GameController.Instance.PlayerCar!.CarParameters!.carBodyMaterials[0].GradientOffset);
    }

    [Fact]
    public void Jolts_shrink_with_the_progress_and_a_stopped_shake_finishes_its_jolt()
    {
        var (g, shredder) = UntilTheCatch();
        using var _ = g;
        var shake = shredder.shreddingController!;
        shake.GameObject.GetComponent<ClipPlayer>()!.Stop();

        shake.shreddingProgress = 0.5f;
        for (int i = 0; i < 40; i++)
        {
            shake.Shake();
            var t = shake.LastJoltTarget;
            Assert.InRange(t.X, -3f, 0f);
            Assert.InRange(t.Y, -3f, 3f);
        }
        shake.shreddingProgress = 1f;
        shake.Shake();
        Assert.Equal(Vector3.Zero, shake.LastJoltTarget);

        shake.shreddingProgress = 0f;
        shake.Shake();
        shake.StopShake();
        int jolts = shake.JoltCount;
        g.Seconds(0.5);
        Assert.Equal(jolts, shake.JoltCount);
        Assert.Equal(shake.LastJoltTarget.X, MathX.DeltaAngle(0f, shake.Transform.LocalEulerAngles.X), 2);
    }
}
