using System.Globalization;

namespace Shredline.Game.Gearbox;

/// <summary>
/// Whole numbers as label text ("N0": digit grouping, no decimals), cached so that a label updated
/// every frame makes no garbage.
/// </summary>
internal static class NumberText
{
    private const int CacheSize = 4096;
    private static readonly string?[] cache = new string?[CacheSize];

    /// <summary>The number formatted "N0".</summary>
    public static string Of(int n)
    {
        if ((uint)n < CacheSize) return cache[n] ??= n.ToString("N0", CultureInfo.InvariantCulture);
        return n.ToString("N0", CultureInfo.InvariantCulture);
    }

    /// <summary>A value rounded to a whole number (halves away from zero) and formatted "N0".</summary>
    public static string Rounded(float value)
    {
        if (!float.IsFinite(value)) return Of(0);
        double r = Math.Round(value, MidpointRounding.AwayFromZero);
        if (r >= int.MaxValue || r <= int.MinValue) return value.ToString("N0", CultureInfo.InvariantCulture);
        return Of((int)r);
    }
}
