using System.Numerics;
using Raylib_cs;
using Shredline.Engine;
using Shredline.Engine.Splines;
using Shredline.Game.Camera;
using Shredline.Game.Content;
using Shredline.Game.Core;
using Shredline.Game.Shredder;
using Shredline.Game.Track;
using Shredline.Platform;
using Shredline.Render;
using RColor = Raylib_cs.Color;

namespace Shredline.Host;

/// <summary>
/// Draws the world of the running game scene: the map's sky and ground, a road strip for every laid
/// tile (built once when the tile is laid), the cars from their looks, the shredder, and the distance
/// lines across the road. It only reads the scene.
/// </summary>
public sealed class SceneWorldRenderer : IDisposable
{
    /// <summary>Spacing of the centre-line samples a road strip is built from.</summary>
    public const float SampleStep = 2f;

    /// <summary>The machine is drawn at this scale: big enough to swallow a car, low enough to see the cars over it.</summary>
    public const float ShredderScale = 0.7f;

    private readonly WorldPainter painter;
    private readonly Dictionary<Tile, (Vector3 At, RoadStrip Strip)> strips = new();
    private readonly List<Tile> stale = new();
    private readonly Dictionary<CarStyle, CarModel> cars = new();
    private readonly Dictionary<CarLook, CarState> carStates = new();
    private readonly List<CarLook> looks = new();
    private readonly List<CarLook> goneLooks = new();
    private RoadSample[] samples = new RoadSample[128];
    private string mapName = "";
    private MapEnvironment? environment;
    private float shredderRoll;
    private Vector3 lastShredderPos;

    /// <summary>What the renderer keeps per car body: its model and the wheels whose spin and steering it shows.</summary>
    private sealed class CarState(CarModel model, WheelController? wheel, WheelController? frontWheel)
    {
        public readonly CarModel Model = model;
        public readonly WheelController? Wheel = wheel;
        public readonly WheelController? FrontWheel = frontWheel;
    }

    public SceneWorldRenderer()
    {
        painter = new WorldPainter(MapLook.ForMap("Woods"));
        if (!painter.ShaderOk) Log.Warning("The world shader did not compile; drawing unlit.");
    }

    public RColor ClearColor => painter.ClearColor;

    /// <summary>Where a world point lands in the window, for labels drawn over the world.</summary>
    public bool Project(Vector3 world, out Vector2 window) => painter.Project(world, out window);

    public void Draw(Letterbox box, float timeSeconds)
    {
        UpdateMap();
        if (!TryView(out var view)) return;
        painter.Begin(view, box, timeSeconds);
        DrawTiles();
        DrawDistanceLines();
        DrawShredder(timeSeconds);
        DrawCars();
        painter.End();
    }

    private void UpdateMap()
    {
        if (!environment.IsAlive()) environment = EngineObject.FindFirstObjectByType<MapEnvironment>();
        var env = environment;
        string name = env?.MapName ?? Levels.Instance?.CurrentLevelName ?? "Woods";
        if (name == mapName) return;
        mapName = name;
        painter.SetLook(MapLook.ForMap(name));
        ClearStrips();
    }

    private static bool TryView(out WorldView view)
    {
        view = default;
        var container = MainCameraComponentsContainer.Instance;
        var cam = container?.mainCamera ?? CameraFollow.Instance?.Transform;
        if (cam is null || cam.IsDestroyed) return false;
        var lens = container?.camera;
        var position = cam.Position;
        view = new WorldView(position, position + cam.Forward * 10f, lens?.fieldOfView ?? 55f, lens?.nearClipPlane ?? 0.3f, lens?.farClipPlane ?? 600f);
        return true;
    }

    private void DrawTiles()
    {
        var manager = TilesManager.Instance;
        if (manager is null) return;
        foreach (var pair in strips)
        {
            bool laid = pair.Key.IsAlive() && pair.Key.GameObject.ActiveInHierarchy && pair.Key.Transform.Position == pair.Value.At;
            if (!laid) stale.Add(pair.Key);
        }
        foreach (var t in stale)
        {
            strips[t].Strip.Dispose();
            strips.Remove(t);
        }
        stale.Clear();
        foreach (var tile in manager.tiles)
        {
            if (!tile.IsAlive() || !tile.curve.IsAlive()) continue;
            if (!strips.TryGetValue(tile, out var entry))
            {
                entry = (tile.Transform.Position, BuildStrip(tile.curve));
                strips[tile] = entry;
            }
            painter.DrawRoad(entry.Strip);
        }
    }

    private RoadStrip BuildStrip(Spline curve)
    {
        float length = curve.Length;
        int n = Math.Max(2, (int)MathF.Ceiling(length / SampleStep) + 1);
        if (samples.Length < n) samples = new RoadSample[n];
        for (int i = 0; i < n; i++)
        {
            float d = Math.Min(length, i * SampleStep);
            var p = curve.GetPosition(d);
            samples[i] = new RoadSample(p, curve.GetTangent(d), p.Z);
        }
        return painter.BuildRoad(samples.AsSpan(0, n));
    }

