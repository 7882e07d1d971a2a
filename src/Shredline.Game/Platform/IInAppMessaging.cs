namespace Shredline.Game.Platform;

/// <summary>In-app messages from the publisher.</summary>
public interface IInAppMessaging
{
    bool IsInitialized { get; }

    bool AutomaticDataCollectionEnabled { get; set; }

    void Initialize();
}
