using Shredline.Engine.UI;

namespace Shredline.Game.UI;

/// <summary>
/// The cars' unlock timer and the car choice. Cars unlock one at a time in car order: each next car
/// falls due its minutes after the previous unlock, whether or not the game runs. The start panel shows
/// the countdown and the next car's picture; a car that falls due is announced by the new-car popup
/// and chosen at once, on the start screen at once or, when it fell due in a race, at the next level
/// load. A notification is scheduled for the moment the next car is due.
/// </summary>
public sealed class ChooseCarPanelController : UIPanel
{
    /// <summary>"WasCarPopupShown" while a due car waits for its popup.</summary>
    public const int PopupPending = 2;

    public CarObjectManager? carObjectManager;
    public RectTransform? carButtonContainer;
    public TimesToUnlockCars timesToUnlockCars = new();
    public NewCarUnlockedPanelController? newCarUnlockedPopup;
    public List<GameObject> carButtons = new();
    public GameObject[] cars = Array.Empty<GameObject>();
    public string[] carImages = Array.Empty<string>();

    /// <summary>The start panel's next-car countdown and the box around it (hidden once every car is unlocked).</summary>
    public CountdownText? nextCarCountdown;
    public GameObject? nextCarBox;

    /// <summary>Raised when the car changes (listeners refresh their car reference).</summary>
    public readonly GameEvent carChange = new(nameof(carChange));

    /// <summary>The countdown value shown last.</summary>
    public int lastTime = -1;

    private readonly CarUnlockClock clock = new();
    private bool started;
    private Action? changeCarWhenPopupShow;

    // ---- stored values ----

    private static int CarCount => GameController.Instance?.carsOrder.carsOrder.Length ?? GameContent.Cars.Count;

    /// <summary>The selected car, within the car order.</summary>
    public static int CurrentCarIndex
    {
        get => Math.Clamp(PrefsX.GetInt(PrefsKeys.CurrentCarIndex, 0), 0, Math.Max(0, CarCount - 1));
        set => PrefsX.SetInt(PrefsKeys.CurrentCarIndex, value);
    }

    /// <summary>The highest unlocked position, within the car order.</summary>
    public static int LastUnlockedCarIndex
    {
        get => Math.Clamp(PrefsX.GetInt(PrefsKeys.LastUnlockedCar, 0), 0, Math.Max(0, CarCount - 1));
        set => PrefsX.SetInt(PrefsKeys.LastUnlockedCar, value);
    }

    public static int NextCarToUnlockIndex => LastUnlockedCarIndex + 1;

    public static bool IsNextCarExist => LastUnlockedCarIndex + 1 < CarCount;

    /// <summary>A due car waits for its popup (a stored value above 1).</summary>
    public static bool WasCarPopupShown => PrefsX.GetInt(PrefsKeys.WasCarPopupShown, 0) > 1;

    public static bool IsCarUnlocked(int index) => LastUnlockedCarIndex >= index;

    // ---- life ----

    protected override void Awake()
    {
        CacheOffset(3, 2);
        changeCarWhenPopupShow = ChangeCarWhenPopupShow;
        cars = GameController.Instance?.carsOrder.carsOrder ?? Array.Empty<GameObject>();
        carImages = new string[cars.Length];
        for (int i = 0; i < cars.Length; i++) carImages[i] = cars[i].GetComponent<CarParameters>()?.Thumbnail ?? "";
        carButtons.Clear();
        if (carButtonContainer.IsAlive())
            for (int i = 0; i < carButtonContainer.ChildCount; i++) carButtons.Add(carButtonContainer.GetChild(i).GameObject);
        if (!IsNextCarExist) SetActive(nextCarBox, false);
    }

