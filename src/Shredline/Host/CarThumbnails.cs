using System.Numerics;
using Raylib_cs;
using Shredline.Game.Content;
using Shredline.Render;

namespace Shredline.Host;

/// <summary>A texture the interface can show in place of a named sprite.</summary>
public interface IUiTextureSource
{
    bool TryGet(string name, out Texture2D texture);
}

/// <summary>
/// The garage's car pictures: every car of the car asset drawn once, at start-up, by the world's
/// own car models and shader into a texture of its own, seen from the front three-quarters on a soft
/// shadow, so that a card shows the car exactly as it looks on the road. Each picture answers to its
/// car's thumbnail name (<see cref="CarTemplates.ThumbnailName"/>). A painted car ("name@RRGGBB", the
/// garage's paints) is drawn the first time it is asked for, before the next frame (<see cref="RenderRequested"/>);
/// until then the car's own picture stands in. Needs an open window.
/// </summary>
public sealed class CarThumbnails : IUiTextureSource, IDisposable
{
    public const int Width = 512, Height = 256;

    /// <summary>At most this many painted pictures are kept (every car in every paint of the shipped lists fits; each is about 0.7 MB with its mipmaps).</summary>
    public const int MaxPainted = 48;

    private readonly Dictionary<string, RenderTexture2D> pictures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, CarTemplate> cars = new(StringComparer.Ordinal);
    private readonly HashSet<string> requested = new(StringComparer.Ordinal);
    private readonly List<string> pending = new();
    private readonly WorldShader shader;
    private readonly MeshBuilder builder = new();
    private readonly MapLook look;
    private int painted;

    public CarThumbnails(IReadOnlyList<CarTemplate> templates, string lightOfMap = "Woods")
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        look = MapLook.ForMap(lightOfMap) with { FogNear = 1000f, FogFar = 2000f };
        shader = new WorldShader();
        foreach (var car in templates)
        {
            string name = CarTemplates.ThumbnailName(car.Name);
            cars[name] = car;
            using var model = new CarModel(StyleOf(car), builder);
            pictures[name] = Render(model, shader, look);
        }
        Shredline.Engine.Log.Info($"{pictures.Count} car pictures drawn in {watch.Elapsed.TotalMilliseconds:F0} ms.");
    }

    public int Count => pictures.Count;

    public bool TryGet(string name, out Texture2D texture)
    {
        if (pictures.TryGetValue(name, out var rt))
        {
            texture = rt.Texture;
            return true;
        }
        int at = name.IndexOf('@');
        if (at > 0 && pictures.TryGetValue(name[..at], out var plain))
        {
            if (painted < MaxPainted && requested.Add(name)) pending.Add(name);
            texture = plain.Texture;
            return true;
        }
        texture = default;
        return false;
    }

    /// <summary>Draws the painted pictures asked for since the last call; call outside BeginDrawing.</summary>
    public void RenderRequested()
    {
        if (pending.Count == 0) return;
        foreach (string name in pending)
        {
            int at = name.IndexOf('@');
            if (!cars.TryGetValue(name[..at], out var car) || !Shredline.Engine.Color.TryParseHex("#" + name[(at + 1)..], out var body)) continue;
            using var model = new CarModel(StyleOf(car with { Body = body }), builder);
            pictures[name] = Render(model, shader, look);
            painted++;
        }
        pending.Clear();
    }

    public void Dispose()
    {
        foreach (var rt in pictures.Values) Raylib.UnloadRenderTexture(rt);
        pictures.Clear();
        shader.Dispose();
    }

    private static RenderTexture2D Render(CarModel car, WorldShader shader, in MapLook look)
    {
        var s = car.Style;
        var rt = Raylib.LoadRenderTexture(Width, Height);
        float size = MathF.Max(s.Length, 1f);
        float height = s.RideHeight + s.BodyHeight + s.CabinHeight;
        var target = new Vector3(0f, height * 0.42f, 0f);
        // Front right, a little above the roof, far enough for the whole car with a margin.
        var eye = target + Vector3.Normalize(new Vector3(0.78f, 0.36f, 0.92f)) * (size * 1.72f);

        Raylib.BeginTextureMode(rt);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        var camera = new Camera3D(RenderSpace.ToRender(eye), RenderSpace.ToRender(target), Vector3.UnitY, 30f, CameraProjection.Perspective);
        Raylib.BeginMode3D(camera);
        Rlgl.EnableDepthTest();
        shader.SetEnvironment(look, eye);

        var shadowWorld = Matrix4x4.CreateScale(1.05f) * Matrix4x4.CreateTranslation(0f, 0.02f, 0f);
        Rlgl.DisableDepthMask();
        shader.Draw(car.Shadow, shadowWorld, new Color(255, 255, 255, 200));
        Rlgl.EnableDepthMask();

        car.Body.Relight(Quaternion.Identity, look);
        car.Wheel.Relight(Quaternion.Identity, look);
        shader.Draw(car.Body.Mesh, Matrix4x4.Identity, Color.White);
        for (int i = 0; i < 4; i++)
        {
            // Wheels 0 and 2 are on the left: their model is turned round so the rim faces out.
            var wheel = (i & 1) == 0 ? Matrix4x4.CreateRotationY(MathF.PI) : Matrix4x4.Identity;
            wheel *= Matrix4x4.CreateTranslation(car.WheelOffsets[i]);
            shader.Draw(car.Wheel.Mesh, wheel, Color.White);
        }
        Raylib.EndMode3D();
        Raylib.EndTextureMode();

        Raylib.GenTextureMipmaps(ref rt.Texture);
        Raylib.SetTextureFilter(rt.Texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(rt.Texture, TextureWrap.Clamp);
        return rt;
    }

    private static CarStyle StyleOf(CarTemplate c) => new()
    {
        Body = SceneWorldRenderer.ToRaylib(c.Body),
        Accent = SceneWorldRenderer.ToRaylib(c.Accent),
        Glass = SceneWorldRenderer.ToRaylib(c.Cabin),
        Tyre = SceneWorldRenderer.ToRaylib(c.Tyre),
        Rim = SceneWorldRenderer.ToRaylib(c.Rim),
        Length = c.Length,
        Width = c.Width,
        BodyHeight = c.BodyHeight,
        RideHeight = c.RideHeight,
        CabinLength = c.CabinLength,
        CabinHeight = c.CabinHeight,
        CabinOffset = c.CabinOffset,
        WheelRadius = c.WheelRadius,
        WheelWidth = c.WheelWidth,
        WheelBase = c.WheelBase,
        Spoiler = c.Spoiler,
        Stripes = c.Stripes,
    };
}
