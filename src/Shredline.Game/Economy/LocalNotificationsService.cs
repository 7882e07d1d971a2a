namespace Shredline.Game.Economy;

/// <summary>The local notifications of the running game: one schedule per game, made on first use.</summary>
public static class LocalNotificationsService
{
    private static readonly int Kind = RunState.NewKind();

    private sealed class Holder
    {
        public ILocalNotifications? Value;
    }

    /// <summary>When set, makes the notifications of every new game (tests).</summary>
    public static Func<ILocalNotifications>? Override { get; set; }

    public static ILocalNotifications Current
    {
        get
        {
            var holder = RunState.Current.Get(Kind, static () => new Holder());
            return holder.Value ??= Override?.Invoke() ?? new PushNotifications(ServicePlatform.Current.Push.Notifications);
        }
    }
}

/// <summary>
/// The game's notifications on the platform's schedule (on the desktop, notifications.json in the data
/// folder). Each gets the next id of this run; the channel is each entry's channel name.
/// </summary>
public sealed class PushNotifications(NotificationSchedule schedule) : ILocalNotifications
{
    private int nextId = 1;

    public NotificationSchedule Schedule => schedule;

    public NotificationChannel? Channel { get; private set; }

    public void CancelAll() => schedule.CancelAll();

    public void RegisterChannel(NotificationChannel channel) => Channel = channel;

    void ILocalNotifications.Schedule(LocalNotification n) => schedule.Schedule(ToEntry(n));

    public void Replace(IReadOnlyList<LocalNotification> notifications)
    {
        var entries = new ScheduledNotification[notifications.Count];
        for (int i = 0; i < entries.Length; i++) entries[i] = ToEntry(notifications[i]);
        schedule.Replace(entries);
    }

    public bool TryTakeDue(DateTime nowUtc, out LocalNotification? notification)
    {
        notification = null;
        var entries = schedule.Entries;
        if (entries.Count == 0 || entries[0].FireAtUtc > nowUtc) return false;
        var due = schedule.TakeDue(nowUtc);
        // Several at once (a long pause): the latest of them is the one worth showing.
        var last = due[^1];
        notification = new LocalNotification(last.Title, last.Text, NotificationManagerForCoins.SmallIcon, NotificationManagerForCoins.LargeIcon, last.FireAtUtc, last.Channel);
        return true;
    }

    private ScheduledNotification ToEntry(LocalNotification n) => new(nextId++, n.Channel, n.Title, n.Text, n.FireAtUtc);
}

/// <summary>A schedule of local notifications kept in memory, earliest first.</summary>
public sealed class ScheduledNotifications : ILocalNotifications
{
    private readonly List<LocalNotification> entries = new();

    public NotificationChannel? Channel { get; private set; }

    public IReadOnlyList<LocalNotification> Entries => entries;

    public void CancelAll() => entries.Clear();

    public void RegisterChannel(NotificationChannel channel) => Channel = channel;

    public void Replace(IReadOnlyList<LocalNotification> notifications)
    {
        entries.Clear();
        foreach (var n in notifications) Schedule(n);
    }

    public void Schedule(LocalNotification notification)
    {
        int at = entries.Count;
        while (at > 0 && entries[at - 1].FireAtUtc > notification.FireAtUtc) at--;
        entries.Insert(at, notification);
    }

    public bool TryTakeDue(DateTime nowUtc, out LocalNotification? notification)
    {
        notification = null;
        if (entries.Count == 0 || entries[0].FireAtUtc > nowUtc) return false;
        notification = entries[0];
        entries.RemoveAt(0);
        return true;
    }
}
