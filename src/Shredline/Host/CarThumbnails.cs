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
public sealed class CarThumbnails : PaintedPictures
{
    public const int Width = 512, Height = 256;

    private readonly Dictionary<string, CarTemplate> cars = new(StringComparer.Ordinal);
    private readonly MapLook look;
    private WorldShader? shader;
    private readonly MeshBuilder builder = new();

    public CarThumbnails(RenderedSprites into, IReadOnlyList<CarTemplate> templates, IReadOnlyList<SkinTemplate> paints, string lightOfMap = "Woods")
        : base(into)
    {
        look = StudioLight(lightOfMap);
        foreach (var car in templates)
        {
            string name = CarTemplates.ThumbnailName(car.Name);
            Offer(name, car);
            foreach (var paint in paints)
                if (paint.Body is { } body) Offer(Paints.ThumbnailName(name, body), car with { Body = body });
        }
    }

    /// <summary>A map's light without its fog, for cars shown close up.</summary>
    public static MapLook StudioLight(string map) => MapLook.ForMap(map) with { FogNear = 1000f, FogFar = 2000f };

    public override void Dispose()
    {
        if (Disposed) return;
        base.Dispose();
        shader?.Dispose();
    }

    private void Offer(string name, CarTemplate car)
    {
        cars[name] = car;
        Offer(name);
    }

    protected override void Paint(string name)
    {
        if (!cars.TryGetValue(name, out var template)) return;
        shader ??= new WorldShader();
        using var car = new CarModel(CarStyle.Of(template), builder);
        var s = car.Style;
        float size = MathF.Max(s.Length, 1f);
        float height = s.RideHeight + s.BodyHeight + s.CabinHeight;
        var target = new Vector3(0f, height * 0.42f, 0f);
        // Front right, a little above the roof, far enough for the whole car with a margin.
        var eye = target + Vector3.Normalize(new Vector3(0.78f, 0.36f, 0.92f)) * (size * 1.72f);

        BeginPicture(name, Width, Height, new Color(0, 0, 0, 0));
        var camera = new Camera3D(RenderSpace.ToRender(eye), RenderSpace.ToRender(target), Vector3.UnitY, 30f, CameraProjection.Perspective);
        Raylib.BeginMode3D(camera);
        Rlgl.EnableDepthTest();
        shader.SetEnvironment(look, eye);
        car.DrawStanding(shader, Matrix4x4.Identity, look, shadowAlpha: 200);
        Raylib.EndMode3D();
        EndPicture(TextureFilter.Trilinear, mipmaps: true);
    }
}
