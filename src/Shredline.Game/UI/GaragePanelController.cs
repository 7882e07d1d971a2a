/*
 * Slides the garage sheet and its background between x = 0 (open) and x = Offset.X (closed), and
 * switches the garage camera and the tap-to-play object along with them. Awake connects the
 * buttons and the game state event, then Start caches the offset and parks the panels closed. Show
 * opens on the vehicle list and asks CarObject for the car to display; the tabs then swap which of
 * three lists is active. ShowCar receives the displayed car's data for the name label and the
 * paints. GarageReferenceHolder connects a button to Show.
 */
using Shredline.Engine.Tweens;
using Shredline.Engine.UI;
using Shredline.Game.Camera;
using Shredline.Game.Content;
using Shredline.Game.Core;
using Shredline.Game.Economy;
using Shredline.Game.Track;

namespace Shredline.Game.UI;

/// <summary>
/// The garage: the car list (or the paints, or the driver) on a sheet at the bottom, and above it the
/// chosen car turning on its display disc (filmed by the garage camera), its name and bars. Opening it
/// hides the play area and shows the car that will race (the lent one while a car is lent); a race
/// start closes it.
/// </summary>
public sealed class GaragePanelController : UIPanel
{
    /// <summary>
    /// Length of the open and close slides, in seconds.
    /// </summary>
    public const float SlideDuration = 0.1f;

    public Label? selectedCarName;
    public RectTransform? garagePanel, garageBackgroundPanel;
    public GameObject? vehiclePanel, skinPanel, dummyPanel;
    public SkinObjectManager? skinObjectManager;
    public GameObject? tapToPlay;
    public CarObjectManager? carObjectManager;
    public Button? closeButton, vehiclesTab, skinsTab, dummyTab;

    /// <summary>
    /// Handles of the slides last started, kept so that a new move can stop them first.
    /// </summary>
    private TweenHandle panelTween, backgroundTween;
    private StateManager? stateManager;
    /// <summary>
    /// Each click handler added by Bind, remembered so that OnDestroy can remove the same
    /// delegates.
    /// </summary>
    private readonly List<(Button Button, Action Action)> bindings = new();

    public bool IsShown { get; private set; }

    protected override void Awake()
    {
        Bind(closeButton, Hide);
        Bind(vehiclesTab, ShowVehicles);
        Bind(skinsTab, ShowSkins);
        Bind(dummyTab, ShowDummies);
        stateManager = StateManager.Instance;
        stateManager?.OnGameStateChange.AddListener(HideWhenRaceStarts);
    }

    protected override void Start()
    {
        if (!carObjectManager.IsAlive()) carObjectManager = GameObject.GetComponentInChildren<CarObjectManager>(includeInactive: true);
        // Must come before HideInstantly, which reads Offset.X to place the panels.
        CacheOffset(5, 5);
        HideInstantly();
    }

    protected override void OnDestroy()
    {
        foreach (var (button, action) in bindings)
            if (button.IsAlive()) button.OnClick.RemoveListener(action);
        // Uses the instance stored in Awake, so the listener leaves the same event it joined,
        // whatever StateManager.Instance returns by now.
        if (stateManager.IsAlive()) stateManager.OnGameStateChange.RemoveListener(HideWhenRaceStarts);
    }

    public override void Show()
    {
        // The garage can't be opened during gameplay; the call then changes nothing.
        if (GameController.isInGameplay) return;
        IsShown = true;
        GameObject.SetActive(true);
        KillTweens();
        if (garagePanel.IsAlive()) panelTween = Tween.AnchorMoveX(garagePanel, 0f, SlideDuration);
        if (garageBackgroundPanel.IsAlive()) backgroundTween = Tween.AnchorMoveX(garageBackgroundPanel, 0f, SlideDuration);
        if (tapToPlay.IsAlive()) tapToPlay.SetActive(false);
        GarageCameraServiceLocator.Instance?.Show();
        ShowVehicles();
        // With UseTempCar set, the lent car's stored index wins over the current car, or -1 if
        // none is stored. For example, with lent index 7 and current index 2, car 7 is displayed.
        int index = PrefsX.GetBool(PrefsKeys.UseTempCar, false)
            ? PrefsX.GetInt(PrefsKeys.LastTempCarIndex, -1)
            : ChooseCarPanelController.CurrentCarIndex;
        CarObject.ChangeCar(index, true);
        carObjectManager?.UpdateAllButtons();
    }

    public override void Hide()
    {
        // A repeated close does nothing, so the slides and the camera's Hide run once per opening.
        if (!IsShown) return;
        IsShown = false;
        KillTweens();
        float x = Offset.X;
        if (garagePanel.IsAlive()) panelTween = Tween.AnchorMoveX(garagePanel, x, SlideDuration);
        if (garageBackgroundPanel.IsAlive()) backgroundTween = Tween.AnchorMoveX(garageBackgroundPanel, x, SlideDuration);
        GarageCameraServiceLocator.Instance?.Hide();
        if (tapToPlay.IsAlive()) tapToPlay.SetActive(true);
    }

