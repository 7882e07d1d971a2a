namespace Shredline.Game.Economy;

/// <summary>The local notifications of the running game: one schedule per game, made on first use.</summary>
public static class LocalNotificationsService
{
    [ThreadStatic] private static ILocalNotifications? current;
    [ThreadStatic] private static GameHost? currentHost;

    /// <summary>When set, makes the notifications of every new game (tests).</summary>
    public static Func<ILocalNotifications>? Override { get; set; }

    public static ILocalNotifications Current
    {
        get
        {
            var host = GameHost.Current;
            if (current is null || host != currentHost)
            {
                currentHost = host;
                current = Override?.Invoke() ?? new ScheduledNotifications();
            }
            return current;
        }
    }
}

/// <summary>A schedule of local notifications kept in memory, earliest first.</summary>
public sealed class ScheduledNotifications : ILocalNotifications
{
    private readonly List<LocalNotification> entries = new();

    public NotificationChannel? Channel { get; private set; }

    public IReadOnlyList<LocalNotification> Entries => entries;

    public void CancelAll() => entries.Clear();

    public void RegisterChannel(NotificationChannel channel) => Channel = channel;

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
