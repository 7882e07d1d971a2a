using System.Globalization;
using System.Text.Json;
using Shredline.Engine.Storage;

namespace Shredline.Game.Platform;

/// <summary>
/// The player's settings for the outside services, from settings.json in the user's config folder
/// (see <see cref="DataPaths.ResolveConfigDir"/>), with environment variables over them. Nothing is
/// compiled in: with no file and no variables every service runs without a source.
/// <code>
/// {
///   "remoteConfigUrl": "https://example.org/shredline/config.json",
///   "remoteConfigFile": "remote-config.json",
///   "remoteConfigTimeoutSeconds": 5
/// }
/// </code>
/// A value of the wrong kind is ignored with a warning; a file that is not JSON is ignored as a whole.
/// </summary>
public sealed class GameSettings
{
    public const string FileName = "settings.json";
    public const string RemoteConfigUrlVariable = "SHREDLINE_REMOTE_CONFIG_URL";
    public const string RemoteConfigFileVariable = "SHREDLINE_REMOTE_CONFIG_FILE";
    public const double DefaultRemoteConfigTimeoutSeconds = 5;
    public const double MaxRemoteConfigTimeoutSeconds = 60;

    /// <summary>Address the remote configuration is fetched from; only absolute http and https addresses count.</summary>
    public string? RemoteConfigUrl { get; init; }

    /// <summary>JSON file holding the remote configuration; a relative path is taken from the data folder.</summary>
    public string? RemoteConfigFile { get; init; }

    /// <summary>Longest time a remote-configuration fetch may take, in seconds.</summary>
    public double RemoteConfigTimeoutSeconds { get; init; } = DefaultRemoteConfigTimeoutSeconds;

    /// <summary><see cref="RemoteConfigUrl"/> as an address, or null when it is not a usable one.</summary>
    public Uri? RemoteConfigAddress =>
        Uri.TryCreate(RemoteConfigUrl?.Trim(), UriKind.Absolute, out var u) && HttpRemoteConfigSource.IsWebAddress(u) ? u : null;

    /// <summary>Reads the settings file of the config folder (an explicit folder when given) and applies the environment.</summary>
    /// <exception cref="IOException">The config folder cannot be created.</exception>
    public static GameSettings Load(string? configDir = null, Func<string, string?>? environment = null)
    {
        string dir = DataPaths.ResolveConfigDir(configDir);
        string path = Path.Combine(dir, FileName);
        string? text = null;
        try
        {
            if (File.Exists(path)) text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Settings file '{path}' not read: {e.Message}");
        }
        return Parse(text, environment ?? Environment.GetEnvironmentVariable, path);
    }

    /// <summary>Settings from the text of a settings file (null: no file) with the environment over them.</summary>
    public static GameSettings Parse(string? json, Func<string, string?> environment, string source = FileName)
    {
        string? url = null, file = null;
        double timeout = DefaultRemoteConfigTimeoutSeconds;
        if (!string.IsNullOrWhiteSpace(json))
        {
            try
            {
                using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
                if (doc.RootElement.ValueKind != JsonValueKind.Object)
                {
                    Log.Warning($"Settings '{source}' are not a JSON object; ignored.");
                }
                else
                {
                    foreach (var p in doc.RootElement.EnumerateObject())
                    {
                        switch (p.Name)
                        {
                            case "remoteConfigUrl": url = Text(p, source); break;
                            case "remoteConfigFile": file = Text(p, source); break;
                            case "remoteConfigTimeoutSeconds": timeout = Seconds(p, source) ?? timeout; break;
                        }
                    }
                }
            }
            catch (JsonException e)
            {
                Log.Warning($"Settings '{source}' are not JSON ({e.Message}); ignored.");
            }
        }

        if (environment(RemoteConfigUrlVariable) is { Length: > 0 } envUrl) url = envUrl;
        if (environment(RemoteConfigFileVariable) is { Length: > 0 } envFile) file = envFile;

        var settings = new GameSettings { RemoteConfigUrl = url, RemoteConfigFile = file, RemoteConfigTimeoutSeconds = timeout };
        if (!string.IsNullOrWhiteSpace(url) && settings.RemoteConfigAddress is null)
            Log.Warning($"Remote configuration address '{url}' is not an absolute http or https address; ignored.");
        return settings;
    }

    private static string? Text(JsonProperty p, string source)
    {
        if (p.Value.ValueKind == JsonValueKind.String) return p.Value.GetString();
        if (p.Value.ValueKind != JsonValueKind.Null) Log.Warning($"Setting '{p.Name}' in '{source}' is not a text; ignored.");
        return null;
    }

    private static double? Seconds(JsonProperty p, string source)
    {
        if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetDouble(out double s) && s > 0 && double.IsFinite(s))
            return Math.Min(s, MaxRemoteConfigTimeoutSeconds);
        Log.Warning($"Setting '{p.Name}' in '{source}' is not a positive number of seconds; {DefaultRemoteConfigTimeoutSeconds.ToString(CultureInfo.InvariantCulture)} s is used.");
        return null;
    }
}
