using System.Buffers;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace Shredline.Engine.Storage;

/// <summary>
/// The game's persistent key-value store: named 32-bit integers, 32-bit floats and strings.
/// <para>
/// Writes take effect at once for later reads and mark the store dirty; <see cref="Flush"/> writes the
/// whole store to its file atomically. Reading a missing key, or a key that holds another type, yields the
/// caller's default. Setting a key replaces both its value and its type.
/// </para>
/// <para>
/// A missing file starts an empty store. A file that cannot be read is moved aside as a backup, a warning
/// is logged and the store starts empty; the game never crashes on a bad file. Keys are only ever used as
/// names inside the one store file, never as paths.
/// </para>
/// All members are thread-safe; reads and writes of existing keys do not allocate.
/// </summary>
public sealed class KeyValueStore
{
    private readonly Dictionary<string, StoreEntry> entries = new(StringComparer.Ordinal);
    private readonly Lock gate = new();
    private readonly Lock flushGate = new();
    private readonly Action<string>? warn;

    /// <summary>A store file larger than this is not read: a real one holds a few kilobytes.</summary>
    public const int MaxFileBytes = 16 << 20;

    // Dirty tracking by change count, so a write that lands while a flush is on disk keeps the store dirty.
    private long changes;
    private long savedChanges;

    // Flush buffers, reused; guarded by flushGate.
    private readonly ArrayBufferWriter<byte>? buffer;
    private readonly Utf8JsonWriter? writer;
    private string[] sortScratch = [];

    private KeyValueStore(string? filePath, Action<string>? warn)
    {
        FilePath = filePath;
        this.warn = warn;
        if (filePath is not null)
        {
            buffer = new ArrayBufferWriter<byte>(16 * 1024);
            writer = StoreFileFormat.CreateWriter(buffer);
        }
    }

    /// <summary>
    /// Where warnings of stores opened without their own logger go (a bad file moved aside, a failed
    /// flush). When null they go to <see cref="Log.Warning"/>.
    /// </summary>
    public static Action<string>? Warn { get; set; }

    /// <summary>The store's file, or null for an in-memory store.</summary>
    public string? FilePath { get; }

    /// <summary>True when the store holds changes that <see cref="Flush"/> has not written yet.</summary>
    public bool IsDirty
    {
        get
        {
            lock (gate)
            {
                return changes != savedChanges;
            }
        }
    }

    /// <summary>The number of keys in the store.</summary>
    public int Count
    {
        get
        {
            lock (gate)
            {
                return entries.Count;
            }
        }
    }

    /// <summary>A snapshot of all keys in ordinal order, for debugging tools. Allocates.</summary>
    public IReadOnlyList<string> Keys
    {
        get
        {
            string[] keys;
            lock (gate)
            {
                keys = new string[entries.Count];
                entries.Keys.CopyTo(keys, 0);
            }

            Array.Sort(keys, StringComparer.Ordinal);
            return keys;
        }
    }

    /// <summary>Seam for tests: runs inside <see cref="Flush"/> after the temp file is written, before the rename.</summary>
    internal Action? BeforeReplaceForTests { get; set; }

    /// <summary>A store that lives only in memory; <see cref="Flush"/> just clears the dirty mark.</summary>
    public static KeyValueStore InMemory() => new(null, null);

    /// <summary>
    /// Opens the store kept in <paramref name="filePath"/> (created by the first flush). Never throws for
    /// a missing, unreadable or corrupt file: such a file is moved aside as
    /// "&lt;file&gt;.corrupt-&lt;UTC time&gt;", a warning is logged and the store starts empty.
    /// A temp file left by an interrupted flush is removed.
    /// </summary>
    /// <param name="warn">Receives warnings of this store; null uses <see cref="Warn"/>.</param>
    public static KeyValueStore Open(string filePath, Action<string>? warn = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(filePath);
        var store = new KeyValueStore(Path.GetFullPath(filePath), warn);
        store.Load();
        return store;
    }

