using System.Text.Json;

namespace Shredline.Game.Core;

/// <summary>Per-map data: the distance mark shown for the map.</summary>
public sealed class LevelInfo
{
    public int distanceToWin;
}

/// <summary>The data asset with one <see cref="LevelInfo"/> per map, in map order.</summary>
public sealed class InformationsAboutLevels
{
    public LevelInfo Woods = new(), Dunes = new(), Highway = new(), Town = new();
    public LevelInfo[] allLevels = Array.Empty<LevelInfo>();

    public const string AssetName = "Levels";

    /// <summary>Builds <see cref="allLevels"/> in the order Woods, Dunes, Highway, Town.</summary>
    public void OnLoaded() => allLevels = new[] { Woods, Dunes, Highway, Town };

    /// <summary>Loads the asset "Levels"; throws <see cref="AssetLoadException"/> naming the file when it is missing or broken.</summary>
    public static InformationsAboutLevels Load()
    {
        var path = Assets.PathOf(AssetName);
        var text = Assets.ReadText(AssetName);
        try
        {
            using var doc = JsonDocument.Parse(text);
            var info = new InformationsAboutLevels
            {
                Woods = Read(doc.RootElement, "Woods"),
                Dunes = Read(doc.RootElement, "Dunes"),
                Highway = Read(doc.RootElement, "Highway"),
                Town = Read(doc.RootElement, "Town"),
            };
            info.OnLoaded();
            return info;
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            throw new AssetLoadException(path, e.Message, e);
        }
    }

    private static LevelInfo Read(JsonElement root, string map) =>
        new() { distanceToWin = root.GetProperty(map).GetProperty("distanceToWin").GetInt32() };
}
