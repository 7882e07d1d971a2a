using System.Numerics;
using Raylib_cs;
using Shredline.Engine;
using Shredline.Engine.Looks;
using Shredline.Game.Camera;
using Shredline.Game.Track;
using Shredline.Platform;
using Shredline.Render;
using RColor = Raylib_cs.Color;

namespace Shredline.Host;

/// <summary>
/// What the garage camera sees, painted every frame while it is on: the display discs and the cars on
/// its layer, lit like the garage's car pictures, on a clear background, into a picture that the
/// interface shows under the camera's picture name (the garage panel's image of the chosen car). The
/// picture is painted at twice the window's pixels and drawn down, which smooths its edges. Nothing is
/// painted while no garage camera is on.
/// </summary>
public sealed class GarageView : PaintedPictures
{
    /// <summary>The picture has this many pixels per window pixel along each side.</summary>
    public const int Supersample = 2;

    /// <summary>The longest side of the picture, in pixels.</summary>
    public const int MaxSide = 2048;

    private const int DiscSegments = 96;

    private readonly List<GarageCamera> cameras = new();
    private readonly List<DisplayDiscLook> discs = new();
    private readonly List<CarLook> carLooks = new();
    private readonly Dictionary<CarStyle, CarModel> models = new();
    private readonly Dictionary<CarLook, CarModel> modelOf = new();
    private readonly List<CarLook> gone = new();
    private readonly Dictionary<DiscShape, Mesh> discMeshes = new();
    private readonly Dictionary<DisplayDiscLook, Mesh> discMeshOf = new();
    private readonly List<DisplayDiscLook> goneDiscs = new();
    private readonly MeshBuilder builder = new();
    private readonly MapLook light;
    private WorldShader? shader;

    /// <summary>What the last picture showed: the camera, the size, and each drawn look with its transform.</summary>
    private readonly List<(Look Look, Matrix4x4 World)> shown = new(), showing = new();
    private Matrix4x4 shownCamera;
    private (int Width, int Height) shownSize;

    /// <summary>A turn smaller than this since the last picture (a fraction of a pixel at the rim) is not painted again.</summary>
    public const float RepaintDegrees = 0.25f;

    private static readonly float RepaintDot = MathF.Cos(RepaintDegrees * 0.5f * MathF.PI / 180f);

    /// <summary>The sizes and colours a disc mesh is built from.</summary>
    private readonly record struct DiscShape(float Radius, float Thickness, float RimWidth, Shredline.Engine.Color Face, Shredline.Engine.Color Rim, Shredline.Engine.Color Side);

    public GarageView(RenderedSprites into, string lightOfMap = "Woods") : base(into)
    {
        light = CarThumbnails.StudioLight(lightOfMap);
        // The interface shows nothing there until the first picture, rather than a plain plate.
        Into.Offer(GarageCamera.DefaultPictureName);
    }

    /// <summary>
    /// Paints the picture of the first garage camera that is on (call between frames, outside drawing),
    /// unless nothing in it has moved by more than <see cref="RepaintDegrees"/> since the last one.
    /// </summary>
    public void Paint(Letterbox box)
    {
        if (Disposed) return;
        Look.Collect(cameras);
        if (cameras.Count == 0) return;
        var camera = cameras[0];
        if (camera.pictureName.Length == 0) return;
        Into.Offer(camera.pictureName);
        int width = Side(box.CanvasToWindow(camera.pictureSize.X));
        int height = Side(box.CanvasToWindow(camera.pictureSize.Y));
        var t = camera.Transform;
        if (!Changed(camera, width, height)) return;

        shader ??= new WorldShader();
        var eye = t.Position;
        BeginPicture(camera.pictureName, width, height, new RColor(0, 0, 0, 0));
        var view = new Camera3D(RenderSpace.ToRender(eye), RenderSpace.ToRender(eye + t.Forward * 10f), RenderSpace.ToRender(t.Up), camera.fieldOfView, CameraProjection.Perspective);
        Raylib.BeginMode3D(view);
        // The camera's own clip planes, in place of raylib's defaults.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Raymath.MatrixPerspective(camera.fieldOfView * MathF.PI / 180f, width / (float)height, camera.nearClipPlane, camera.farClipPlane));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.EnableDepthTest();
        shader.SetEnvironment(light, eye);
        DrawDiscs(camera.cullingLayer);
        DrawCars(camera.cullingLayer);
        Raylib.EndMode3D();
        EndPicture(TextureFilter.Bilinear);
    }

