namespace Shredline.Game.Platform;

/// <summary>The kinds of ads the ad network serves.</summary>
public enum AdFormat { Rewarded, Interstitial, Banner }
