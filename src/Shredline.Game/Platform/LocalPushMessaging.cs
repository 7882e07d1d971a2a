namespace Shredline.Game.Platform;

/// <summary>
/// Push messaging on the desktop: the token is derived from the install id (nothing is registered
/// anywhere), and notifications go to the schedule file.
/// </summary>
public sealed class LocalPushMessaging(string installId, NotificationSchedule notifications) : IPushMessaging
{
    public string? Token { get; private set; }

    public GameEvent<string> TokenReceived { get; } = new("Push.TokenReceived");

    public bool IsInitialized { get; private set; }

    public NotificationSchedule Notifications { get; } = notifications;

    public int ManualRegistrations { get; private set; }

    public void Initialize()
    {
        if (IsInitialized) return;
        IsInitialized = true;
        Token = "local-" + installId;
        TokenReceived.Invoke(Token);
    }

    public void RegisterManually()
    {
        ManualRegistrations++;
        if (!IsInitialized) Initialize();
    }
}
