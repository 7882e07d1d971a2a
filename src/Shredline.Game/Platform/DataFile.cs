namespace Shredline.Game.Platform;

/// <summary>Small files of the data folder (schedules, queues, ids), replaced whole so a crash never leaves half a file.</summary>
internal static class DataFile
{
    /// <summary>Writes the bytes beside the file, flushes them to disk, then moves them over it.</summary>
    public static void WriteAtomically(string path, ReadOnlySpan<byte> content)
    {
        string temp = path + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(content);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }
}