    protected override void Start()
    {
        clock.Load();
        if (!newCarUnlockedPopup.IsAlive())
            newCarUnlockedPopup = MainUIController.Instance?.newCarUnlockedPanelController as NewCarUnlockedPanelController;
        ShowNextCarImage();
        started = true;
        ShowNewCarPanel(true);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) clock.SaveSeen();
    }

    protected override void OnApplicationQuit() => clock.SaveSeen();

    protected override void OnDestroy() => clock.SaveSeen();

    // ---- the timer ----

    /// <summary>Called every frame by the race controller: runs the next car's timer while there is a next car.</summary>
    public void CheckIfCarIsAvailable()
    {
        if (!started || !IsNextCarExist) return;
        UpdateTimerForNewCar();
    }

    private void UpdateTimerForNewCar()
    {
        if (!timesToUnlockCars.TrySecondsFor(NextCarToUnlockIndex, out int wait)) return;
        int remaining = (int)Math.Max(int.MinValue, (long)wait - clock.ElapsedSeconds());
        if (remaining != lastTime)
        {
            nextCarCountdown?.Set(remaining);
            lastTime = remaining;
        }
        if (remaining < 0 && IsNextCarExist && !WasCarPopupShown)
        {
            UnlockNextCar();
            if (!IsNextCarExist) SetActive(nextCarBox, false);
        }
        SendNotification(remaining);
        if (!Prefs.HasKey(PrefsKeys.WasFirstNotificationSend)) Prefs.SetInt(PrefsKeys.WasFirstNotificationSend, 1);
    }

    /// <summary>The next car is due: stored as pending, then announced now unless a race runs.</summary>
    public void UnlockNextCar()
    {
        Prefs.SetInt(PrefsKeys.WasCarPopupShown, PopupPending);
        Prefs.Save();
        SetStartPanelCarImage(LastUnlockedCarIndex);
        if (carObjectManager.IsAlive())
        {
            carObjectManager.ActivateShopItemAtIndex(LastUnlockedCarIndex);
            carObjectManager.UpdateAllButtons();
        }
        ShowNewCarPanel(false);
    }

    /// <summary>Unlocks the pending car and shows its popup, at a level load or whenever no race runs.</summary>
    public void ShowNewCarPanel(bool IsLevelLoadingAgain)
    {
        if (!WasCarPopupShown || !(IsLevelLoadingAgain || GameController.IsGameNotStarted())) return;
        if (!IsNextCarExist)
        {
            Prefs.SetInt(PrefsKeys.WasCarPopupShown, 0);
            return;
        }
        clock.Restart();
        LastUnlockedCarIndex = LastUnlockedCarIndex + 1;
        lastTime = -1;
        ShowNewCarPopup(ImageOf(LastUnlockedCarIndex));
        Invoke(changeCarWhenPopupShow!, 1f);
        Prefs.SetInt(PrefsKeys.WasCarPopupShown, 0);
        Prefs.Save();
        if (!IsNextCarExist) SetActive(nextCarBox, false);
    }

    public void ShowNewCarPopup(string icon)
    {
        if (newCarUnlockedPopup.IsAlive())
        {
            if (newCarUnlockedPopup.carIcon.IsAlive()) newCarUnlockedPopup.carIcon.Sprite = icon;
            newCarUnlockedPopup.Show();
        }
        if (!Prefs.HasKey(PrefsKeys.WasFirstNotificationSend)) Prefs.SetInt(PrefsKeys.WasFirstNotificationSend, 1);
        ShowNextCarImage();
    }

    /// <summary>The new car becomes the chosen one (and the player's car, unless a race has started since).</summary>
    public void ChangeCarWhenPopupShow()
    {
        int i = LastUnlockedCarIndex;
        CurrentCarIndex = i;
        if (carObjectManager.IsAlive() && (uint)i < (uint)carObjectManager.carObjects.Length)
        {
            var card = carObjectManager.carObjects[i];
            card.Unlocked = true;
            carObjectManager.ActivateShopItemAtIndex(i);
        }
        PrefsX.SetInt(PrefsKeys.LastUsedCarIndex, i);
        PrefsX.SetInt(PrefsKeys.LastTempCarIndex, -1);
        PrefsX.SetBool(PrefsKeys.UseTempCar, false);
        Prefs.Save();
        carObjectManager?.UpdateAllButtons();
        if (GameController.IsGameNotStarted()) CarsLoader.Instance?.LoadPlayerCar(i, false);
    }

    /// <summary>Schedules the new-car notice once per level load, with the time left now.</summary>
    private static void SendNotification(int remaining)
    {
        if (Prefs.HasKey(PrefsKeys.WasFirstNotificationSend) || !IsNextCarExist) return;
        NotificationManagerForCoins.Instance?.SendNotificationAboutNewUnlockedCar(Math.Max(0, remaining), "");
        Prefs.DeleteKey(PrefsKeys.WasFirstNotificationSend);
    }

    // ---- the choice ----

    public override void Show()
    {
        ChoosePanelUtility.PrepareButtons(carButtons, IsCarUnlocked);
        if (carObjectManager.IsAlive())
        {
            carObjectManager.ActivateShopItemAtIndex(CurrentCarIndex);
            carObjectManager.UpdateAllButtons();
        }
    }

    public override void Hide() { }

    public override void HideInstantly() { }

    public void ChangeCarButtonClick(int carIndex)
    {
        if (carIndex > LastUnlockedCarIndex) return;
        CarsLoader.Instance?.LoadPlayerCar(carIndex, false);
        CurrentCarIndex = carIndex;
        if (carObjectManager.IsAlive() && (uint)carIndex < (uint)carObjectManager.carObjects.Length)
        {
            carObjectManager.carObjects[carIndex].Unlocked = true;
            carObjectManager.ActivateShopItemAtIndex(carIndex);
            carObjectManager.UpdateAllButtons();
        }
    }

    public void ChangeCar(int carIndex)
    {
        if (carIndex > LastUnlockedCarIndex) return;
        CarsLoader.Instance?.LoadPlayerCar(carIndex, false);
        carObjectManager?.UpdateAllButtons();
    }

    /// <summary>At level start: the selected car (left as it is when the player's slot already holds it).</summary>
    public void LoadLastUsedCar()
    {
        var loader = CarsLoader.Instance;
        if (loader is null) return;
        int index = CurrentCarIndex;
        var wanted = GameController.Instance?.GetCar(index)?.GetComponent<CarParameters>()?.name;
        if (wanted is not null && loader.PlayerCarName == wanted) return;
        loader.LoadPlayerCar(index, false);
    }

    // ---- helpers ----

    private string ImageOf(int index) => (uint)index < (uint)carImages.Length ? carImages[index] : "";

    private void ShowNextCarImage()
    {
        if (IsNextCarExist) SetStartPanelCarImage(NextCarToUnlockIndex);
    }

    private void SetStartPanelCarImage(int index)
    {
        var image = MainUIController.Instance?.BonusPanelController?.carImage;
        if (image.IsAlive()) image.Sprite = ImageOf(index);
    }

    private static void SetActive(GameObject? go, bool on)
    {
        if (go.IsAlive() && go.ActiveSelf != on) go.SetActive(on);
    }
}

/// <summary>Shows the available or the locked face of each button of a choice panel.</summary>
public static class ChoosePanelUtility
{
    /// <summary>For each button i: its child "Button" when isButtonAvailable(i), its child "ButtonLocked" otherwise.</summary>
    public static void PrepareButtons(IReadOnlyList<GameObject> buttons, Func<int, bool> isButtonAvailable)
    {
        for (int i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            if (!b.IsAlive()) continue;
            bool on = isButtonAvailable(i);
            b.Transform.Find("Button")?.GameObject.SetActive(on);
            b.Transform.Find("ButtonLocked")?.GameObject.SetActive(!on);
        }
    }
}
