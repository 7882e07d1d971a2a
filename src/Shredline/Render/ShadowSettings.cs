using Shredline.Game.Content;

namespace Shredline.Render;

/// <summary>The tuning of the sun's shadows at high quality, from the "Shadows" asset.</summary>
public sealed record ShadowSettings
{
    public const string AssetName = "Shadows";

    /// <summary>Side of the square depth map, in texels (a power of two, 256 to 4096).</summary>
    public int MapSize { get; init; } = 1024;

    /// <summary>The light box's side is rounded up to this step (world units), so it keeps its size while the camera moves.</summary>
    public float SizeStep { get; init; } = 8f;

    /// <summary>The light box's side never grows past this (world units).</summary>
    public float MaxSize { get; init; } = 140f;

    /// <summary>Where a view ray misses the ground, the ground this far along it is covered.</summary>
    public float Reach { get; init; } = 90f;

    /// <summary>How far above the ground casters may reach, along the sun's ray.</summary>
    public float CasterHeight { get; init; } = 40f;

    /// <summary>Spacing of the soft-shadow taps, in texels.</summary>
    public float Softness { get; init; } = 1f;

    /// <summary>How much of the sun's light a shadow takes away, 0..1.</summary>
    public float Strength { get; init; } = 0.85f;

    /// <summary>Reads the asset; a bad value throws an <see cref="AssetLoadException"/> naming its field.</summary>
    public static ShadowSettings Load() => Read(AssetNode.Open(AssetName));

    public static ShadowSettings Read(AssetNode root)
    {
        var size = root["mapSize"];
        int mapSize = size.Int(256, 4096);
        if ((mapSize & (mapSize - 1)) != 0) throw size.Error($"{mapSize} must be a power of two");
        return new ShadowSettings
        {
            MapSize = mapSize,
            SizeStep = root["sizeStep"].Float(0.5f, 100f),
            MaxSize = root["maxSize"].Float(10f, 1000f),
            Reach = root["reach"].Float(5f, 1000f),
            CasterHeight = root["casterHeight"].Float(1f, 500f),
            Softness = root["softness"].Float(0f, 8f),
            Strength = root["strength"].Float(0f, 1f),
        };
    }
}
