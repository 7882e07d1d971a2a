using Shredline.Game.Platform;
namespace Shredline.Game.Services;

/// <summary>The facade's wrapper of the second attribution service; it only reports the install.</summary>
public sealed class TenjinProvider : Component
{
    public const string ObjectName = "TenjinProvider";

    private IAttributionSdk? sdk;

    public IAttributionSdk? Sdk => sdk;

    public void Attach(IAttributionSdk attribution) => sdk = attribution;

    public void SetConsent(bool analytics) => sdk?.SetConsent(analytics);

    public void Initialize(string apiKey)
    {
        if (sdk is null) return;
        sdk.Initialize("", apiKey);
        sdk.Start();
    }
}
