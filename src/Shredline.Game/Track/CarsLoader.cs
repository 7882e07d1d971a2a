namespace Shredline.Game.Track;

using CarSpeedData = Shredline.CarSpeedData.CarSpeedData;

/// <summary>
/// Builds both racing cars when the game scene starts: the player's from the garage's choice, the
/// opponent's from the race number, each from a template of the race controller's car order, and
/// hands both the one shared gearbox tuning object.
/// </summary>
public sealed class CarsLoader : Singleton<CarsLoader>
{
    /// <summary>Stored key of the car the garage used last (-1 on a fresh install).</summary>
    public const string LastUsedCarIndexKey = "LastUsedCarIndex";

    /// <summary>The debug console chose the opponent's car; survives scene reloads.</summary>
    public static bool IsCarBlockedByConsole
    {
        get => GameSession.Current.IsCarBlockedByConsole;
        set => GameSession.Current.IsCarBlockedByConsole = value;
    }

    public CarElementsManager? playerCar;
    public CarElementsManager? enemyCar;

    /// <summary>Template index of the player's car.</summary>
    public static int CurrentPlayerCarId
    {
        get => Prefs.GetInt(PrefsKeys.PlayerCarId, 0);
        set => Prefs.SetInt(PrefsKeys.PlayerCarId, value);
    }

    protected override void Start()
    {
        LoadPlayerCar(CarObjectManager.LastUsedCarIndex, false);
        LoadEnemyCar();
    }

    public void LoadPlayerCar(int id, bool isTemporaryChange = false)
    {
        if (!isTemporaryChange) CurrentPlayerCarId = id;
        Place(playerCar, GameController.Instance?.GetCar(id), isPlayer: true);
    }

    /// <summary>The name of the car body in the player's slot; null when it holds none.</summary>
    public string? PlayerCarName => playerCar.IsAlive() && playerCar.carParent is { ChildCount: > 0 } parent
        ? parent.GetChild(0).GameObject.GetComponent<CarParameters>()?.name
        : null;

    public void LoadPlayerCar() => LoadPlayerCar(CurrentPlayerCarId, false);

    public void LoadNextPlayerCar() => LoadPlayerCar(CurrentPlayerCarId + 1, false);

    /// <summary>The opponent of this race; the console's choice while it holds one.</summary>
    public void LoadEnemyCar(int id)
    {
        var gc = GameController.Instance;
        var template = gc?.GetCurrentLevelEnemyCar();
        if (IsCarBlockedByConsole)
        {
            Prefs.SetInt(PrefsKeys.EnemyCarId, id);
            template = gc?.GetCar(id);
        }
        Place(enemyCar, template, isPlayer: false);
    }

    public void LoadEnemyCar() => LoadEnemyCar(Prefs.GetInt(PrefsKeys.EnemyCarId, 1));

    private void Place(CarElementsManager? slot, GameObject? template, bool isPlayer)
    {
        if (!slot.IsAlive() || !slot.carParent.IsAlive())
        {
            Log.Error($"The {(isPlayer ? "player's" : "opponent's")} car slot is missing; that car cannot be built.");
            return;
        }
        if (template is null)
        {
            Log.Error($"There are no car templates: the {(isPlayer ? "player's" : "opponent's")} car cannot be built.");
            return;
        }
        slot.RemoveCar();
        var copy = Object.Instantiate(template, slot.carParent);
        copy.Transform.LocalPosition = template.Transform.LocalPosition;
        copy.Transform.LocalRotation = template.Transform.LocalRotation;
        copy.Transform.LocalScale = template.Transform.LocalScale;
        // The player's body carries the marker by which the race controller finds it.
        if (isPlayer && copy.GetComponent<WheelVehicle>() is null) copy.AddComponent<WheelVehicle>();
        // The player's car wears the paint chosen in the garage.
        if (isPlayer && Paints.ActiveBody() is { } paint && copy.GetComponent<CarLook>() is { } look) look.Body = paint;
        slot.SetupCar();
        LoadCarSpeedData(slot, CarSpeedData.AssetName);
    }

    /// <summary>Gives the slot's car the named gearbox tuning; both cars share the one object of the default name.</summary>
    public void LoadCarSpeedData(CarElementsManager carElementsManager, string name)
    {
        CarSpeedData data;
        try
        {
            data = name == CarSpeedData.AssetName ? CarSpeedData.GetDefaultCarSpeedData() : CarSpeedData.Load(name);
        }
        catch (AssetLoadException e)
        {
            Log.Error($"The car '{carElementsManager.Name}' has no gearbox: {e.Message}");
            return;
        }
        var controller = carElementsManager.GetComponentInChildren<CarController>(includeInactive: true);
        if (controller is not null) controller.carSpeedData = data;
        data.ShowShiftPopup.RemoveAllListeners();
        data.ShowShiftPopup.AddListener(StuntController.ShiftListener);
    }
}
