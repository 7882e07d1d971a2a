using Shredline.Engine.UI;
using Shredline.Game.Core;
using Shredline.Game.Economy;

namespace Shredline.Game.UI;

/// <summary>
/// The registry of the interface panels, through which the rest of the game reaches them, and the
/// switch of their pointer input with the game state: a race turns off the start, results, settings
/// and garage panels; the scores turn the results panel on and the race HUD off. A panel's pointer
/// input is the <see cref="GraphicRaycaster"/> on its object.
/// </summary>
public sealed class MainUIController : Singleton<MainUIController>
{
    public GameplayPanelController? gameplayPanelController;
    public FinishLevelPanelController? finishLevelPanelController;
    public BonusPanelController? BonusPanelController;

    // Panels of the garage, settings, map choice, tutorials and offline earnings register here as they are built.
    public UIPanel? settingsPanelController;
    public UIPanel? chooseLevelPanelController;
    public UIPanel? chooseCarPanelController;
    public UIPanel? tutorials;
    public UIPanel? moneyForWaitingPanelController;
    public UIPanel? garagePanelController;
    public UIPanel? newCarUnlockedPanelController;

    private StateManager? stateManager;

    protected override void Awake()
    {
        StoreScreenSize();
        stateManager = StateManager.Instance;
        stateManager?.OnGameStateChange.AddListener(DisableEnableGraphicRaycasters);
    }

    protected override void Start()
    {
        // References the scene did not set are looked up once, hidden panels included.
        if (!gameplayPanelController.IsAlive()) gameplayPanelController = Object.FindFirstObjectByType<GameplayPanelController>(true);
        if (!finishLevelPanelController.IsAlive()) finishLevelPanelController = Object.FindFirstObjectByType<FinishLevelPanelController>(true);
        if (!BonusPanelController.IsAlive()) BonusPanelController = Object.FindFirstObjectByType<BonusPanelController>(true);
    }

    protected override void OnDestroy()
    {
        if (stateManager.IsAlive()) stateManager.OnGameStateChange.RemoveListener(DisableEnableGraphicRaycasters);
    }

    /// <summary>
    /// Stores the screen size under "ScreenWidth" and "ScreenHeight", from which the panels work out
    /// their hidden positions. A window smaller than the interface's reference size stores the reference
    /// size instead, so that a panel hidden at a multiple of the width is always off the canvas.
    /// </summary>
    public static void StoreScreenSize()
    {
        Prefs.SetInt(UIPanel.ScreenWidthKey, Math.Max(Screen.Width, Screen.ReferenceWidth));
        Prefs.SetInt(UIPanel.ScreenHeightKey, Math.Max(Screen.Height, Screen.ReferenceHeight));
    }

    /// <summary>Listener of the state change: switches the panels' pointer input for the new state.</summary>
    public void DisableEnableGraphicRaycasters(GameState current, GameState last)
    {
        switch (current)
        {
            case GameState.Scores:
                SetPointerInput(finishLevelPanelController, true);
                SetPointerInput(gameplayPanelController, false);
                break;
            case GameState.Race:
                SetPointerInput(BonusPanelController, false);
                SetPointerInput(finishLevelPanelController, false);
                SetPointerInput(settingsPanelController, false);
                SetPointerInput(garagePanelController, false);
                break;
        }
    }

    /// <summary>Turns the pointer input of a panel on or off (its object's raycaster); a panel that is missing or has none is left alone.</summary>
    public static void SetPointerInput(Component? panel, bool on)
    {
        if (!panel.IsAlive()) return;
        var raycaster = panel.GameObject.GetComponent<GraphicRaycaster>();
        if (raycaster is not null) raycaster.Enabled = on;
    }

    /// <summary>Whether the panel's pointer input is on (false when it has no raycaster).</summary>
    public static bool HasPointerInput(Component? panel) =>
        panel.IsAlive() && panel.GameObject.GetComponent<GraphicRaycaster>() is { Enabled: true };
}
