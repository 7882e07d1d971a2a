using Shredline.Engine.UI;
using Shredline.Game.Camera;
using Shredline.Game.Content;
using Shredline.Game.Core;
using Shredline.Game.Track;
using Shredline.Game.UI;

namespace Shredline.Game.Economy;

/// <summary>
/// One card of the garage's car list: the car's name and picture, its engine and boost bars, and
/// what the player can do with it: pick it (an unlocked car, or a locked one lent for a race after a
/// video), try it (a locked car: watch a video to race it once), or see it is the chosen one.
/// </summary>
public sealed class CarObject : ShopItem
{
    /// <summary>The thumbnail's tint on a locked card.</summary>
    public static readonly Color LockedTint = new(0.45f, 0.45f, 0.45f, 1f);

    public ScriptableCar? car;
    public Button? button;
    public Image? bg;
    public string enabledBg = "", disabledBg = "";
    public Color enabledColor = Color.White, disabledColor = Color.White;
    public Label? carName;
    public Image? thumbnailImage;
    public GameObject? lockIcon;
    public GameObject? goButton;
    public Label? goButtonText;
    public GameObject? tryButton;
    public GameObject? equipedButton;
    public GameObject? hideButton;
    public Slider? engineSlider, boostSlider;
    public CarObjectManager? carObjectManager;
    public CarParameters? carParameters;

    /// <summary>Runs the try-a-car video; its success lends the car.</summary>
    public AdButton? adButton;

    private Action? onClick, onSuccess;

    protected override void Start()
    {
        if (carParameters is { } p) GameObject.Name = p.name;
        if (button.IsAlive())
        {
            onClick = OnClick;
            button.OnClick.AddListener(onClick);
        }
        if (adButton.IsAlive())
        {
            onSuccess = OnSuccess;
            adButton.OnAdSuccessDo.AddListener(onSuccess);
        }
    }

    protected override void OnDestroy()
    {
        if (button.IsAlive() && onClick is not null) button.OnClick.RemoveListener(onClick);
        if (adButton.IsAlive() && onSuccess is not null) adButton.OnAdSuccessDo.RemoveListener(onSuccess);
    }

    private int Index => shopItemData?.index ?? 0;

    /// <summary>Draws the card from the car and its flags.</summary>
    public override void ActivateButton()
    {
        car = shopItemData as ScriptableCar;
        carObjectManager ??= shopItemManager as CarObjectManager;
        carParameters = carObjectManager?.CarParametersAt(Index) ?? carParameters;
        bool unlocked = Unlocked, ready = IsReadyToTry, active = IsActive;
        bool canTry = !unlocked && !ready && CarTrial.IsOffered;
        if (bg.IsAlive())
        {
            bg.Sprite = unlocked ? enabledBg : disabledBg;
            bg.Color = unlocked ? enabledColor : disabledColor;
        }
        if (carParameters is { } p)
        {
            if (carName.IsAlive()) carName.Text = p.name;
            if (thumbnailImage.IsAlive())
            {
                thumbnailImage.Sprite = p.Thumbnail;
                thumbnailImage.Color = unlocked ? Color.White : LockedTint;
            }
            SetSlider(engineSlider, p.EnginePower * 0.1f);
            SetSlider(boostSlider, p.BoostPower * 0.1f);
            if (active && carObjectManager is { } m)
            {
                SetSlider(m.mainEngineSlider, p.EnginePower * 0.1f);
                SetSlider(m.mainBoostSlider, p.BoostPower * 0.1f);
            }
        }
        SetActive(tryButton, canTry);
        SetActive(goButton, (unlocked || ready) && !active);
        SetActive(lockIcon, !unlocked);
        SetActive(equipedButton, active);
        // A locked card that cannot be tried takes no taps.
        if (button.IsAlive()) button.Interactable = unlocked || ready || canTry;

        var s = Transform.LocalScale;
        if (active) Transform.LocalScale = new Vector3(1.05f, 1f, s.Z);
        else if (unlocked) Transform.LocalScale = new Vector3(s.Z, s.Z, s.Z);
        else Transform.LocalScale = new Vector3(1f, 1f, s.Z);
    }