    /// <summary>Whether the picture would differ from the last one painted; remembers what it will show.</summary>
    private bool Changed(GarageCamera camera, int width, int height)
    {
        showing.Clear();
        Look.Collect(discs);
        foreach (var d in discs)
            if (d.GameObject.Layer == camera.cullingLayer) showing.Add((d, d.Transform.LocalToWorldMatrix));
        Look.Collect(carLooks);
        foreach (var c in carLooks)
            if (c.GameObject.Layer == camera.cullingLayer) showing.Add((c, c.Transform.LocalToWorldMatrix));
        var cameraWorld = camera.Transform.LocalToWorldMatrix;
        bool same = shownSize == (width, height) && cameraWorld == shownCamera && showing.Count == shown.Count && Rendered > 0;
        for (int i = 0; same && i < showing.Count; i++)
            same = ReferenceEquals(showing[i].Look, shown[i].Look) && Near(showing[i].World, shown[i].World);
        if (same) return false;
        shown.Clear();
        shown.AddRange(showing);
        shownCamera = cameraWorld;
        shownSize = (width, height);
        return true;
    }

    private static bool Near(in Matrix4x4 a, in Matrix4x4 b)
    {
        if (Vector3.DistanceSquared(a.Translation, b.Translation) > 1e-6f) return false;
        if (!Matrix4x4.Decompose(a, out _, out var ra, out _) || !Matrix4x4.Decompose(b, out _, out var rb, out _)) return false;
        return MathF.Abs(Quaternion.Dot(ra, rb)) >= RepaintDot;
    }

    private static int Side(float windowPixels) => Math.Clamp((int)MathF.Round(windowPixels * Supersample), 16, MaxSide);

    private void DrawDiscs(int layer)
    {
        foreach (var disc in discs)
        {
            if (disc.GameObject.Layer != layer) continue;
            if (!discMeshOf.TryGetValue(disc, out var mesh))
            {
                var shape = new DiscShape(disc.Radius, disc.Thickness, disc.RimWidth, disc.Face, disc.Rim, disc.Side);
                if (!discMeshes.TryGetValue(shape, out mesh)) discMeshes[shape] = mesh = BuildDisc(shape);
                discMeshOf[disc] = mesh;
            }
            shader!.Draw(mesh, disc.Transform.LocalToWorldMatrix, RColor.White);
        }

        // A new level brings a new disc.
        foreach (var disc in discMeshOf.Keys)
            if (!disc.IsAlive()) goneDiscs.Add(disc);
        foreach (var disc in goneDiscs) discMeshOf.Remove(disc);
        goneDiscs.Clear();
    }

    private void DrawCars(int layer)
    {
        foreach (var look in carLooks)
        {
            if (look.GameObject.Layer != layer) continue;
            // A car's look is read once: the disc gets a new body for every change of car or paint.
            if (!modelOf.TryGetValue(look, out var model))
            {
                var style = CarStyle.Of(look);
                if (!models.TryGetValue(style, out model)) models[style] = model = new CarModel(style, builder);
                modelOf[look] = model;
            }
            model.DrawStanding(shader!, look.Transform.LocalToWorldMatrix, light, shadowAlpha: 170, keepAlpha: true);
        }

        foreach (var look in modelOf.Keys)
            if (!look.IsAlive()) gone.Add(look);
        foreach (var look in gone) modelOf.Remove(look);
        gone.Clear();
    }

    /// <summary>
    /// The turntable, its top face on the origin: a dark face inside a bright rim, a faint groove
    /// half-way out, and a dark side under a bright band.
    /// </summary>
    private Mesh BuildDisc(DiscShape s)
    {
        var face = SceneWorldRenderer.ToRaylib(s.Face);
        var rim = SceneWorldRenderer.ToRaylib(s.Rim);
        var side = SceneWorldRenderer.ToRaylib(s.Side);
        float band = MathF.Min(0.08f, s.Thickness * 0.4f);
        float inner = MathF.Max(0.1f, s.Radius - s.RimWidth);
        builder.Clear();
        builder.Cylinder(new Vector3(0f, -s.Thickness, 0f), new Vector3(0f, -band, 0f), s.Radius, DiscSegments, side, side);
        builder.Cylinder(new Vector3(0f, -band, 0f), Vector3.Zero, s.Radius, DiscSegments, rim, rim);
        builder.Cylinder(new Vector3(0f, -band, 0f), new Vector3(0f, 0.012f, 0f), inner, DiscSegments, face, face);
        var groove = RenderSpace.Lerp(face, rim, 0.22f);
        builder.Cylinder(new Vector3(0f, -band, 0f), new Vector3(0f, 0.016f, 0f), inner * 0.62f, DiscSegments, groove, groove);
        builder.Cylinder(new Vector3(0f, -band, 0f), new Vector3(0f, 0.02f, 0f), inner * 0.62f - 0.05f, DiscSegments, face, face);
        return builder.Upload(light);
    }

    public override void Dispose()
    {
        if (Disposed) return;
        base.Dispose();
        foreach (var m in models.Values) m.Dispose();
        models.Clear();
        foreach (var m in discMeshes.Values) Raylib.UnloadMesh(m);
        discMeshes.Clear();
        shader?.Dispose();
    }
}