    /// <summary>
    /// Unlike Hide, this has no IsShown check, because Start calls it while IsShown is still false
    /// to put the panels in their closed place.
    /// </summary>
    public override void HideInstantly()
    {
        IsShown = false;
        KillTweens();
        float x = Offset.X;
        PlaceX(garagePanel, x);
        PlaceX(garageBackgroundPanel, x);
        GarageCameraServiceLocator.Instance?.Hide();
        if (tapToPlay.IsAlive()) tapToPlay.SetActive(true);
    }

    public void ShowVehicles() => ShowList(vehicle: true, skin: false, dummy: false);

    public void ShowSkins()
    {
        ShowList(vehicle: false, skin: true, dummy: false);
        skinObjectManager?.UpdateAllButtons();
    }

    public void ShowDummies()
    {
        ShowList(vehicle: false, skin: false, dummy: true);
        (dummyPanel?.GetComponent<ChooseDummyPanelController>())?.Show();
    }

    /// <summary>The car on display (the one in the player's slot).</summary>
    public int DisplayedCarIndex { get; private set; }

    /// <summary>Shows the name of the car on display (the disc shows the car itself); the paints show its picture.</summary>
    public void ShowCar(int index, CarParameters car)
    {
        // ShowDisplayedCarAgain passes this index back to ChangeCar; it is 0 until the first call
        // here.
        DisplayedCarIndex = index;
        if (selectedCarName.IsAlive()) selectedCarName.Text = car.name;
        if (skinObjectManager.IsAlive())
        {
            skinObjectManager.DisplayedCarThumbnail = car.Thumbnail;
            // Only a visible paint list is redrawn now; a hidden one picks up the new thumbnail
            // when ShowSkins updates its buttons.
            if (skinObjectManager.GameObject.ActiveInHierarchy) skinObjectManager.UpdateAllButtons();
        }
    }

    /// <summary>Builds the car on display again (after a change of paint).</summary>
    public void ShowDisplayedCarAgain() => CarObject.ChangeCar(DisplayedCarIndex, true);

    private void HideWhenRaceStarts(GameState current, GameState last)
    {
        // Closes without a slide, and only if the garage is open when the state becomes Race.
        if (current == GameState.Race && IsShown) HideInstantly();
    }

    /// <summary>
    /// Callers pass exactly one true flag, so one list is active and its tab highlighted.
    /// </summary>
    private void ShowList(bool vehicle, bool skin, bool dummy)
    {
        SetActive(vehiclePanel, vehicle);
        SetActive(skinPanel, skin);
        SetActive(dummyPanel, dummy);
        SetTab(vehiclesTab, vehicle);
        SetTab(skinsTab, skin);
        SetTab(dummyTab, dummy);
    }

    private static void SetTab(Button? tab, bool selected)
    {
        if (!tab.IsAlive()) return;
        if (tab.GetComponent<Image>() is { } image) image.Color = selected ? UiTheme.Accent : UiTheme.PanelMid;
        if (tab.GetComponentInChildren<Label>() is { } label) label.Color = selected ? UiTheme.Outline : UiTheme.Text;
    }

    private void Bind(Button? button, Action action)
    {
        // A button that isn't assigned is skipped, so the panel works without it.
        if (!button.IsAlive()) return;
        button.OnClick.AddListener(action);
        bindings.Add((button, action));
    }

    private void KillTweens()
    {
        // Without this, a running slide would go on moving the panel after PlaceX or against the
        // next slide.
        panelTween.Kill();
        backgroundTween.Kill();
    }

    private static void PlaceX(RectTransform? rect, float x)
    {
        if (!rect.IsAlive()) return;
        rect.AnchoredPosition = new Vector2(x, rect.AnchoredPosition.Y);
    }

    private static void SetActive(GameObject? go, bool on)
    {
        // Skips objects already in the wanted state.
        if (go.IsAlive() && go.ActiveSelf != on) go.SetActive(on);
    }
}

/// <summary>On the start screen's garage button: opens the garage panel.</summary>
public sealed class GarageReferenceHolder : Component
{
    public GaragePanelController? gpc;
    public Button? button;

    private Action? show;

    protected override void Start()
    {
        // If neither the scene nor the main UI supplies a garage panel, gpc stays null and
        // ShowGarage does nothing.
        if (!gpc.IsAlive()) gpc = MainUIController.Instance?.garagePanelController as GaragePanelController;
        button ??= GetComponent<Button>();
        show = ShowGarage;
        button?.OnClick.AddListener(show);
    }

    protected override void OnDestroy()
    {
        // show is null if Start never ran, and then there is no listener to remove.
        if (button.IsAlive() && show is not null) button.OnClick.RemoveListener(show);
    }

    public void ShowGarage() => gpc?.Show();
}
