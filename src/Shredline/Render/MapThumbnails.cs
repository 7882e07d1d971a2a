using System.Numerics;
using Raylib_cs;
using Shredline.Game.Content;
using Shredline.Host;
using Shredline.Platform;

namespace Shredline.Render;

/// <summary>
/// The preview of every map, rendered by our own world painter: the map's sky, ground, road and
/// scenery seen from behind the first car, as a race shows them. Each map's picture is offered under
/// its preview name (<see cref="SpriteNames.MapPreview"/>) and rendered, once, before the frame after
/// an image first asks for it, so the window opens without waiting for them and the results'
/// next-level view shows the map as it really looks. Needs an open window.
/// </summary>
public sealed class MapThumbnails : PaintedPictures
{
    public const int Width = 512, Height = 384;

    /// <summary>How far the rendered stretch of road runs ahead of the camera.</summary>
    public const float RoadLength = 420f;

    private static readonly WorldView View = new(new Vector3(2.2f, 6.5f, -9f), new Vector3(-0.6f, 1.4f, 30f), 55f, 0.3f, 600f);

    private readonly Dictionary<string, MapInfo> maps = new(StringComparer.Ordinal);
    private readonly RoadSample[] samples = StraightRoad();
    private WorldPainter? painter;
    private CarModel? car;

    public MapThumbnails(RenderedSprites into) : base(into)
    {
        foreach (var map in GameContent.Maps.All)
        {
            string name = SpriteNames.MapPreview(map.Name);
            maps[name] = map;
            Offer(name);
        }
    }

    protected override void Paint(string name)
    {
        if (!maps.TryGetValue(name, out var map)) return;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        painter ??= new WorldPainter(MapLook.From(map));
        if (car is null && FirstCar() is { } style) car = painter.BuildCar(style);
        painter.SetLook(MapLook.From(map));
        using var strip = painter.BuildRoad(samples);
        BeginPicture(name, Width, Height, painter.ClearColor);
        painter.Begin(View, new Letterbox(Width, Height, Width, Height), 0f, Height);
        painter.DrawRoad(strip);
        if (car is not null) painter.DrawCar(car, Matrix4x4.CreateTranslation(-1.6f, 0f, 6f), 0f);
        painter.End();
        EndPicture(TextureFilter.Bilinear);
        Shredline.Engine.Log.Info($"Preview of {map.Name} rendered in {clock.Elapsed.TotalMilliseconds:F0} ms.");
    }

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
        return CarStyle.Of(cars[0]);
    }

    public override void Dispose()
    {
        if (Disposed) return;
        base.Dispose();
        car?.Dispose();
        painter?.Dispose();
    }
}
