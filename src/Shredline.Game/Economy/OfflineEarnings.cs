namespace Shredline.Game.Economy;

/// <summary>
/// Coins earned while the game was away: each hour away earns a quarter of the price of an upgrade
/// at the average level. The amount is never negative (a clock set back, a stored moment in the
/// future) and never more than the wallet can still hold, however far the clock jumped ahead.
/// </summary>
public static class OfflineEarnings
{
    /// <summary>Minutes of absence at or below which nothing is offered.</summary>
    public const float IntervalToShowMinutes = 15f;

    /// <summary>The least amount worth offering.</summary>
    public const int MinimumOffer = 500;

    /// <summary>Share of the average-level upgrade price earned per hour away.</summary>
    public const float ShareOfPricePerHour = 0.25f;

    /// <summary>(minutes ÷ 60) × price × 0.25 in single precision, truncated; 0 for no or negative absence; at most what the balance can still take.</summary>
    public static int For(float minutesAway, int averageLevelPrice, int balance)
    {
        float amount = minutesAway / 60f * averageLevelPrice * ShareOfPricePerHour;
        if (float.IsNaN(amount) || amount <= 0f) return 0;
        long headroom = Math.Max(0L, (long)int.MaxValue - Math.Max(0, balance));
        if (amount >= headroom) return (int)headroom;
        return (int)amount;
    }
}
