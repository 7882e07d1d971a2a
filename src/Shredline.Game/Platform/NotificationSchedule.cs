using System.Text.Json;

namespace Shredline.Game.Platform;

/// <summary>
/// Local notifications on the desktop: the schedule is kept in a JSON file in the data folder
/// (notifications.json), written atomically at every change, so tests and tools can read it. A file
/// that is not a valid schedule is logged and replaced by an empty one. With no file the schedule is
/// kept in memory.
/// </summary>
public sealed class NotificationSchedule
{
    public const string FileName = "notifications.json";

    /// <summary>At most this many notifications are kept; the latest ones are dropped beyond it.</summary>
    public const int MaxEntries = 64;

    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true };
    private readonly List<ScheduledNotification> entries = new();

    public NotificationSchedule(string? path = null)
    {
        Path = path;
        Load();
    }

    /// <summary>The file, or null for a schedule kept in memory.</summary>
    public string? Path { get; }

    public IReadOnlyList<ScheduledNotification> Entries => entries;

    /// <summary>Schedules a notification, replacing one with the same id.</summary>
    public void Schedule(ScheduledNotification notification)
    {
        ArgumentNullException.ThrowIfNull(notification);
        entries.RemoveAll(e => e.Id == notification.Id);
        if (entries.Count >= MaxEntries)
        {
            Log.Warning($"Notification {notification.Id} not scheduled: {MaxEntries} are waiting already.");
            return;
        }
        entries.Add(notification with { FireAtUtc = DateTime.SpecifyKind(notification.FireAtUtc, DateTimeKind.Utc) });
        entries.Sort((a, b) => a.FireAtUtc.CompareTo(b.FireAtUtc));
        Save();
    }

    /// <summary>Cancels every notification and schedules these instead, with one write of the file.</summary>
    public void Replace(IEnumerable<ScheduledNotification> notifications)
    {
        entries.Clear();
        foreach (var n in notifications)
        {
            if (entries.Count >= MaxEntries) break;
            entries.RemoveAll(e => e.Id == n.Id);
            entries.Add(n with { FireAtUtc = DateTime.SpecifyKind(n.FireAtUtc, DateTimeKind.Utc) });
        }
        entries.Sort((a, b) => a.FireAtUtc.CompareTo(b.FireAtUtc));
        Save();
    }

    public void Cancel(int id)
    {
        if (entries.RemoveAll(e => e.Id == id) > 0) Save();
    }

    public void CancelAll()
    {
        if (entries.Count == 0) return;
        entries.Clear();
        Save();
    }

    /// <summary>Takes the notifications whose moment has come off the schedule and returns them in order.</summary>
    public List<ScheduledNotification> TakeDue(DateTime nowUtc)
    {
        var due = entries.FindAll(e => e.FireAtUtc <= nowUtc);
        if (due.Count > 0)
        {
            entries.RemoveAll(e => e.FireAtUtc <= nowUtc);
            Save();
        }
        return due;
    }

    private void Load()
    {
        if (Path is null || !File.Exists(Path)) return;
        try
        {
            var read = JsonSerializer.Deserialize<List<ScheduledNotification>>(File.ReadAllText(Path), Json);
            if (read is null) return;
            foreach (var e in read)
                if (e is { Channel: not null, Title: not null, Text: not null } && entries.Count < MaxEntries) entries.Add(e);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Warning($"Notification schedule '{Path}' not read ({e.Message}); starting with an empty one.");
        }
    }

    private void Save()
    {
        if (Path is null) return;
        try
        {
            DataFile.WriteAtomically(Path, JsonSerializer.SerializeToUtf8Bytes(entries, Json));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Notification schedule '{Path}' not saved: {e.Message}");
        }
    }
}
