using System.Runtime.InteropServices;

namespace Shredline.Engine.Storage;

/// <summary>
/// Replaces a file so that a crash or a kill at any moment leaves either the old or the new content:
/// the bytes go to a temp file next to the target, are forced to disk, and the temp file is then renamed
/// over the target (an atomic replace on the same volume). Where the platform allows, the folder is
/// forced to disk as well so that the rename itself survives a power cut.
/// </summary>
internal static class AtomicFile
{
    public const string TempSuffix = ".tmp";

    private static bool directorySyncUnavailable;

    /// <summary>The temp file that a write of <paramref name="path"/> goes through.</summary>
    public static string TempPathFor(string path) => path + TempSuffix;

    /// <param name="beforeReplace">Test seam: runs after the temp file is on disk and before the rename.</param>
    public static void Write(string path, ReadOnlySpan<byte> content, Action? beforeReplace = null)
    {
        string directory = Path.GetDirectoryName(path)!;
        Directory.CreateDirectory(directory);
        string temp = TempPathFor(path);
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                stream.Write(content);
                stream.Flush(flushToDisk: true);
            }

            beforeReplace?.Invoke();
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }

        SyncDirectory(directory);
    }

    /// <summary>Deletes a file if it is there; reports whether the file is gone afterwards.</summary>
    public static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Best effort: a failure here only weakens durability after a power cut, never consistency.</summary>
    private static void SyncDirectory(string directory)
    {
        if (directorySyncUnavailable || !(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD()))
        {
            return;
        }

        try
        {
            int flags = Native.O_RDONLY | (OperatingSystem.IsLinux() ? Native.O_CLOEXEC_LINUX
                : OperatingSystem.IsMacOS() ? Native.O_CLOEXEC_MACOS
                : Native.O_CLOEXEC_FREEBSD);
            int fd = Native.open(directory, flags);
            if (fd < 0)
            {
                return;
            }

            Native.fsync(fd);
            Native.close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            directorySyncUnavailable = true;
        }
    }

    private static class Native
    {
        public const int O_RDONLY = 0;
        public const int O_CLOEXEC_LINUX = 0x80000;
        public const int O_CLOEXEC_MACOS = 0x1000000;
        public const int O_CLOEXEC_FREEBSD = 0x100000;

#pragma warning disable SYSLIB1054 // LibraryImport needs unsafe code, which this assembly does not allow.
        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        public static extern int fsync(int fd);

        [DllImport("libc", SetLastError = true)]
        public static extern int close(int fd);
#pragma warning restore SYSLIB1054
    }
}
