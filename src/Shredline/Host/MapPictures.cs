using System.Numerics;
using Raylib_cs;
using Shredline.Game.Content;
using Shredline.Platform;
using Shredline.Render;

namespace Shredline.Host;

/// <summary>A texture the interface can show in place of a named sprite.</summary>
public interface IUiTextureSource
{
    bool TryGet(string name, out Texture2D texture);
}

/// <summary>
/// A picture of every map for the map choice: its sky, road, ground and scenery drawn once, at start-up,
/// by the world's own painter, looking down the road. Each answers to its map's picture name
/// (<see cref="SpriteNames.MapPicture"/>). The painter draws into the window's frame, which is read back
/// before the frame is shown; needs an open window.
/// </summary>
public sealed class MapPictures : IUiTextureSource, IDisposable
{
    public const int Width = 440, Height = 410;

    /// <summary>Length of road drawn, and where the camera stands over it.</summary>
    private const float RoadLength = 260f;

    private static readonly Vector3 Eye = new(-1.5f, 7f, -6f), Target = new(1.5f, 1.5f, 40f);

    private readonly Dictionary<string, Texture2D> pictures = new(StringComparer.Ordinal);

    public MapPictures(IReadOnlyList<MapInfo> maps, Action? drawAfterEach = null)
    {
        if (maps.Count == 0) return;
        using var painter = new WorldPainter(MapLook.ForMap(maps[0].Name));
        var samples = new RoadSample[(int)(RoadLength / 2f) + 1];
        for (int i = 0; i < samples.Length; i++)
        {
            var p = new Vector3(0f, 0f, -20f + i * 2f);
            samples[i] = new RoadSample(p, Vector3.UnitZ, p.Z);
        }
        var box = new Letterbox(Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), Width, Height);
        var view = new WorldView(Eye, Target, 55f, 0.3f, 600f);
        foreach (var map in maps)
        {
            painter.SetLook(MapLook.ForMap(map.Name));
            using var strip = painter.BuildRoad(samples);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(painter.ClearColor);
            painter.Begin(view, box, 0f);
            painter.DrawRoad(strip);
            painter.End();
            Rlgl.DrawRenderBatchActive();
            pictures[SpriteNames.MapPicture(map.Name)] = ReadBack(box);
            drawAfterEach?.Invoke();
            Raylib.EndDrawing();
        }
    }

    public int Count => pictures.Count;

    public bool TryGet(string name, out Texture2D texture) => pictures.TryGetValue(name, out texture);

    /// <summary>The letterboxed area of the frame drawn so far, as a picture of <see cref="Width"/> by <see cref="Height"/>.</summary>
    private static Texture2D ReadBack(Letterbox box)
    {
        var screen = Raylib.LoadImageFromScreen();
        var (x, y, w, h) = box.Viewport;
        Raylib.ImageCrop(ref screen, new Rectangle(x, y, w, h));
        Raylib.ImageResize(ref screen, Width, Height);
        var texture = Raylib.LoadTextureFromImage(screen);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.UnloadImage(screen);
        return texture;
    }

    public void Dispose()
    {
        foreach (var t in pictures.Values) Raylib.UnloadTexture(t);
        pictures.Clear();
    }
}