    /// <summary>Picks an unlocked car, races a lent one, or starts the video that lends a locked one.</summary>
    public override void OnClick()
    {
        base.OnClick();
        int index = Index;
        if (Unlocked)
        {
            ChangeCar(index, false);
            PrefsX.SetInt(PrefsKeys.LastTempCarIndex, -1);
            PrefsX.SetInt(PrefsKeys.LastUsedCarIndex, index);
            PrefsX.SetBool(PrefsKeys.UseTempCar, false);
            PrefsX.SetInt(PrefsKeys.CurrentCarIndex, index);
            carObjectManager?.UpdateAllButtons();
        }
        else if (!IsReadyToTry)
        {
            StartAdToTryCar();
        }
        else
        {
            ChangeCar(index, false);
            PrefsX.SetInt(PrefsKeys.LastUsedCarIndex, ChooseCarPanelController.CurrentCarIndex);
            PrefsX.SetInt(PrefsKeys.LastTempCarIndex, index);
            PrefsX.SetBool(PrefsKeys.UseTempCar, true);
            carObjectManager?.UpdateAllButtons();
        }
        Prefs.Save();
    }

    /// <summary>Asks for the video that lends this locked car for one race; <see cref="OnSuccess"/> follows a watched one.</summary>
    public void StartAdToTryCar()
    {
        if (!CarTrial.IsOffered) return;
        CarTrial.StartVideo(this);
    }

    /// <summary>The video was watched: the car is lent for the next race and put in the player's slot.</summary>
    public void OnSuccess()
    {
        int index = Index;
        if (Unlocked) PrefsX.SetInt(PrefsKeys.LastUsedCarIndex, ChooseCarPanelController.CurrentCarIndex);
        PrefsX.SetBool(PrefsKeys.UseTempCar, true);
        PrefsX.SetInt(PrefsKeys.LastTempCarIndex, index);
        IsReadyToTry = true;
        var manager = carObjectManager;
        if (manager is not null && !manager.TempCarIndexes.Contains(index)) manager.TempCarIndexes.Add(index);
        ChangeCar(index, true);
        (MainUIController.Instance?.garagePanelController as GaragePanelController)?.Hide();
        manager?.UpdateAllButtons();
        SetActive(goButton, manager is not null && manager.TempCarIndexes.Contains(index));
    }

    /// <summary>
    /// Shows a car in the garage: the player's slot gets the car (stored as the player's car unless the
    /// change is temporary), the display disc gets a copy of its body in the chosen paint, and the garage
    /// panel shows its name and bars.
    /// </summary>
    public static void ChangeCar(int carIndex, bool isTemporaryChange)
    {
        CarsLoader.Instance?.LoadPlayerCar(carIndex, isTemporaryChange);
        var template = GameController.Instance?.GetCar(carIndex);
        var p = template?.GetComponent<CarParameters>();
        if (template is not null && p is not null) PutOnDisplayDisc(template, p);
        if (MainUIController.Instance?.garagePanelController is GaragePanelController garage && p is not null)
            garage.ShowCar(Math.Clamp(carIndex, 0, Math.Max(0, (GameController.Instance?.carsOrder.carsOrder.Length ?? 1) - 1)), p);
    }

    /// <summary>The car's body alone (no wheels to turn, no physics, no driver), in the chosen paint, on the garage's disc.</summary>
    private static void PutOnDisplayDisc(GameObject template, CarParameters p)
    {
        if (GarageCameraServiceLocator.Instance is not { } garage) return;
        var car = CarTemplates.FindByName(p.name) is { } d ? CarTemplates.BuildShowpiece(d, null) : Object.Instantiate(template);
        if (Paints.ActiveBody() is { } paint && car.GetComponent<CarLook>() is { } look) look.Body = paint;
        foreach (var wheel in car.GetComponentsInChildren<WheelController>(includeInactive: true)) wheel.speed = 0f;
        garage.PlaceCar(car, p.isBigCar);
    }

    private static void SetSlider(Slider? slider, float value)
    {
        if (slider.IsAlive()) slider.SetValueWithoutNotify(value);
    }

    private static void SetActive(GameObject? go, bool on)
    {
        if (go.IsAlive() && go.ActiveSelf != on) go.SetActive(on);
    }
}
