using System.Numerics;
using Raylib_cs;
using Shredline.Engine;
using Shredline.Engine.Looks;
using Shredline.Engine.Splines;
using Shredline.Game.Camera;
using Shredline.Game.Content;
using Shredline.Game.Quality;
using Shredline.Game.Track;
using Shredline.Platform;
using Shredline.Render;
using RColor = Raylib_cs.Color;

namespace Shredline.Host;

/// <summary>
/// Draws the world of the running game scene from the looks on its objects: the map's environment
/// (sky, ground, scenery), a road strip for every road look (built once where its object is laid),
/// the cars from their car looks, the models by their mesh recipe, and world labels over it all.
/// It only reads the scene and never asks a game manager anything.
/// </summary>
public sealed class SceneWorldRenderer : IDisposable
{
    /// <summary>Spacing of the centre-line samples a road strip is built from.</summary>
    public const float SampleStep = 2f;

    private readonly WorldPainter painter;
    private readonly Dictionary<RoadLook, (Vector3 At, RoadStrip Strip)> strips = new();
    private readonly List<RoadLook> stale = new();
    private readonly List<RoadLook> roads = new();
    private readonly Dictionary<CarStyle, CarModel> cars = new();
    private readonly Dictionary<CarLook, CarState> carStates = new();
    private readonly List<CarLook> looks = new();
    private readonly List<CarLook> goneLooks = new();
    private readonly List<ModelLook> models = new();
    private readonly Dictionary<ModelLook, ModelState> modelStates = new();
    private readonly List<ModelLook> goneModels = new();
    private readonly List<CameraLens> lenses = new();
    private readonly List<WorldLabelLook> labels = new();
    private readonly List<WorldSpriteLook> worldSprites = new();
    private readonly HashSet<string> unknownMeshes = new();
    private RoadSample[] samples = new RoadSample[128];
    private StuntModels? stuntModels;
    private SceneryMotionMeshes? motionMeshes;
    private readonly List<ParticleEmitterLook> emitters = new();
    private readonly Dictionary<ParticleEmitterLook, float> emitterDebt = new();
    private readonly List<ParticleEmitterLook> goneEmitters = new();
    private Particle[] particles = new Particle[512];
    private int particleCount;
    private float lastParticleTime = -1f;
    private uint particleSeed = 12345;

    /// <summary>A particle the window keeps: where it is, how it moves, when it dies, and how it looks.</summary>
    private struct Particle
    {
        public Vector3 Position, Velocity;
        public float Age, Lifetime, Size;
        public Shredline.Engine.Color Start, End;
    }
    private string mapName = "";
    private MapEnvironment? environment;

    /// <summary>What the renderer keeps per car body: its model and the wheels whose spin and steering it shows.</summary>
    private sealed class CarState(CarModel model, WheelController? wheel, WheelController? frontWheel)
    {
        public readonly CarModel Model = model;
        public readonly WheelController? Wheel = wheel;
        public readonly WheelController? FrontWheel = frontWheel;
    }

    /// <summary>What the renderer keeps per model: where it was last drawn and how far its rolling parts have turned.</summary>
    private sealed class ModelState(Vector3 at)
    {
        public Vector3 LastPosition = at;
        public float Roll;
    }

    public SceneWorldRenderer()
    {
        painter = new WorldPainter(MapLook.ForMap("Woods"));
        if (!painter.ShaderOk) Log.Warning("The world shader did not compile; drawing unlit.");
    }

    public RColor ClearColor => painter.ClearColor;

    /// <summary>Where a world point lands in the window, for labels drawn over the world.</summary>
    public bool Project(Vector3 world, out Vector2 window) => painter.Project(world, out window);

    /// <summary>The world labels seen in the last drawn frame, for the window to write over the world.</summary>
    public IReadOnlyList<WorldLabelLook> Labels => labels;

    /// <summary>The world sprites (emoji over the cars) seen in the last drawn frame, for the window to draw over the world.</summary>
    public IReadOnlyList<WorldSpriteLook> Sprites => worldSprites;

