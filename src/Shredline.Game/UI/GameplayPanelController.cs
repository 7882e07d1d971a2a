namespace Shredline.Game.UI;

/// <summary>The race HUD.</summary>
public sealed class GameplayPanelController : Component
{
    public void Show() { }

    public void StartCountdown(float duration) { }
}
