namespace Shredline.Engine.Storage;

/// <summary>
/// Finds the folders where the game keeps the player's data (progress, logs, schedules) and its
/// settings. For each folder the first of these wins:
/// <list type="number">
/// <item>an explicit folder (from the command line, e.g. --data-dir / --config-dir);</item>
/// <item>the environment variable SHREDLINE_DATA_DIR / SHREDLINE_CONFIG_DIR;</item>
/// <item>the platform's place: on Linux and other Unix systems $XDG_DATA_HOME/shredline or
/// ~/.local/share/shredline (config: $XDG_CONFIG_HOME/shredline or ~/.config/shredline); on Windows
/// %APPDATA%\Shredline; on macOS ~/Library/Application Support/Shredline (both folders).</item>
/// </list>
/// Relative folders are made absolute against the current directory, and a leading "~" means the home
/// folder. XDG variables that do not hold an absolute path are ignored, as the XDG rules ask.
/// </summary>
public static class DataPaths
{
    /// <summary>The file name of the progress store inside the data folder.</summary>
    public const string ProgressFileName = "progress.json";

    public const string DataDirVariable = "SHREDLINE_DATA_DIR";
    public const string ConfigDirVariable = "SHREDLINE_CONFIG_DIR";

    internal enum HostPlatform
    {
        Unix,
        Windows,
        MacOS,
    }

    /// <summary>Resolves the data folder, creates it and makes sure a file can be written in it.</summary>
    /// <param name="overrideDir">An explicit folder, e.g. from --data-dir; null or blank when not given.</param>
    /// <exception cref="IOException">The folder cannot be created or written; the message is one line.</exception>
    public static string ResolveDataDir(string? overrideDir = null) =>
        EnsureWritable(
            EnsureExists(
                DataDirFor(overrideDir, Environment.GetEnvironmentVariable, CurrentPlatform, HomeDir()),
                DataDirVariable),
            DataDirVariable);

    /// <summary>Resolves the settings folder and creates it.</summary>
    /// <param name="overrideDir">An explicit folder, e.g. from --config-dir; null or blank when not given.</param>
    /// <exception cref="IOException">The folder cannot be created.</exception>
    public static string ResolveConfigDir(string? overrideDir = null) =>
        EnsureExists(
            ConfigDirFor(overrideDir, Environment.GetEnvironmentVariable, CurrentPlatform, HomeDir()),
            ConfigDirVariable);

    /// <summary>The progress store's file in <paramref name="dataDir"/>.</summary>
    public static string ProgressFilePath(string dataDir) => Path.Combine(dataDir, ProgressFileName);

    internal static HostPlatform CurrentPlatform =>
        OperatingSystem.IsWindows() ? HostPlatform.Windows
        : OperatingSystem.IsMacOS() ? HostPlatform.MacOS
        : HostPlatform.Unix;

    /// <summary>The data folder without touching the disk; the environment and platform are passed in.</summary>
    internal static string DataDirFor(string? overrideDir, Func<string, string?> env, HostPlatform platform, string home) =>
        Explicit(overrideDir, home)
        ?? Explicit(env(DataDirVariable), home)
        ?? platform switch
        {
            HostPlatform.Windows => Path.Combine(AppData(env, home), "Shredline"),
            HostPlatform.MacOS => Path.Combine(home, "Library", "Application Support", "Shredline"),
            _ => Path.Combine(Xdg(env("XDG_DATA_HOME")) ?? Path.Combine(home, ".local", "share"), "shredline"),
        };

    /// <summary>The settings folder without touching the disk; the environment and platform are passed in.</summary>
    internal static string ConfigDirFor(string? overrideDir, Func<string, string?> env, HostPlatform platform, string home) =>
        Explicit(overrideDir, home)
        ?? Explicit(env(ConfigDirVariable), home)
        ?? platform switch
        {
            HostPlatform.Windows => Path.Combine(AppData(env, home), "Shredline"),
            HostPlatform.MacOS => Path.Combine(home, "Library", "Application Support", "Shredline"),
            _ => Path.Combine(Xdg(env("XDG_CONFIG_HOME")) ?? Path.Combine(home, ".config"), "shredline"),
        };

    private static string? Explicit(string? dir, string home)
    {
        if (string.IsNullOrWhiteSpace(dir))
        {
            return null;
        }

        dir = dir.Trim();
        if (dir == "~")
        {
            return home;
        }

        if (dir.Length > 1 && dir[0] == '~' && (dir[1] == '/' || dir[1] == Path.DirectorySeparatorChar))
        {
            dir = Path.Combine(home, dir[2..]);
        }

        return Path.GetFullPath(dir);
    }

    private static string? Xdg(string? value) =>
        !string.IsNullOrWhiteSpace(value) && Path.IsPathFullyQualified(value) ? value : null;

    private static string AppData(Func<string, string?> env, string home)
    {
        string? appData = env("APPDATA");
        return !string.IsNullOrWhiteSpace(appData) ? appData : Path.Combine(home, "AppData", "Roaming");
    }

    private static string HomeDir()
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home))
        {
            home = Environment.GetEnvironmentVariable("HOME") ?? "";
        }

        return string.IsNullOrEmpty(home) ? Directory.GetCurrentDirectory() : home;
    }

    private static string EnsureExists(string dir, string variable)
    {
        if (File.Exists(dir))
        {
            throw new IOException($"Cannot use '{dir}' as a folder: it is a file. Choose another folder on the command line or with {variable}.");
        }

        try
        {
            Directory.CreateDirectory(dir);
            return dir;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new IOException(
                $"Cannot create the folder '{dir}': {e.Message} Choose another folder on the command line or with {variable}.",
                e);
        }
    }

    /// <summary>Saves write a temporary file next to the real one, so the folder itself must take new files.</summary>
    private static string EnsureWritable(string dir, string variable)
    {
        string probe = Path.Combine(dir, $".write-check-{Environment.ProcessId}-{Guid.NewGuid():N}");
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }

            return dir;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException(
                $"Cannot write in the folder '{dir}': {e.Message} Choose another folder on the command line or with {variable}.",
                e);
        }
    }
}
