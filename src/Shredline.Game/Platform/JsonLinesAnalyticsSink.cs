using System.Text;

namespace Shredline.Game.Platform;

/// <summary>
/// An analytics sink writing JSON Lines: to a file in the data folder, rotated at a size limit
/// (name.jsonl becomes name.1.jsonl, and so on, the oldest dropped), and in memory for tests. When an
/// uploader is given, every line is also queued for it.
/// </summary>
public sealed class JsonLinesAnalyticsSink : IAnalyticsSink
{
    public const long DefaultMaxFileBytes = 1 << 20;
    public const int DefaultKeptFiles = 3;

    /// <summary>A sink kept in memory holds at most this many lines; the oldest go first.</summary>
    public const int MaxMemoryLines = 10_000;

    private readonly Func<DateTime> clock;
    private readonly List<string>? memory;
    private bool warned;

    /// <param name="name">The sink's name.</param>
    /// <param name="path">The file; null keeps the lines in <see cref="Lines"/> only.</param>
    public JsonLinesAnalyticsSink(string name, string? path, AnalyticsUploader? uploader = null,
        long maxFileBytes = DefaultMaxFileBytes, int keptFiles = DefaultKeptFiles, Func<DateTime>? clock = null)
    {
        Name = name;
        Path = path;
        Uploader = uploader;
        MaxFileBytes = Math.Max(256, maxFileBytes);
        KeptFiles = Math.Max(1, keptFiles);
        this.clock = clock ?? (() => DateTime.UtcNow);
        if (path is null) memory = new List<string>();
    }

    public string Name { get; }

    public string? Path { get; }

    public AnalyticsUploader? Uploader { get; }

    public long MaxFileBytes { get; }

    /// <summary>Files kept, the current one included.</summary>
    public int KeptFiles { get; }

    public bool? Consent { get; private set; }

    /// <summary>The lines of a sink kept in memory (empty for a file sink).</summary>
    public IReadOnlyList<string> Lines => memory ?? (IReadOnlyList<string>)Array.Empty<string>();

    public void SendEvent(string name, IReadOnlyDictionary<string, object>? parameters = null) =>
        Write(AnalyticsLine.Event(clock(), name, parameters));

    public void SetProperty(string name, string value) => Write(AnalyticsLine.Property(clock(), name, value));

    public void SetConsent(bool granted)
    {
        Consent = granted;
        Uploader?.SetConsent(granted);
    }

    private void Write(string line)
    {
        if (memory is not null)
        {
            if (memory.Count >= MaxMemoryLines) memory.RemoveRange(0, MaxMemoryLines / 10);
            memory.Add(line);
        }
        else AppendToFile(line);
        Uploader?.Enqueue(line);
    }

    private void AppendToFile(string line)
    {
        try
        {
            byte[] bytes = Encoding.UTF8.GetBytes(line + "\n");
            var info = new FileInfo(Path!);
            if (info.Exists && info.Length + bytes.Length > MaxFileBytes) Rotate();
            using var stream = new FileStream(Path!, FileMode.Append, FileAccess.Write, FileShare.Read);
            stream.Write(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!warned) Log.Warning($"Analytics file '{Path}' not written: {e.Message}");
            warned = true;
        }
    }

    /// <summary>The file of a rotation index: 0 is the current one.</summary>
    public string RotatedPath(int index)
    {
        if (index == 0) return Path!;
        string dir = System.IO.Path.GetDirectoryName(Path!) ?? "";
        return System.IO.Path.Combine(dir, $"{System.IO.Path.GetFileNameWithoutExtension(Path)}.{index}{System.IO.Path.GetExtension(Path)}");
    }

    private void Rotate()
    {
        for (int i = KeptFiles - 1; i >= 1; i--)
        {
            string from = RotatedPath(i - 1), to = RotatedPath(i);
            if (!File.Exists(from)) continue;
            File.Move(from, to, overwrite: true);
        }
        if (KeptFiles == 1) File.Delete(Path!);
    }
}
