namespace Shredline.Engine.Audio;

/// <summary>
/// Clips by name: a clip a generator has registered under the name, else the WAV file
/// "sounds/NAME.wav" in the assets folder. Each clip is made once per process and shared.
/// </summary>
public static class AudioClips
{
    private static readonly Dictionary<string, Func<AudioClip>> Generators = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, AudioClip?> Loaded = new(StringComparer.Ordinal);
    private static readonly object Gate = new();

    /// <summary>Folder of the clip files inside the assets folder.</summary>
    public const string Folder = "sounds";

    /// <summary>Registers how to make the clip of this name (a later registration replaces it).</summary>
    public static void Register(string name, Func<AudioClip> generator)
    {
        lock (Gate)
        {
            Generators[name] = generator;
            Loaded.Remove(name);
        }
    }

    public static bool IsRegistered(string name)
    {
        lock (Gate) return Generators.ContainsKey(name);
    }

    /// <summary>The clip of this name, or null (with one log line) when there is none.</summary>
    public static AudioClip? Load(string name)
    {
        lock (Gate)
        {
            if (Loaded.TryGetValue(name, out var clip)) return clip;
            clip = Make(name);
            Loaded[name] = clip;
            return clip;
        }
    }

    private static AudioClip? Make(string name)
    {
        if (Generators.TryGetValue(name, out var generator)) return generator();
        string path;
        try
        {
            path = Assets.PathOf(Folder + "/" + name, ".wav");
        }
        catch (ArgumentException e)
        {
            Log.Warning("Sound clip: " + e.Message);
            return null;
        }
        if (!File.Exists(path))
        {
            Log.Warning($"Sound clip '{name}' not found ({path}); it stays silent.");
            return null;
        }
        try
        {
            return WavFile.Read(path, name);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Warning($"Sound clip '{name}' cannot be read ({e.Message}); it stays silent.");
            return null;
        }
    }
}
