namespace Shredline.Game.Platform;

/// <summary>
/// The region on the desktop: the settings' region when set, else the country of the system locale
/// (LC_ALL, LC_MESSAGES, LANG, then the current culture), else "US".
/// </summary>
public sealed class LocaleRegionSource(string? configured = null, Func<string, string?>? environment = null) : IDeviceRegionSource
{
    public const string Fallback = "US";

    public string GetRegion()
    {
        if (Normalize(configured) is { } own) return own;
        var env = environment ?? Environment.GetEnvironmentVariable;
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
            if (FromLocale(env(name)) is { } r) return r;
        return FromLocale(System.Globalization.CultureInfo.CurrentCulture.Name) ?? Fallback;
    }

    /// <summary>The country of a locale name such as "de_DE.UTF-8", "pt-BR" or "sr_RS@latin"; null when it has none.</summary>
    public static string? FromLocale(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale)) return null;
        string s = locale.Trim();
        int cut = s.IndexOfAny(['.', '@']);
        if (cut >= 0) s = s[..cut];
        var parts = s.Split('_', '-');
        for (int i = parts.Length - 1; i >= 1; i--)
            if (Normalize(parts[i]) is { } r) return r;
        return null;
    }

    private static string? Normalize(string? code)
    {
        if (code is null) return null;
        code = code.Trim();
        if (code.Length != 2 || !char.IsAsciiLetter(code[0]) || !char.IsAsciiLetter(code[1])) return null;
        return code.ToUpperInvariant();
    }
}
