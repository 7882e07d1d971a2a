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
/// A picture of every map for the map choice: its sky, road, ground and scenery drawn by the world's own
/// painter, looking down the road. Each answers to its map's picture name (<see cref="SpriteNames.MapPicture"/>).
/// Pictures are drawn one per frame, before the frame, from the moment one is asked for (the map choice
/// opens): the painter draws into the window's back buffer, which is read back and then cleared by the
/// frame itself. Needs an open window.
/// </summary>
public sealed class MapPictures : IUiTextureSource, IDisposable
{
    public const int Width = 440, Height = 410;

    /// <summary>Length of road drawn, and where the camera stands over it.</summary>
    private const float RoadLength = 260f;

    private static readonly Vector3 Eye = new(-1.5f, 7f, -6f), Target = new(1.5f, 1.5f, 40f);

    private readonly IReadOnlyList<MapInfo> maps;
    private readonly Dictionary<string, Texture2D> pictures = new(StringComparer.Ordinal);
    private readonly RoadSample[] samples;
    private WorldPainter? painter;
    private bool requested;
    private int next;

    public MapPictures(IReadOnlyList<MapInfo> maps)
    {
        this.maps = maps;
        samples = new RoadSample[(int)(RoadLength / 2f) + 1];
        for (int i = 0; i < samples.Length; i++)
        {
            var p = new Vector3(0f, 0f, -20f + i * 2f);
            samples[i] = new RoadSample(p, Vector3.UnitZ, p.Z);
        }
    }

    public int Count => pictures.Count;

    public bool TryGet(string name, out Texture2D texture)
    {
        if (pictures.TryGetValue(name, out texture)) return true;
        if (name.StartsWith(SpriteNames.MapPicturePrefix, StringComparison.Ordinal)) requested = true;
        return false;
    }

    /// <summary>Before a frame: draws the next missing picture once one has been asked for; at most one a frame.</summary>
    public void RenderRequested()
    {
        if (next >= maps.Count || !requested) return;
        var map = maps[next++];
        painter ??= new WorldPainter(MapLook.ForMap(map.Name));
        painter.SetLook(MapLook.ForMap(map.Name));
        var box = new Letterbox(Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), Width, Height);
        using (var strip = painter.BuildRoad(samples))
        {
            Raylib.ClearBackground(painter.ClearColor);
            painter.Begin(new WorldView(Eye, Target, 55f, 0.3f, 600f), box, 0f);
            painter.DrawRoad(strip);
            painter.End();
            Rlgl.DrawRenderBatchActive();
        }
        pictures[SpriteNames.MapPicture(map.Name)] = ReadBack(box);
        if (next >= maps.Count)
        {
            painter.Dispose();
            painter = null;
        }
    }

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
        painter?.Dispose();
        painter = null;
        foreach (var t in pictures.Values) Raylib.UnloadTexture(t);
        pictures.Clear();
    }
}