    public void Draw(Letterbox box, float timeSeconds)
    {
        UpdateMap();
        labels.Clear();
        worldSprites.Clear();
        if (!TryView(out var view)) return;
        bool sunShadows = DrawShadowCasters(view, box, timeSeconds);
        painter.Begin(view, box, timeSeconds);
        // Near to far, so that the depth test turns away what is hidden before it is shaded: the cars and
        // the shredder cover much of the road. The shadows blend over the road, so they come after it.
        DrawCars();
        DrawModels(timeSeconds);
        DrawRoads();
        if (!sunShadows) DrawShadows();
        DrawParticles(timeSeconds);
        painter.End();
        Look.Collect(labels);
        Look.Collect(worldSprites);
    }

    // ---- the sun's shadows at high quality ----

    private readonly ShadowSettings shadowSettings = ShadowSettings.Load();

    /// <summary>
    /// At high quality, draws what casts the sun's shadows (the cars, the models, the scenery) into the
    /// depth map before the frame, from a light box that follows the view; the cars' own round shadows
    /// are then left out. At low quality there is no pass at all.
    /// </summary>
    private bool DrawShadowCasters(in WorldView view, Letterbox box, float timeSeconds)
    {
        if (QualitySettings.Shadows != LightShadows.Soft || !painter.BeginShadows(view, box, shadowSettings)) return false;
        DrawCars();
        DrawModels(timeSeconds);
        DrawRoads();
        painter.EndShadows();
        return true;
    }

    private void UpdateMap()
    {
        if (!environment.IsAlive()) environment = EngineObject.FindFirstObjectByType<MapEnvironment>();
        string name = environment?.MapName is { Length: > 0 } n ? n : "Woods";
        if (name == mapName) return;
        mapName = name;
        painter.SetLook(MapLook.ForMap(name));
        ClearStrips();
    }

    /// <summary>The view of the first perspective camera lens in the scene.</summary>
    private bool TryView(out WorldView view)
    {
        view = default;
        Look.Collect(lenses);
        foreach (var lens in lenses)
        {
            if (lens.orthographic) continue;
            var cam = lens.Transform;
            var position = cam.Position;
            view = new WorldView(position, position + cam.Forward * 10f, lens.fieldOfView, lens.nearClipPlane, lens.farClipPlane);
            return true;
        }
        return false;
    }

    private void DrawRoads()
    {
        Look.Collect(roads);
        foreach (var pair in strips)
        {
            var road = pair.Key;
            bool laid = road.IsAlive() && road.IsActiveAndEnabled && road.Transform.Position == pair.Value.At;
            if (!laid) stale.Add(road);
        }
        foreach (var r in stale)
        {
            strips[r].Strip.Dispose();
            strips.Remove(r);
        }
        stale.Clear();
        nearFirst.Clear();
        foreach (var road in roads)
        {
            if (!road.Curve.IsAlive()) continue;
            if (!strips.TryGetValue(road, out var entry))
            {
                entry = (road.Transform.Position, BuildStrip(road.Curve));
                strips[road] = entry;
            }
            nearFirst.Add((painter.DistanceTo(entry.Strip), entry.Strip));
        }
        runUp ??= BuildRunUp();
        nearFirst.Add((painter.DistanceTo(runUp), runUp));
        nearFirst.Sort(NearerFirst);
        foreach (var (_, strip) in nearFirst) painter.DrawRoad(strip);
    }

    private readonly List<(float Distance, RoadStrip Strip)> nearFirst = new();

    /// <summary>How far the straight road behind the start reaches, so the steep race camera never looks past the world's edge.</summary>
    public const float RunUpLength = 80f;

    /// <summary>The straight stretch of road, ground and scenery behind the first tile (built once per map).</summary>
    private RoadStrip? runUp;