    private void DrawShredder(float timeSeconds)
    {
        var shredder = ShredderController.Instance;
        if (shredder is null) return;
        var t = shredder.Transform;
        var p = t.Position;
        shredderRoll += (p - lastShredderPos).Length() * 40f;
        lastShredderPos = p;
        painter.DrawShredder(Matrix4x4.CreateScale(ShredderScale) * t.LocalToWorldMatrix, shredderRoll + timeSeconds * 120f, timeSeconds);
    }

    private void DrawCars()
    {
        looks.Clear();
        var gc = GameController.Instance;
        AddLook(gc?.PlayerCar);
        AddLook(gc?.EnemyCar);
        var shredder = ShredderController.Instance;
        if (shredder?.destroyingCarContainer is { } container && container.IsAlive())
            container.GetComponentsInChildren(includeInactive: false, into: looks);

        foreach (var look in looks)
        {
            if (!look.IsAlive() || !look.GameObject.ActiveInHierarchy) continue;
            if (!carStates.TryGetValue(look, out var state)) carStates[look] = state = NewCarState(look);
            // The wheels turn themselves by the distance they travel (and stop when a car is caught);
            // the model shows their spin and the front wheels' steering.
            var wheel = state.Wheel;
            bool rolling = wheel is null || wheel.isRotating;
            float spin = rolling && wheel is not null ? wheel.currentRotation : 0f;
            float steer = rolling && state.FrontWheel is { } front && front.IsAlive()
                ? MathX.DeltaAngle(0f, front.Transform.LocalEulerAngles.Y) : 0f;
            painter.DrawCar(state.Model, look.Transform.LocalToWorldMatrix, spin, steer, shadow: true);
        }

        foreach (var look in carStates.Keys)
            if (!look.IsAlive()) goneLooks.Add(look);
        foreach (var look in goneLooks) carStates.Remove(look);
        goneLooks.Clear();
    }

    private CarState NewCarState(CarLook look)
    {
        var style = StyleOf(look);
        if (!cars.TryGetValue(style, out var model)) cars[style] = model = painter.BuildCar(style);
        WheelController? wheel = null, front = null;
        foreach (var w in look.GameObject.GetComponentsInChildren<WheelController>(includeInactive: true))
        {
            wheel ??= w;
            if (w.isFrontWheel && w.rotationTarget is not null) front ??= w;
        }
        return new CarState(model, wheel, front);
    }

    private void AddLook(CarController? car)
    {
        if (car is null || !car.IsAlive()) return;
        var look = car.GetComponentInChildren<CarLook>();
        if (look is not null) looks.Add(look);
    }

    private static CarStyle StyleOf(CarLook l) => new()
    {
        Body = ToRaylib(l.Body),
        Accent = ToRaylib(l.Accent),
        Glass = ToRaylib(l.Cabin),
        Tyre = ToRaylib(l.Tyre),
        Rim = ToRaylib(l.Rim),
        Length = l.Length,
        Width = l.Width,
        BodyHeight = l.BodyHeight,
        RideHeight = l.RideHeight,
        CabinLength = l.CabinLength,
        CabinHeight = l.CabinHeight,
        CabinOffset = l.CabinOffset,
        WheelRadius = l.WheelRadius,
        WheelWidth = l.WheelWidth,
        WheelBase = l.WheelBase,
        Spoiler = l.Spoiler,
        Stripes = l.Stripes,
    };

    private void DrawDistanceLines()
    {
        var distance = TotalDistanceManager.Instance;
        if (distance is null) return;
        DrawLine(distance.LastDistanceLine, RenderSpace.Rgb(0xFFFFFF, 200));
        DrawLine(distance.BestDistanceLine, RenderSpace.Rgb(0xFFC93C, 230));
        DrawLine(distance.LastAndBestDistanceLine, RenderSpace.Rgb(0xFFC93C, 230));
    }

    private static void DrawLine(GameObject? line, RColor color)
    {
        if (line is null || !line.IsAlive() || !line.ActiveInHierarchy) return;
        var p = RenderSpace.ToRender(line.Transform.Position);
        Raylib.DrawCube(new Vector3(p.X, p.Y + 0.06f, p.Z), 12f, 0.04f, 0.6f, color);
    }

    public static RColor ToRaylib(Shredline.Engine.Color c)
    {
        var b = (Math.Clamp((int)MathF.Round(c.R * 255f), 0, 255), Math.Clamp((int)MathF.Round(c.G * 255f), 0, 255),
            Math.Clamp((int)MathF.Round(c.B * 255f), 0, 255), Math.Clamp((int)MathF.Round(c.A * 255f), 0, 255));
        return new RColor((byte)b.Item1, (byte)b.Item2, (byte)b.Item3, (byte)b.Item4);
    }

    private void ClearStrips()
    {
        foreach (var e in strips.Values) e.Strip.Dispose();
        strips.Clear();
    }

    public void Dispose()
    {
        ClearStrips();
        foreach (var m in cars.Values) m.Dispose();
        cars.Clear();
        painter.Dispose();
    }
}
