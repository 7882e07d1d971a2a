namespace Shredline.Game.UI;

/// <summary>Which message the video popup shows.</summary>
public enum PopupType
{
    videoFailed = 0,
    videoCanceled = 1,
}
