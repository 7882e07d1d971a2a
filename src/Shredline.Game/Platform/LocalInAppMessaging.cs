namespace Shredline.Game.Platform;

/// <summary>In-app messaging on the desktop: there are no messages; it only keeps its switch.</summary>
public sealed class LocalInAppMessaging : IInAppMessaging
{
    public bool IsInitialized { get; private set; }

    public bool AutomaticDataCollectionEnabled { get; set; }

    public void Initialize() => IsInitialized = true;
}
