namespace Shredline.Game.Services;

/// <summary>What shows and hides the banner slot; made by the facade once consents are ready, when one is registered.</summary>
public interface IBannerMechanism
{
    void Initialize(string appId);

    void SetProvider(IronSourceProvider provider);

    void ShowBanner();

    void HideBanner();
}
