namespace Shredline.Engine;

public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>A line written to the engine's log.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>
/// The engine log. Lines go to every sink (standard error by default, plus any added sink) and to
/// the captures open in the flow of work that writes them: a capture sees the lines of the code that
/// opened it (and of what that code awaits or starts), never those of a game running beside it.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static readonly List<Action<LogEntry>> Sinks = new();
    private static readonly AsyncLocal<LogCapture[]?> Captures = new();

    /// <summary>Lines below this level are dropped.</summary>
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    /// <summary>Writes lines to standard error (on by default; off for quiet benchmarks).</summary>
    public static bool WriteToStandardError { get; set; } = true;

    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception e, string context) => Write(LogLevel.Error, $"{context} threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}");

    public static void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel) return;
        var entry = new LogEntry(level, message);
        if (Captures.Value is { } captures)
            foreach (var c in captures) c.Add(entry);
        Action<LogEntry>[] sinks;
        lock (Gate)
        {
            if (WriteToStandardError) Console.Error.WriteLine($"[{Tag(level)}] {message}");
            if (Sinks.Count == 0) return;
            sinks = Sinks.ToArray();
        }
        foreach (var s in sinks) s(entry);
    }

    internal static void Open(LogCapture capture) => Captures.Value = [.. Captures.Value ?? [], capture];

    internal static void Close(LogCapture capture)
    {
        if (Captures.Value is not { } open || Array.IndexOf(open, capture) < 0) return;
        var rest = Array.FindAll(open, c => c != capture);
        Captures.Value = rest.Length == 0 ? null : rest;
    }

    public static void AddSink(Action<LogEntry> sink) { lock (Gate) Sinks.Add(sink); }

    public static void RemoveSink(Action<LogEntry> sink) { lock (Gate) Sinks.Remove(sink); }

    /// <summary>Collects the log lines of this flow of work until disposed.</summary>
    public static LogCapture Capture() => new();

    private static string Tag(LogLevel l) => l switch { LogLevel.Debug => "D", LogLevel.Info => "I", LogLevel.Warning => "W", _ => "E" };
}

public sealed class LogCapture : IDisposable
{
    private readonly List<LogEntry> entries = new();
    private bool closed;

    internal LogCapture() => Log.Open(this);

    internal void Add(LogEntry e)
    {
        lock (entries)
            if (!closed) entries.Add(e);
    }

    public IReadOnlyList<LogEntry> Entries { get { lock (entries) return entries.ToArray(); } }

    public bool Contains(string text, LogLevel? level = null)
    {
        lock (entries)
            foreach (var e in entries)
                if (e.Message.Contains(text, StringComparison.Ordinal) && (level is null || e.Level == level)) return true;
        return false;
    }

    public void Dispose()
    {
        lock (entries) closed = true;
        Log.Close(this);
    }
}
