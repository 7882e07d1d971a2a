using System.Text.Json;

namespace Shredline.Game.Economy;

/// <summary>
/// Reads the upgrade price curve from its data asset: <c>{ "keys": [ { "x": -2, "price": 300 }, ... ] }</c>,
/// x strictly increasing, prices not negative. The curve goes on past its last key at the last slope,
/// since upgrade levels have no upper bound.
/// </summary>
public static class PriceCurveAsset
{
    public const string AssetName = "PriceCurve";

    /// <exception cref="AssetLoadException">The asset is missing, unreadable, not of this shape, or has no keys.</exception>
    public static LinearCurve Load(string name = AssetName)
    {
        string path = Assets.PathOf(name);
        if (!File.Exists(path)) throw new AssetLoadException(path, "the file does not exist");
        return Parse(Assets.ReadText(name), path);
    }

    /// <exception cref="AssetLoadException">The text is not a price curve; the message names path.</exception>
    public static LinearCurve Parse(string text, string path)
    {
        var keys = new List<(float, float)>();
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("keys", out var list) || list.ValueKind != JsonValueKind.Array)
                throw new AssetLoadException(path, "expected an object with a \"keys\" array");
            foreach (var key in list.EnumerateArray())
            {
                if (key.ValueKind != JsonValueKind.Object
                    || !key.TryGetProperty("x", out var x) || x.ValueKind != JsonValueKind.Number
                    || !key.TryGetProperty("price", out var price) || price.ValueKind != JsonValueKind.Number)
                    throw new AssetLoadException(path, $"key {keys.Count} needs a number \"x\" and a number \"price\"");
                float p = price.GetSingle();
                if (!(p >= 0f)) throw new AssetLoadException(path, $"key {keys.Count} has a negative price");
                keys.Add((x.GetSingle(), p));
            }
        }
        catch (JsonException e)
        {
            throw new AssetLoadException(path, "not valid JSON: " + e.Message, e);
        }
        if (keys.Count == 0) throw new AssetLoadException(path, "the curve has no keys");
        try
        {
            return new LinearCurve(keys, extendPastLastKey: true);
        }
        catch (ArgumentException e)
        {
            throw new AssetLoadException(path, e.Message, e);
        }
    }
}
