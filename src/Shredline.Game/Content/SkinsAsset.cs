namespace Shredline.Game.Content;

/// <summary>One paint of the garage: its name, its price in coins and the body colour it gives (none: the car's own).</summary>
public sealed record SkinTemplate(string Name, int Price, Color? Body);

/// <summary>
/// Reads the paints asset: <c>{ "skins": [ { "name", "price", "body" }, ... ] }</c>, in list order. The
/// first paint is owned from the start and is usually the cars' own colours ("body": null). A bad entry
/// throws an <see cref="AssetLoadException"/> naming the file and field.
/// </summary>
public static class SkinsAsset
{
    public const string AssetName = "Skins";

    public static SkinTemplate[] Load(string name = AssetName) => Read(AssetNode.Open(name));

    public static SkinTemplate[] Read(AssetNode root)
    {
        var items = root["skins"].Items(minCount: 1);
        var skins = new SkinTemplate[items.Count];
        for (int i = 0; i < skins.Length; i++)
        {
            var s = items[i];
            var skin = new SkinTemplate(s["name"].String(), s["price"].Int(0), s.Has("body") ? s["body"].Color() : null);
            for (int j = 0; j < i; j++)
                if (string.Equals(skins[j].Name, skin.Name, StringComparison.OrdinalIgnoreCase))
                    throw s["name"].Error($"'{skin.Name}' is also the name of skins[{j}]");
            skins[i] = skin;
        }
        return skins;
    }
}

public static partial class GameContent
{
    private static SkinTemplate[]? skins;

    /// <summary>The garage's paints ("Skins"), loaded on first use.</summary>
    public static IReadOnlyList<SkinTemplate> Skins => skins ??= SkinsAsset.Load();
}
