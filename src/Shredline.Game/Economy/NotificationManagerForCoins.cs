namespace Shredline.Game.Economy;

/// <summary>A notification channel as the platform registers it.</summary>
public sealed record NotificationChannel(string Id, string Name, string Description, int Importance);

/// <summary>One local notification to schedule.</summary>
public sealed record LocalNotification(string Title, string Text, string SmallIcon, string LargeIcon, DateTime FireAtUtc, string Channel);

/// <summary>What the game needs of the platform's local notifications.</summary>
public interface ILocalNotifications
{
    void CancelAll();

    void RegisterChannel(NotificationChannel channel);

    void Schedule(LocalNotification notification);

    /// <summary>Cancels every notification and schedules these instead.</summary>
    void Replace(IReadOnlyList<LocalNotification> notifications);

    /// <summary>Takes the earliest notification whose moment has come off the schedule; false when none has.</summary>
    bool TryTakeDue(DateTime nowUtc, out LocalNotification? notification);
}

/// <summary>
/// The game's local notifications, rebuilt at every level load: every waiting one is cancelled, the
/// channel registered, and the offline-earnings reminders scheduled 1, 2 and 3 days ahead and then
/// every 7 days up to 133; the next car's notice is scheduled by the garage's timer.
/// </summary>
public sealed class NotificationManagerForCoins : Singleton<NotificationManagerForCoins>
{
    public const string SmallIcon = "app_icon_small", LargeIcon = "app_icon_large";

    /// <summary>Days after the level load on which the reminders fire.</summary>
    public static readonly int[] ReminderDays = BuildReminderDays();

    public NotificationChannel defaultNotificationChannel = new("default_channel", "Default Channel", "For Generic notifications", 3);
    public int identifier;

    /// <summary>Where the notifications go (the platform's when not set).</summary>
    public ILocalNotifications? notifications;

    private ILocalNotifications? Service => notifications ??= LocalNotificationsService.Current;

    protected override void Start()
    {
        Prefs.DeleteKey(PrefsKeys.WasFirstNotificationSend);
        var service = Service;
        if (service is null) return;
        service.RegisterChannel(defaultNotificationChannel);
        // Cancelling everything and scheduling the reminders is one change of the schedule.
        var reminders = new LocalNotification[ReminderDays.Length];
        for (int i = 0; i < reminders.Length; i++) reminders[i] = MoneyReminder(ReminderDays[i]);
        service.Replace(reminders);
    }

    /// <summary>One offline-earnings reminder, days from now.</summary>
    public void AddAndSendNotificationAboutMoney(int days) => Service?.Schedule(MoneyReminder(days));

    private LocalNotification MoneyReminder(int days) =>
        new(GameTexts.Get(GameTexts.NotificationCoinsTitle), GameTexts.Get(GameTexts.NotificationCoinsText),
            SmallIcon, LargeIcon, TimeUtility.Now().ToUniversalTime().AddDays(days), defaultNotificationChannel.Id);

    /// <summary>The next car's notice, the given number of seconds from now.</summary>
    public void SendNotificationAboutNewUnlockedCar(int minutes, string text = "")
    {
        Service?.Schedule(new LocalNotification(GameTexts.Get(GameTexts.NotificationCarTitle), text + GameTexts.Get(GameTexts.NotificationCarText),
            SmallIcon, LargeIcon, TimeUtility.Now().ToUniversalTime().AddSeconds(Math.Max(0, minutes)), defaultNotificationChannel.Id));
    }

    private static int[] BuildReminderDays()
    {
        var days = new List<int> { 1, 2, 3 };
        for (int d = 7; d < 140; d += 7) days.Add(d);
        return days.ToArray();
    }
}
