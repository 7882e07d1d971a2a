using System.Numerics;
using Raylib_cs;
using Shredline.Game.Content;
using Shredline.Host;
using Shredline.Platform;

namespace Shredline.Render;

/// <summary>
/// The preview of every map, rendered once by our own world painter when the window opens: the map's
/// sky, ground, road and scenery seen from behind a car, as the race shows them. Each picture is
/// registered under the map's preview name (<see cref="SpriteNames.MapPreview"/>), so the results'
/// next-level view and any map choice show the map as it really looks. Needs an open window.
/// </summary>
public sealed class MapThumbnails : IDisposable
{
    public const int Width = 512, Height = 384;

    /// <summary>How far the rendered stretch of road runs ahead of the camera.</summary>
    public const float RoadLength = 420f;

    private readonly List<RenderTexture2D> textures = new();
    private readonly RenderedSprites into;
    private readonly List<string> names = new();
    private bool disposed;

    public MapThumbnails(RenderedSprites into)
    {
        this.into = into;
        var maps = GameContent.Maps.All;
        if (maps.Count == 0) return;
        using var painter = new WorldPainter(MapLook.From(maps[0]));
        var samples = StraightRoad();
        var box = new Letterbox(Width, Height, Width, Height);
        var view = new WorldView(new Vector3(2.2f, 6.5f, -9f), new Vector3(-0.6f, 1.4f, 30f), 55f, 0.3f, 600f);
        var car = FirstCar();
        CarModel? model = car is null ? null : painter.BuildCar(car);
        try
        {
            foreach (var map in maps)
            {
                painter.SetLook(MapLook.From(map));
                using var strip = painter.BuildRoad(samples);
                var target = Raylib.LoadRenderTexture(Width, Height);
                Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
                Raylib.BeginTextureMode(target);
                Raylib.ClearBackground(painter.ClearColor);
                painter.Begin(view, box, 0f, Height);
                painter.DrawRoad(strip);
                if (model is not null) painter.DrawCar(model, Matrix4x4.CreateTranslation(-1.6f, 0f, 6f), 0f);
                painter.End();
                Raylib.EndTextureMode();
                textures.Add(target);
                string name = SpriteNames.MapPreview(map.Name);
                names.Add(name);
                into.Register(name, target.Texture, flipped: true);
            }
        }
        finally
        {
            model?.Dispose();
        }
    }

    /// <summary>The names of the pictures made.</summary>
    public IReadOnlyList<string> Names => names;

    private static RoadSample[] StraightRoad()
    {
        int n = (int)(RoadLength / 2f) + 1;
        var samples = new RoadSample[n];
        for (int i = 0; i < n; i++)
        {
            float z = i * 2f;
            samples[i] = new RoadSample(new Vector3(0f, 0f, z), Vector3.UnitZ, z);
        }
        return samples;
    }

    /// <summary>The look of the first car of the car asset (the car a new player drives).</summary>
    private static CarStyle? FirstCar()
    {
        var cars = GameContent.Cars;
        if (cars.Count == 0) return null;
        var c = cars[0];
        return new CarStyle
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

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var name in names) into.Remove(name);
        foreach (var t in textures) Raylib.UnloadRenderTexture(t);
        textures.Clear();
    }
}
