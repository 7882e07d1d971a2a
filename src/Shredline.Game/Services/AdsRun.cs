namespace Shredline.Game.Services;

/// <summary>The ad objects of one run of the game that the promo overlay draws from.</summary>
public sealed class AdsRun
{
    private static readonly int Kind = RunState.NewKind();

    /// <summary>This run's.</summary>
    public static AdsRun Current => RunState.Current.Get(Kind, static () => new AdsRun());

    /// <summary>The banner slot, once consents are ready.</summary>
    public BannerMechanism? Banner { get; set; }

    /// <summary>The promo card over the game.</summary>
    public AdOverlay? Overlay { get; set; }
}
