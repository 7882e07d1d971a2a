using System.Globalization;
using Claunia.PropertyList;

namespace Shredline.Game.Services;

/// <summary>
/// The facade's local configuration: a property list read from the assets ("Android/AndroidConfiguration")
/// into a dictionary of texts. A missing or broken file gives an empty configuration, and a key that is
/// absent reads as the empty text; both write a log line, neither stops the game.
/// </summary>
public sealed class ZarkitConfiguration
{
    public const string AssetName = "Android/AndroidConfiguration";
    public const string AssetExtension = ".plist";

    /// <summary>Property lists larger than this are not read.</summary>
    public const long MaxBytes = 256 * 1024;

    private readonly Dictionary<string, object> values;
    private readonly HashSet<string> reportedMissing = new(StringComparer.Ordinal);

    public ZarkitConfiguration(Dictionary<string, object> values) => this.values = values;

    public static ZarkitConfiguration Empty => new(new Dictionary<string, object>(StringComparer.Ordinal));

    public IReadOnlyDictionary<string, object> Values => values;

    /// <summary>Reads the configuration asset.</summary>
    public static ZarkitConfiguration Load(string assetName = AssetName)
    {
        string path;
        try
        {
            path = Assets.PathOf(assetName, AssetExtension);
        }
        catch (ArgumentException e)
        {
            Log.Error($"Zarkit configuration: {e.Message}");
            return Empty;
        }
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                Log.Error($"Zarkit configuration '{path}' is missing; every key reads empty.");
                return Empty;
            }
            if (info.Length > MaxBytes)
            {
                Log.Error($"Zarkit configuration '{path}' is larger than {MaxBytes} bytes; every key reads empty.");
                return Empty;
            }
            return Parse(File.ReadAllBytes(path), path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Zarkit configuration '{path}' not read: {e.Message}");
            return Empty;
        }
    }

    /// <summary>A configuration from the bytes of a property list (XML, binary or text form); anything but a dictionary is empty.</summary>
    public static ZarkitConfiguration Parse(byte[] bytes, string source = AssetName)
    {
        NSObject root;
        try
        {
            root = PropertyListParser.Parse(bytes);
        }
        catch (Exception e)
        {
            // The parser throws many kinds for damaged input; every one of them means "no configuration".
            Log.Error($"Zarkit configuration '{source}' is not a property list ({e.GetType().Name}: {e.Message}); every key reads empty.");
            return Empty;
        }
        if (root is not NSDictionary dict)
        {
            Log.Error($"Zarkit configuration '{source}' is not a dictionary; every key reads empty.");
            return Empty;
        }
        var values = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var (key, value) in dict)
            values[key] = value.ToObject();
        return new ZarkitConfiguration(values);
    }

    /// <summary>The value as text (numbers in the invariant culture, TRUE/FALSE for booleans), or empty with a log line when absent.</summary>
    public string Get(string key)
    {
        if (key is not null && values.TryGetValue(key, out var v))
        {
            return v switch
            {
                null => "",
                string s => s,
                bool b => b ? "TRUE" : "FALSE",
                IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
                _ => v.ToString() ?? "",
            };
        }
        if (reportedMissing.Add(key ?? ""))
            Log.Warning($"Zarkit configuration has no key '{key}'; it reads empty.");
        return "";
    }

    public bool Has(string key) => key is not null && values.ContainsKey(key);

    /// <summary>The flag keys: true only for the text "TRUE" (any case) or a boolean true.</summary>
    public bool IsTrue(string key) => Has(key) && string.Equals(Get(key).Trim(), "TRUE", StringComparison.OrdinalIgnoreCase);
}
