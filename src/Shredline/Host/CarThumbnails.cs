using System.Numerics;
using Raylib_cs;
using Shredline.Game.Content;
using Shredline.Game.Economy;
using Shredline.Render;

namespace Shredline.Host;

/// <summary>
/// The garage's car pictures, drawn by the world's own car models and shader into textures, seen
/// from the front three-quarters on a soft shadow, so that a card shows the car exactly as it looks
/// on the road. Every car is offered under its thumbnail name (<see cref="CarTemplates.ThumbnailName"/>),
/// and in every paint of the paints list under its painted name (<see cref="Paints.ThumbnailName"/>);
/// each is rendered once, between frames, after an image first asks for it. Needs an open window.
/// </summary>
public sealed class CarThumbnails : IDisposable
{
    public const int Width = 512, Height = 256;

    private readonly RenderedSprites into;
    private readonly Dictionary<string, CarTemplate> cars = new(StringComparer.Ordinal);
    private readonly List<RenderTexture2D> textures = new();
    private readonly Func<string, bool> isCar;
    private readonly MapLook look;
    private WorldShader? shader;
    private readonly MeshBuilder builder = new();
    private bool disposed;

    public CarThumbnails(RenderedSprites into, IReadOnlyList<CarTemplate> templates, IReadOnlyList<SkinTemplate> paints, string lightOfMap = "Woods")
    {
        this.into = into;
        isCar = cars.ContainsKey;
        look = MapLook.ForMap(lightOfMap) with { FogNear = 1000f, FogFar = 2000f };
        foreach (var car in templates)
        {
            string name = CarTemplates.ThumbnailName(car.Name);
            Offer(name, car);
            foreach (var paint in paints)
                if (paint.Body is { } body) Offer(Paints.ThumbnailName(name, body), car with { Body = body });
        }
    }

    /// <summary>How many pictures have been rendered.</summary>
    public int Rendered => textures.Count;

    /// <summary>Renders the car pictures images have asked for (call between frames, outside drawing).</summary>
    public void RenderWanted()
    {
        while (!disposed && into.TryTakeWanted(isCar, out string name))
        {
            if (cars.TryGetValue(name, out var car) && !into.Contains(name)) Render(name, car);
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var rt in textures) Raylib.UnloadRenderTexture(rt);
        textures.Clear();
        shader?.Dispose();
    }

    private void Offer(string name, CarTemplate car)
    {
        cars[name] = car;
        into.Offer(name);
    }

    private void Render(string name, CarTemplate template)
    {
        shader ??= new WorldShader();
        using var car = new CarModel(CarStyle.Of(template), builder);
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
        textures.Add(rt);
        into.Register(name, rt.Texture, flipped: true);
    }
}