    private RoadStrip BuildRunUp()
    {
        int n = (int)(RunUpLength / SampleStep) + 1;
        if (samples.Length < n) samples = new RoadSample[n];
        for (int i = 0; i < n; i++)
        {
            var p = new Vector3(0f, 0f, -RunUpLength + i * SampleStep);
            samples[i] = new RoadSample(p, Vector3.UnitZ, p.Z);
        }
        return painter.BuildRoad(samples.AsSpan(0, n));
    }

    private static readonly Comparison<(float Distance, RoadStrip Strip)> NearerFirst = static (a, b) => a.Distance.CompareTo(b.Distance);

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

    private void DrawModels(float timeSeconds)
    {
        Look.Collect(models);
        foreach (var model in models)
        {
            var t = model.Transform;
            var p = t.Position;
            if (!modelStates.TryGetValue(model, out var state)) modelStates[model] = state = new ModelState(p);
            state.Roll += (p - state.LastPosition).Length() * model.RollPerUnit;
            state.LastPosition = p;
            var world = Matrix4x4.CreateScale(model.Scale) * t.LocalToWorldMatrix;
            switch (model.Mesh)
            {
                case "Shredder":
                    painter.DrawShredder(world, state.Roll + timeSeconds * 120f, timeSeconds);
                    break;
                case "DistanceLine":
                    if (!painter.Casting) DrawLine(p, ToRaylib(model.Tint));
                    break;
                default:
                    stuntModels ??= painter.BuildStuntModels();
                    if (stuntModels.TryGet(model.Mesh, out var mesh, out float reach))
                    {
                        painter.DrawModel(mesh, world, reach * model.Scale, ToRaylib(model.Tint));
                        break;
                    }
                    motionMeshes ??= new SceneryMotionMeshes();
                    if (motionMeshes.TryDraw(painter, model, world)) break;
                    if (unknownMeshes.Add(model.Mesh)) Log.Warning($"No mesh recipe named '{model.Mesh}' (on '{model.Name}'); it is not drawn.");
                    break;
            }
        }

        foreach (var model in modelStates.Keys)
            if (!model.IsAlive()) goneModels.Add(model);
        foreach (var model in goneModels) modelStates.Remove(model);
        goneModels.Clear();
    }

