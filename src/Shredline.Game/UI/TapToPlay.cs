using Shredline.Engine.UI;
using Shredline.Game.Core;
using Shredline.Game.Economy;

namespace Shredline.Game.UI;

/// <summary>
/// The play area of the start screen: a pointer going down on it starts the race. Put it on an
/// object whose image catches the pointer; it uses the object's button (adding one if missing).
/// </summary>
public sealed class TapToPlay : Component
{
    private Button? button;
    private Action? onPress;

    protected override void Awake()
    {
        button = GetComponent<Button>() ?? GameObject.AddComponent<Button>();
        onPress = OnPointerDown;
        button.OnPress.AddListener(onPress);
    }

    protected override void OnDestroy()
    {
        if (button.IsAlive() && onPress is not null) button.OnPress.RemoveListener(onPress);
    }

    /// <summary>Starts the race through the start panel, as a press on the play area does.</summary>
    public void OnPointerDown()
    {
        var startPanel = MainUIController.Instance?.BonusPanelController;
        if (!startPanel.IsAlive()) startPanel = Object.FindFirstObjectByType<BonusPanelController>(true);
        if (startPanel.IsAlive())
        {
            startPanel.TapToPlayClick();
            return;
        }
        // Without a start panel the race starts directly; a press while a race runs starts nothing.
        if (GameController.isInGameplay) return;
        var gc = GameController.Instance;
        if (gc.IsAlive()) gc.StartGameplay();
    }
}
