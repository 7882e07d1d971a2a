using Shredline.Game.Content;

namespace Shredline.Host;

/// <summary>
/// The sprite sets that "&lt;sprite=N&gt;" tags index into. A label names its set; without one (or
/// with a set this table does not know) it uses the inline set of <see cref="SpriteNames.Inline"/>.
/// The distance set holds the distance flag at 0, so the HUD's "57m&lt;sprite=0&gt;" ends in a flag.
/// </summary>
public static class UiSpriteSets
{
    /// <summary>The set of the race distance label.</summary>
    public const string Distance = "distance";

    private static readonly string[] DistanceNames = [SpriteNames.Inline.Names[SpriteNames.Inline.Flag]];

    /// <summary>The set of the stunt popups' points: the distance arrow at 0, the coin at 1.</summary>
    public const string Stunt = "stunt";

    private static readonly string[] StuntNames = [SpriteNames.Inline.Names[SpriteNames.Inline.Arrow], SpriteNames.Inline.Names[SpriteNames.Inline.Coin]];

    /// <summary>Whether the renderer knows the set (null and empty are the inline set).</summary>
    public static bool IsKnown(string? set) =>
        string.IsNullOrEmpty(set) || string.Equals(set, Distance, StringComparison.OrdinalIgnoreCase)
        || string.Equals(set, Stunt, StringComparison.OrdinalIgnoreCase);

    /// <summary>The sprite name at index in the set, or null when the index is outside it.</summary>
    public static string? NameAt(string? set, int index)
    {
        var names = string.Equals(set, Distance, StringComparison.OrdinalIgnoreCase) ? DistanceNames
            : string.Equals(set, Stunt, StringComparison.OrdinalIgnoreCase) ? StuntNames : SpriteNames.Inline.Names;
        return (uint)index < (uint)names.Length ? names[index] : null;
    }
}