    /// <summary>True when the key holds a value of any type.</summary>
    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            return entries.ContainsKey(key);
        }
    }

    /// <summary>The type of value the key holds, or <see cref="StoreValueKind.None"/> when it is missing.</summary>
    public StoreValueKind GetKind(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            return entries.TryGetValue(key, out StoreEntry entry) ? entry.Kind : StoreValueKind.None;
        }
    }

    /// <summary>The key's integer, or <paramref name="defaultValue"/> when it is missing or holds another type.</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            return entries.TryGetValue(key, out StoreEntry entry) && entry.Kind == StoreValueKind.Int
                ? entry.Int
                : defaultValue;
        }
    }

    /// <summary>The key's float, or <paramref name="defaultValue"/> when it is missing or holds another type.</summary>
    public float GetFloat(string key, float defaultValue = 0f)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            return entries.TryGetValue(key, out StoreEntry entry) && entry.Kind == StoreValueKind.Float
                ? entry.Float
                : defaultValue;
        }
    }

    /// <summary>The key's string, or <paramref name="defaultValue"/> when it is missing or holds another type.</summary>
    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            return entries.TryGetValue(key, out StoreEntry entry) && entry.Kind == StoreValueKind.String
                ? entry.Text!
                : defaultValue;
        }
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            ref StoreEntry slot = ref CollectionsMarshal.GetValueRefOrNullRef(entries, key);
            if (Unsafe.IsNullRef(ref slot))
            {
                Add(key, StoreEntry.FromInt(value));
            }
            else if (!slot.IsInt(value))
            {
                slot = StoreEntry.FromInt(value);
                changes++;
            }
        }
    }

    public void SetFloat(string key, float value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            ref StoreEntry slot = ref CollectionsMarshal.GetValueRefOrNullRef(entries, key);
            if (Unsafe.IsNullRef(ref slot))
            {
                Add(key, StoreEntry.FromFloat(value));
            }
            else if (!slot.IsFloat(value))
            {
                slot = StoreEntry.FromFloat(value);
                changes++;
            }
        }
    }

    /// <exception cref="ArgumentException">The key or the value holds an unpaired UTF-16 surrogate,
    /// which no text file can hold.</exception>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        ThrowIfNotStorable(value, nameof(value));
        lock (gate)
        {
            ref StoreEntry slot = ref CollectionsMarshal.GetValueRefOrNullRef(entries, key);
            if (Unsafe.IsNullRef(ref slot))
            {
                Add(key, StoreEntry.FromString(value));
            }
            else if (!slot.IsString(value))
            {
                slot = StoreEntry.FromString(value);
                changes++;
            }
        }
    }

    /// <summary>Removes the key; returns false when it was not there.</summary>
    public bool DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (!entries.Remove(key))
            {
                return false;
            }

            changes++;
            return true;
        }
    }

    /// <summary>Removes every key. The file is emptied by the next <see cref="Flush"/>.</summary>
    public void DeleteAll()
    {
        lock (gate)
        {
            if (entries.Count == 0)
            {
                return;
            }

            entries.Clear();
            changes++;
        }
    }

    /// <summary>
    /// Writes the store to its file if anything changed since the last flush: to a temp file in the same
    /// folder, forced to disk, then renamed over the file. Returns true when the file now holds the
    /// store's content (or nothing needed writing); false when the write failed, in which case a warning
    /// is logged, the previous file is untouched and the store stays dirty so a later flush retries.
    /// </summary>
    public bool Flush()
    {
        if (FilePath is null)
        {
            lock (gate)
            {
                savedChanges = changes;
            }

            return true;
        }

        lock (flushGate)
        {
            long snapshot;
            lock (gate)
            {
                if (changes == savedChanges)
                {
                    return true;
                }

                snapshot = changes;
                buffer!.ResetWrittenCount();
                writer!.Reset(buffer);
                StoreFileFormat.Write(entries, writer, ref sortScratch);
            }

            try
            {
                AtomicFile.Write(FilePath, buffer.WrittenSpan, BeforeReplaceForTests);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Report($"Could not save the progress store '{FilePath}': {e.Message} The previous file is kept; the save will be retried.");
                return false;
            }

            lock (gate)
            {
                savedChanges = snapshot;
            }

            return true;
        }
    }

    private void Add(string key, StoreEntry entry)
    {
        ThrowIfNotStorable(key, nameof(key));
        entries.Add(key, entry);
        changes++;
    }

    /// <summary>Unpaired surrogates would silently turn into U+FFFD on disk, so they are refused up front.</summary>
    private static void ThrowIfNotStorable(string text, string paramName)
    {
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (!char.IsSurrogate(c))
            {
                continue;
            }

            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
                continue;
            }

            throw new ArgumentException($"The text holds an unpaired surrogate at index {i} and cannot be stored.", paramName);
        }
    }

    private void Load()
    {
        string path = FilePath!;
        string temp = AtomicFile.TempPathFor(path);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            if (File.Exists(temp) && AtomicFile.TryDelete(temp))
            {
                Report($"Removed '{temp}', left over from an interrupted save of the progress store.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Report($"Cannot prepare the folder of the progress store '{path}': {e.Message}");
        }

        if (!File.Exists(path))
        {
            return;
        }

        byte[]? data;
        string? problem;
        try
        {
            data = RegularFile.TryReadAll(path, MaxFileBytes, out problem);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            string? aside = MoveAside(path, "unreadable");
            Report($"Cannot read the progress store '{path}' ({e.Message}); {DescribeBackup(aside)} Starting with defaults.");
            return;
        }

        if (data is null)
        {
            // Renamed, never copied: copying a device or a pipe would not end either.
            string target = BackupPath(path, "unreadable");
            string backup;
            try
            {
                File.Move(path, target);
                backup = $"it was moved aside as '{target}'.";
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                backup = "it could not be moved aside and will be replaced by the next save.";
            }

            Report($"The progress store '{path}' {problem} and is not read; {backup} Starting with defaults.");
            return;
        }

        var skipped = new List<string>();
        if (!StoreFileFormat.TryRead(data, entries, skipped, out string? error))
        {
            entries.Clear();
            string? aside = MoveAside(path, "corrupt");
            Report($"The progress store '{path}' is corrupt: {error}. {DescribeBackup(aside)} Starting with defaults.");
            return;
        }

        if (skipped.Count > 0)
        {
            // Keep what could be read; the original goes aside as a copy and the next flush rewrites it cleanly.
            string? copy = CopyAside(path, "corrupt");
            changes++;
            Report($"The progress store '{path}' has {skipped.Count} unreadable entr{(skipped.Count == 1 ? "y" : "ies")}, skipped: "
                + string.Join("; ", skipped) + ". "
                + (copy is null ? "A backup copy could not be made." : $"The original file was copied to '{copy}'."));
        }
    }

    private static string DescribeBackup(string? aside) =>
        aside is null
            ? "No backup could be made; the file will be replaced by the next save."
            : $"It was backed up as '{aside}'.";

    private static string BackupPath(string path, string reason)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string candidate = $"{path}.{reason}-{stamp}";
        for (int n = 2; File.Exists(candidate); n++)
        {
            candidate = $"{path}.{reason}-{stamp}-{n}";
        }

        return candidate;
    }

    private static string? MoveAside(string path, string reason)
    {
        string target = BackupPath(path, reason);
        try
        {
            File.Move(path, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return CopyAside(path, reason);
        }
    }

    private static string? CopyAside(string path, string reason)
    {
        string target = BackupPath(path, reason);
        try
        {
            File.Copy(path, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private void Report(string message) => (warn ?? Warn ?? Log.Warning)(message);
}
