namespace Shredline.Game.Platform;

/// <summary>One ad that is on screen: what it is, how long it runs, how much is left.</summary>
public sealed class AdPlayback
{
    internal AdPlayback(AdFormat format, string placement, double startedAt, double duration, double skippableAfter)
    {
        Format = format;
        Placement = placement;
        StartedAt = startedAt;
        Duration = duration;
        SkippableAfter = skippableAfter;
    }

    public AdFormat Format { get; }

    public string Placement { get; }

    /// <summary>Real time (seconds) at which the ad started.</summary>
    public double StartedAt { get; }

    /// <summary>Seconds the ad runs before it ends on its own.</summary>
    public double Duration { get; }

    /// <summary>Seconds after the start from which a close button should be offered for an interstitial.</summary>
    public double SkippableAfter { get; }

    /// <summary>Seconds left at real time now (never below zero).</summary>
    public double Remaining(double now) => Math.Max(0, StartedAt + Duration - now);
}
