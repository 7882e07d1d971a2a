namespace Shredline.Game.Services;

/// <summary>The kinds of ads, sent by name in analytics events.</summary>
public enum AdType
{
    interstitial = 0,
    rewarded = 1,
    banner = 2,
}
