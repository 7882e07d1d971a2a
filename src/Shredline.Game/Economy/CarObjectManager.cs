using Shredline.Engine.UI;

namespace Shredline.Game.Economy;

/// <summary>
/// The garage's car list: one <see cref="CarObject"/> card per car of the car order, the bars of the
/// chosen car, and the cars currently lent for a race. Ends a lent car's race: when the race is
/// scored the lent car goes back, and the next level start loads the player's own car again.
/// </summary>
public sealed class CarObjectManager : ShopItemManager
{
    /// <summary>The cars lent for a race now.</summary>
    public readonly List<int> TempCarIndexes = new();

    public CarObject[] carObjects = Array.Empty<CarObject>();
    public Slider? mainEngineSlider, mainBoostSlider;

    /// <summary>The car order (the race controller's when not set).</summary>
    public CarsOrder? carOrder;

    private StateManager? stateManager;

    /// <summary>The car loaded at the next level start (-1 on a fresh install, which loads the first car).</summary>
    public static int LastUsedCarIndex => PrefsX.GetInt(PrefsKeys.LastUsedCarIndex, -1);

    private CarsOrder? Order => carOrder ?? GameController.Instance?.carsOrder;

    /// <summary>Fresh data for every request: one car per template, named after it, indexed by position.</summary>
    public override ShopItemData[] ShopItemDatas
    {
        get
        {
            var templates = Order?.carsOrder ?? Array.Empty<GameObject>();
            var datas = new ShopItemData[templates.Length];
            for (int i = 0; i < datas.Length; i++)
                datas[i] = new ScriptableCar { index = i, name = templates[i].GetComponent<CarParameters>()?.name ?? templates[i].Name };
            return datas;
        }
        set { }
    }

    /// <summary>The parameters of car index of the car order.</summary>
    public CarParameters? CarParametersAt(int index)
    {
        var templates = Order?.carsOrder;
        return templates is null || (uint)index >= (uint)templates.Length ? null : templates[index].GetComponent<CarParameters>();
    }

    protected override void Awake()
    {
        base.Awake();
        carObjects = new CarObject[shopItems.Length];
        for (int i = 0; i < shopItems.Length; i++)
        {
            var card = (CarObject)shopItems[i];
            carObjects[i] = card;
            // Every car up to the last unlock is the player's, even if its card's own flag was never written.
            if (i <= ChooseCarPanelController.LastUnlockedCarIndex && !card.Unlocked)
            {
                card.Unlocked = true;
                card.ActivateButton();
            }
            if (card.IsReadyToTry)
            {
                TempCarIndexes.Add(i);
                card.ActivateButton();
            }
        }
        stateManager = StateManager.Instance;
        stateManager?.OnGameStateChange.AddListener(LoadLastCar);
    }

    protected override void OnDestroy()
    {
        if (stateManager.IsAlive()) stateManager.OnGameStateChange.RemoveListener(LoadLastCar);
    }

    /// <summary>When the race is scored, a lent car goes back: it serves for exactly one race.</summary>
    public void LoadLastCar(GameState current, GameState last)
    {
        if (current != GameState.Scores) return;
        int temp = PrefsX.GetInt(PrefsKeys.LastTempCarIndex, -1);
        if (temp == -1) return;
        TempCarIndexes.Remove(temp);
        if ((uint)temp < (uint)carObjects.Length) carObjects[temp].IsReadyToTry = false;
        PrefsX.SetInt(PrefsKeys.LastTempCarIndex, -1);
        PrefsX.SetBool(PrefsKeys.UseTempCar, false);
        Prefs.Save();
        UpdateAllButtons();
    }
}
