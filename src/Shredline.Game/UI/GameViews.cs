namespace Shredline.Game.UI;

/// <summary>
/// The views of the results and the rewarded videos by name, for tools that wait for one to be on
/// screen (the window's --quit-on): the results' coin buttons, the next-level view, a video playing,
/// the earnings after a video, and the popup that says why a video paid nothing.
/// </summary>
public static class GameViews
{
    public const string Results = "results", NextLevel = "next-level", Video = "video", Earnings = "earnings", VideoPopup = "video-popup";

    /// <summary>The loading screen of a map change.</summary>
    public const string Loading = "loading";

    public static readonly string[] Names = [Results, NextLevel, Video, Earnings, VideoPopup, Loading];

    /// <summary>Whether the named view is up in the running game (false for a name that is none of them).</summary>
    public static bool IsShown(string view)
    {
        if (GameHost.Current is null) return false;
        var results = FinishLevelPanelController.Instance;
        return view switch
        {
            Results => results is { IsShown: true, ButtonsShown: true, NextLevelViewShown: false },
            NextLevel => results is { IsShown: true, NextLevelViewShown: true },
            Video => Object.FindFirstObjectByType<LocalVideoOverlay>() is { IsPlaying: true },
            Earnings => results is { IsShown: true, VideoWatched: true, NextLevelViewShown: false },
            VideoPopup => VideoFailedPopupController.Instance is { IsShown: true },
            Loading => Shredline.Game.Core.Loading.Instance is { content.ActiveInHierarchy: true },
            _ => false,
        };
    }
}
