using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Shredline.Engine.Storage;

/// <summary>
/// Reads a whole file that the game keeps or is given (the progress store, a configuration file) without
/// trusting what sits at the path. Only a regular file is read: a pipe (FIFO) or socket is refused without
/// waiting for a writer, and a device is refused when it yields more than it claims to hold. The size limit
/// holds while reading, not only by the size the file reports, so <c>/dev/zero</c> or a file that grows
/// cannot make the game read without end.
/// </summary>
public static class RegularFile
{
    /// <summary>
    /// The file's bytes, or null with <paramref name="problem"/> saying why it was not read (in words that
    /// fit after the path: "is not a regular file", "is larger than ..."). Missing files and files that
    /// cannot be opened throw the usual <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>.
    /// </summary>
    public static byte[]? TryReadAll(string path, int maxBytes, out string? problem)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        problem = null;
        if (Directory.Exists(path))
        {
            problem = "is a folder, not a file";
            return null;
        }

        using FileStream stream = Open(path);
        if (!stream.CanSeek)
        {
            problem = "is not a regular file (a pipe or socket)";
            return null;
        }

        long length = stream.Length;
        if (length > maxBytes)
        {
            problem = $"is larger than {maxBytes} bytes";
            return null;
        }

        // One byte more than expected is enough to tell a device or a growing file from a regular one.
        var buffer = new byte[(int)length + 1];
        int total = 0;
        while (true)
        {
            int read = stream.Read(buffer, total, buffer.Length - total);
            if (read == 0)
            {
                break;
            }

            total += read;
            if (total > length)
            {
                problem = "is not a regular file (it yields more than its size)";
                return null;
            }
        }

        return total == buffer.Length ? buffer : buffer.AsSpan(0, total).ToArray();
    }

    private static FileStream Open(string path)
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD()))
        {
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 0);
        }

        // Opening a FIFO for reading waits for a writer unless O_NONBLOCK is given; on a regular file the
        // flag changes nothing.
        int flags = Native.O_RDONLY | (OperatingSystem.IsLinux() ? Native.O_NONBLOCK_LINUX | Native.O_CLOEXEC_LINUX
            : OperatingSystem.IsMacOS() ? Native.O_NONBLOCK_BSD | Native.O_CLOEXEC_MACOS
            : Native.O_NONBLOCK_BSD | Native.O_CLOEXEC_FREEBSD);
        int fd = Native.open(path, flags);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            string reason = Marshal.GetPInvokeErrorMessage(errno);
            if (errno is Native.ENOENT)
            {
                throw new FileNotFoundException($"Could not find file '{path}'.", path);
            }

            if (errno is Native.EACCES or Native.EPERM)
            {
                throw new UnauthorizedAccessException($"Access to the path '{path}' is denied: {reason}");
            }

            throw new IOException($"Cannot open '{path}': {reason}");
        }

        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            return new FileStream(handle, FileAccess.Read, bufferSize: 0);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    private static class Native
    {
        public const int O_RDONLY = 0;
        public const int O_NONBLOCK_LINUX = 0x800;
        public const int O_NONBLOCK_BSD = 0x4;
        public const int O_CLOEXEC_LINUX = 0x80000;
        public const int O_CLOEXEC_MACOS = 0x1000000;
        public const int O_CLOEXEC_FREEBSD = 0x100000;
        public const int EPERM = 1, ENOENT = 2, EACCES = 13;

#pragma warning disable SYSLIB1054 // LibraryImport needs unsafe code, which this assembly does not allow.
        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
#pragma warning restore SYSLIB1054
    }
}
