namespace Shredline.Engine;

/// <summary>
/// Data assets loaded by name from the assets folder beside the program (or a folder a test sets).
/// An asset name is a relative name like "CarSpeedData" or "Economy/PriceCurve"; names that try to
/// leave the folder are refused.
/// </summary>
public static class Assets
{
    private static string? root;
    private static readonly AsyncLocal<string?> scopedRoot = new();

    /// <summary>The assets folder: the one of the open <see cref="UseRoot"/> scope, else the process's.</summary>
    public static string Root
    {
        get => scopedRoot.Value ?? (root ??= Path.Combine(AppContext.BaseDirectory, "assets"));
        set => root = value;
    }

    /// <summary>
    /// Reads assets from another folder in this flow of work (the rest of the calling method, what it
    /// awaits and starts) until the scope is disposed; other work in the process keeps its folder.
    /// </summary>
    public static RootScope UseRoot(string folder)
    {
        var scope = new RootScope(scopedRoot.Value);
        scopedRoot.Value = folder;
        return scope;
    }

    public readonly struct RootScope : IDisposable
    {
        private readonly string? previous;

        internal RootScope(string? previous) => this.previous = previous;

        public void Dispose() => scopedRoot.Value = previous;
    }

    /// <summary>Full path of an asset file; the extension defaults to ".json".</summary>
    public static string PathOf(string name, string extension = ".json")
    {
        if (string.IsNullOrWhiteSpace(name) || Path.IsPathRooted(name))
            throw new ArgumentException($"Bad asset name '{name}'.", nameof(name));
        var full = Path.GetFullPath(Path.Combine(Root, name + (Path.HasExtension(name) ? "" : extension)));
        var rootFull = Path.GetFullPath(Root) + Path.DirectorySeparatorChar;
        if (!full.StartsWith(rootFull, StringComparison.Ordinal))
            throw new ArgumentException($"Asset name '{name}' leaves the assets folder.", nameof(name));
        return full;
    }

    public static bool Exists(string name, string extension = ".json") => File.Exists(PathOf(name, extension));

    /// <summary>The text of an asset; throws <see cref="AssetLoadException"/> naming the file when it cannot be read.</summary>
    public static string ReadText(string name, string extension = ".json")
    {
        var path = PathOf(name, extension);
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AssetLoadException(path, e.Message, e);
        }
    }
}

/// <summary>An asset that is missing or unreadable; the message names the file.</summary>
public sealed class AssetLoadException(string path, string reason, Exception? inner = null)
    : Exception($"Cannot load asset '{path}': {reason}", inner)
{
    public string AssetPath { get; } = path;
}
