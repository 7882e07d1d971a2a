using Shredline.Engine.Splines;
using Shredline.Game.Camera;
using Shredline.Game.Shredder;
using Shredline.Game.Track;
namespace Shredline.Tests.Race;

using CarSpeedData = Shredline.CarSpeedData.CarSpeedData;

/// <summary>A ramp stand-in: the tile's ramp controller finds it like the real jump trigger.</summary>
internal sealed class TestRamp : Component, IJumpRamp
{
}

/// <summary>
/// Small hand-built scenes for the track pieces, on a host of their own (no game scene). The scene
/// is built inside a registered scene, so creation steps run once everything is wired, as in the game.
/// Process-wide gear indices and flags are cleared on both ends.
/// </summary>
internal sealed class RaceScene : IDisposable
{
    public GameHost Host { get; }
    public ScriptedInput Input { get; } = new();

    public RaceScene(Action build, ulong seed = 1, Action<Shredline.Engine.Storage.KeyValueStore>? store = null)
    {
        var s = Shredline.Engine.Storage.KeyValueStore.InMemory();
        store?.Invoke(s);
        Host = new GameHost(new HostOptions { Seed = seed, Input = Input, Store = s });
        ClearProcessState();
        Host.Scenes.Register("Test", 0, _ => build());
        Host.Boot(0);
    }

    /// <summary>One physics step (a frame of exactly 0.02 s).</summary>
    public void Step(int n = 1)
    {
        for (int i = 0; i < n; i++) Host.Frame(0.02);
    }

    public void Seconds(double s) => Host.RunFor(s, 0.02);

    public double Now => Host.Clock.GameTime;

    public static void ClearProcessState()
    {
        CarSpeedData.ResetProcessState();
        GameController.isInGameplay = false;
        CarController.CanRPMMeterStart = false;
    }

    public void Dispose()
    {
        Host.Dispose();
        ClearProcessState();
    }

    public static StateManager States() => new GameObject("StateManager").AddComponent<StateManager>();

    /// <summary>A spline object through the points (world positions, the object at the origin).</summary>
    public static Spline Spline(string name, params Vector3[] points)
    {
        var s = new GameObject(name).AddComponent<Spline>();
        s.Path = BezierPath.FromPoints(points);
        return s;
    }

    public static Spline Straight(string name, float length) => Spline(name, Vector3.Zero, new Vector3(0, 0, length));

    /// <summary>A car object with a controller, a follower and a body (stunt pivot 1 unit up, four wheels).</summary>
    public static (CarController car, CurveMove move, CarParameters body) Car(string name, bool cpu, Spline? curve)
    {
        var go = new GameObject(name);
        var car = go.AddComponent<CarController>();
        car.isControlledByCPU = cpu;
        var move = go.AddComponent<CurveMove>();
        move.curve = curve;
        car.carCurveMove = move;
        var bodyGo = new GameObject("Body", go.Transform);
        var body = bodyGo.AddComponent<CarParameters>();
        body.dustParticles = new[] { new CarParticles("Dust") };
        var center = new GameObject("Center", bodyGo.Transform);
        center.Transform.LocalPosition = new Vector3(0, 1, 0);
        body.center = center.Transform;
        foreach (var (n, x, z) in new[] { ("FL", -1f, 1.3f), ("FR", 1f, 1.3f), ("RL", -1f, -1.3f), ("RR", 1f, -1.3f) })
        {
            var w = new GameObject(n, bodyGo.Transform);
            w.Transform.LocalPosition = new Vector3(x, 0.4f, z);
            w.AddComponent<WheelController>();
        }
        return (car, move, body);
    }

    /// <summary>A shredder with its follower, container and camera target, chasing the two car followers.</summary>
    public static ShredderController Shredder(CurveMove car1, CurveMove car2, Spline? curve = null)
    {
        var go = new GameObject("Shredder");
        var shredder = go.AddComponent<ShredderController>();
        var move = go.AddComponent<CurveMove>();
        move.curve = curve;
        shredder.shredderCurveMove = move;
        shredder.wheelsCurveMove = new GameObject("ShredderWheelsAim").AddComponent<CurveMove>();
        shredder.car1CurveMove = car1;
        shredder.car2CurveMove = car2;
        var container = new GameObject("DestroyingCarContainer", go.Transform);
        container.Transform.LocalPosition = new Vector3(0, 2, 2);
        shredder.destroyingCarContainer = container;
        shredder.shreddingCameraTarget = new GameObject("ShreddingCameraTarget", go.Transform).Transform;
        var anim = new GameObject("ShreddingAnimation", go.Transform);
        anim.SetActive(false);
        shredder.shreddingAnimGO = anim;
        return shredder;
    }

    public static CameraFollow Camera(Vector3 position, Vector3 offset, float strength = 1f)
    {
        var go = new GameObject("MainCamera");
        go.Transform.Position = position;
        var follow = go.AddComponent<CameraFollow>();
        follow.offset = offset;
        follow.lerpStrength = strength;
        return follow;
    }
}