    /// <summary>
    /// The particle emitters: a burst asked for is thrown at once (and set back to 0), an emitting one
    /// throws at its rate; the particles fly on, slow down, fall a little and fade.
    /// </summary>
    private void DrawParticles(float timeSeconds)
    {
        float dt = lastParticleTime < 0f ? 0f : Math.Clamp(timeSeconds - lastParticleTime, 0f, 0.1f);
        lastParticleTime = timeSeconds;
        Look.Collect(emitters);
        foreach (var e in emitters)
        {
            if (e.Burst > 0)
            {
                Throw(e, e.Burst);
                e.Burst = 0;
            }
            if (!e.Emitting || e.Rate <= 0f) continue;
            emitterDebt.TryGetValue(e, out float debt);
            debt += e.Rate * dt;
            int n = (int)debt;
            emitterDebt[e] = debt - n;
            if (n > 0) Throw(e, n);
        }
        foreach (var e in emitterDebt.Keys)
            if (!e.IsAlive()) goneEmitters.Add(e);
        foreach (var e in goneEmitters) emitterDebt.Remove(e);
        goneEmitters.Clear();

        int kept = 0;
        for (int i = 0; i < particleCount; i++)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) continue;
            p.Velocity *= MathF.Max(0f, 1f - 1.8f * dt);
            p.Velocity.Y -= 4f * dt;
            p.Position += p.Velocity * dt;
            float k = p.Age / p.Lifetime;
            var c = Shredline.Engine.Color.Lerp(p.Start, p.End, k);
            painter.DrawParticle(p.Position, p.Size * (1f - 0.5f * k), ToRaylib(c));
            particles[kept++] = p;
        }
        particleCount = kept;
    }

    private void Throw(ParticleEmitterLook e, int count)
    {
        var t = e.Transform;
        var origin = t.Position;
        var dir = Vector3.Normalize(t.TransformDirection(e.Direction.LengthSquared() > 1e-6f ? e.Direction : Vector3.UnitY));
        float spread = Math.Clamp(e.Spread, 0f, 180f) * MathF.PI / 180f;
        for (int i = 0; i < count; i++)
        {
            if (particleCount == particles.Length) Array.Resize(ref particles, particles.Length * 2);
            var random = new Vector3(Next() * 2f - 1f, Next() * 2f - 1f, Next() * 2f - 1f);
            var d = Vector3.Normalize(dir + random * MathF.Sin(spread * 0.5f) * 2f + new Vector3(0f, 1e-4f, 0f));
            particles[particleCount++] = new Particle
            {
                Position = origin,
                Velocity = d * e.Speed * (0.5f + 0.5f * Next()),
                Lifetime = MathF.Max(0.05f, e.Lifetime * (0.6f + 0.4f * Next())),
                Size = e.Size * (0.7f + 0.6f * Next()),
                Start = e.StartColor,
                End = e.EndColor,
            };
        }
    }

    private float Next()
    {
        particleSeed = particleSeed * 1664525u + 1013904223u;
        return (particleSeed >> 8) * (1f / 16777216f);
    }

    private void DrawCars()
    {
        Look.Collect(looks);
        LeaveOutGarage(looks);
        foreach (var look in looks)
        {
            if (!carStates.TryGetValue(look, out var state)) carStates[look] = state = NewCarState(look);
            // The wheels turn themselves by the distance they travel (and stop when a car is caught);
            // the model shows their spin and the front wheels' steering.
            var wheel = state.Wheel;
            bool rolling = wheel is null || wheel.isRotating;
            float spin = rolling && wheel is not null ? wheel.currentRotation : 0f;
            float steer = rolling && state.FrontWheel is { } front && front.IsAlive()
                ? MathX.DeltaAngle(0f, front.Transform.LocalEulerAngles.Y) : 0f;
            painter.DrawCar(state.Model, look.Transform.LocalToWorldMatrix, spin, steer, shadow: false, look.BodyDissolve, look.WheelsDissolve);
        }

        foreach (var look in carStates.Keys)
            if (!look.IsAlive()) goneLooks.Add(look);
        foreach (var look in goneLooks) carStates.Remove(look);
        goneLooks.Clear();
    }

    /// <summary>The shadows of the cars drawn this frame, over the road drawn after them.</summary>
    private void DrawShadows()
    {
        foreach (var look in looks)
        {
            if (look.IsAlive() && carStates.TryGetValue(look, out var state))
                painter.DrawCarShadow(state.Model, look.Transform.LocalToWorldMatrix, look.BodyDissolve);
        }
    }

    private CarState NewCarState(CarLook look)
    {
        var style = CarStyle.Of(look);
        if (!cars.TryGetValue(style, out var model)) cars[style] = model = painter.BuildCar(style);
        WheelController? wheel = null, front = null;
        foreach (var w in look.GameObject.GetComponentsInChildren<WheelController>(includeInactive: true))
        {
            wheel ??= w;
            if (w.isFrontWheel && w.rotationTarget is not null) front ??= w;
        }
        return new CarState(model, wheel, front);
    }

    /// <summary>The garage's car stands on the garage camera's layer: the garage view draws it, the world does not.</summary>
    private static void LeaveOutGarage(List<CarLook> list)
    {
        int kept = 0;
        for (int i = 0; i < list.Count; i++)
            if (list[i].GameObject.Layer != GarageCameraServiceLocator.GarageLayer) list[kept++] = list[i];
        list.RemoveRange(kept, list.Count - kept);
    }

    /// <summary>A marker line across the road at a world point.</summary>
    private static void DrawLine(Vector3 at, RColor color)
    {
        var p = RenderSpace.ToRender(at);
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
        runUp?.Dispose();
        runUp = null;
    }

    public void Dispose()
    {
        stuntModels?.Dispose();
        motionMeshes?.Dispose();
        ClearStrips();
        foreach (var m in cars.Values) m.Dispose();
        cars.Clear();
        painter.Dispose();
    }
}
