using System.Reflection;
using System.Text;

namespace Shredline.Render;

/// <summary>
/// Keeps art that is slow to paint (the interface's sprite atlas, the text's distance fields) between runs,
/// in the user's cache folder: SHREDLINE_CACHE_DIR, else $XDG_CACHE_HOME/shredline or ~/.cache/shredline
/// (%LOCALAPPDATA%\Shredline\Cache on Windows, ~/Library/Caches/Shredline on macOS). Each entry carries a
/// key naming everything it was made from, this build of the game included, so a new build, another font
/// or another size paints afresh. The cache is only ever a shortcut: an entry that is missing, damaged or
/// made from something else is painted anew, and a folder that cannot be written only costs the next start.
/// </summary>
public static class ArtCache
{
    public const string FolderVariable = "SHREDLINE_CACHE_DIR";

    private static readonly byte[] Magic = "SHREDART1"u8.ToArray();

    /// <summary>The cache folder; null when none can be named.</summary>
    public static string? Folder => FolderFor(Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>The cache folder for an environment and home folder (without touching the disk).</summary>
    internal static string? FolderFor(Func<string, string?> env, string home)
    {
        if (env(FolderVariable) is { Length: > 0 } own) return Path.GetFullPath(own);
        if (OperatingSystem.IsWindows())
            return env("LOCALAPPDATA") is { Length: > 0 } local ? Path.Combine(local, "Shredline", "Cache") : null;
        if (home.Length == 0) return null;
        if (OperatingSystem.IsMacOS()) return Path.Combine(home, "Library", "Caches", "Shredline");
        string? xdg = env("XDG_CACHE_HOME");
        return Path.Combine(xdg is { Length: > 0 } && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".cache"), "shredline");
    }

    /// <summary>The part of every key that names this build of the game.</summary>
    public static string BuildKey => typeof(ArtCache).Assembly.ManifestModule.ModuleVersionId.ToString("N")
        + "/" + (typeof(ArtCache).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "");

    /// <summary>Deletes all but the newest few entries of a name.</summary>
    private static void Prune(string folder, string name)
    {
        var entries = new DirectoryInfo(folder).GetFiles($"{Path.GetFileNameWithoutExtension(name)}-*{Path.GetExtension(name)}");
        if (entries.Length <= KeptPerName) return;
        Array.Sort(entries, static (a, b) => b.LastWriteTimeUtc.CompareTo(a.LastWriteTimeUtc));
        for (int i = KeptPerName; i < entries.Length; i++)
        {
            try
            {
                entries[i].Delete();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Another start may be reading it; the next write tries again.
            }
        }
    }

    /// <summary>
    /// Fills an RGBA image from the cache entry of this name and key (the build is added to the key), or
    /// has <paramref name="paint"/> paint it and keeps the result for the next run.
    /// </summary>
    public static unsafe void Fill(string name, string key, Raylib_cs.Image image, Action<Raylib_cs.Image> paint)
    {
        var pixels = new Span<byte>(image.Data, image.Width * image.Height * 4);
        key = BuildKey + "|" + image.Width + "x" + image.Height + "|" + key;
        if (TryRead(name, key) is { } cached && cached.Length == pixels.Length)
        {
            cached.CopyTo(pixels);
            return;
        }

        paint(image);
        Write(name, key, pixels);
    }

    /// <summary>The entry's bytes when the cache holds it under exactly this key, else null.</summary>
    public static byte[]? TryRead(string name, string key) => TryRead(Folder, name, key);

    /// <summary>Entries of one name kept side by side (for a few builds, as a developer's tests and runs use).</summary>
    public const int KeptPerName = 4;

    // Each key has a file of its own, so that two builds in use side by side do not paint over each other.
    internal static string FileName(string name, string key)
    {
        ulong hash = 14695981039346656037UL;
        foreach (byte b in Encoding.UTF8.GetBytes(key))
        {
            hash = (hash ^ b) * 1099511628211UL;
        }

        return $"{Path.GetFileNameWithoutExtension(name)}-{hash:x16}{Path.GetExtension(name)}";
    }

    internal static byte[]? TryRead(string? folder, string name, string key)
    {
        if (folder is null) return null;
        try
        {
            string path = Path.Combine(folder, FileName(name, key));
            if (!File.Exists(path)) return null;
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
            using var reader = new BinaryReader(file, Encoding.UTF8);
            if (!reader.ReadBytes(Magic.Length).AsSpan().SequenceEqual(Magic)) return null;
            if (reader.ReadString() != key) return null;
            long length = reader.ReadInt64();
            if (length < 0 || length != file.Length - file.Position) return null;
            byte[] data = new byte[length];
            file.ReadExactly(data);
            return data;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or EndOfStreamException)
        {
            return null;
        }
    }

    /// <summary>Stores an entry (through a temporary file, so a reader never sees half of one); false when it could not.</summary>
    public static bool Write(string name, string key, ReadOnlySpan<byte> data) => Write(Folder, name, key, data);

    internal static bool Write(string? folder, string name, string key, ReadOnlySpan<byte> data)
    {
        if (folder is null) return false;
        string temp = Path.Combine(folder, $"{name}.{Environment.ProcessId}.tmp");
        try
        {
            Directory.CreateDirectory(folder);
            using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16))
            using (var writer = new BinaryWriter(file, Encoding.UTF8))
            {
                writer.Write(Magic);
                writer.Write(key);
                writer.Write((long)data.Length);
                writer.Write(data);
            }

            File.Move(temp, Path.Combine(folder, FileName(name, key)), overwrite: true);
            Prune(folder, name);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Delete(temp);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                // Left for the next write of the same name to replace.
            }

            return false;
        }
    }
}
