namespace Shredline.Game.UI;

/// <summary>The hold-to-drive hint on the start panel; it shows nothing.</summary>
public sealed class HoldToDriveInfo : Component
{
    public void Show() { }
}
