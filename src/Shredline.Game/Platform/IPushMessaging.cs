namespace Shredline.Game.Platform;

/// <summary>Push messaging: the token that identifies this install to the push service, and local notifications.</summary>
public interface IPushMessaging
{
    /// <summary>The push token, or null until the service has given one.</summary>
    string? Token { get; }

    /// <summary>Raised once when the token arrives.</summary>
    GameEvent<string> TokenReceived { get; }

    bool IsInitialized { get; }

    void Initialize();

    /// <summary>Asks the service to register this install now.</summary>
    void RegisterManually();

    /// <summary>The local notifications waiting for their moment.</summary>
    NotificationSchedule Notifications { get; }
}

/// <summary>In-app messages from the publisher.</summary>
public interface IInAppMessaging
{
    bool IsInitialized { get; }

    bool AutomaticDataCollectionEnabled { get; set; }

    void Initialize();
}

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

/// <summary>In-app messaging on the desktop: there are no messages; it only keeps its switch.</summary>
public sealed class LocalInAppMessaging : IInAppMessaging
{
    public bool IsInitialized { get; private set; }

    public bool AutomaticDataCollectionEnabled { get; set; }

    public void Initialize() => IsInitialized = true;
}
