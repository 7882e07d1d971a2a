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
