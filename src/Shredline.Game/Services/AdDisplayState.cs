namespace Shredline.Game.Services;

/// <summary>How a rewarded video the player asked for ended, sent by name in analytics events.</summary>
public enum AdDisplayState
{
    Success = 0,
    Failed = 1,
    Cancelled = 2,
}
