using Shredline.Engine.Tweens;
using Shredline.Engine.UI;

namespace Shredline.Game.UI;

/// <summary>
/// The choice of the crash-test dummy that drives the player's car. The driver sits in the car under
/// its "DummyContainer"; only drivers up to "LastUnlockedDummy" can be chosen (the first one, as
/// nothing unlocks another).
/// </summary>
public sealed class ChooseDummyPanelController : UIPanel
{
    public const float SlideDuration = 0.2f;
    public const string DummyContainerName = "DummyContainer", DummyName = "Dummy", FakeDummyName = "FakeDummy";

    public RectTransform? chooseDummyPanel;
    public List<GameObject> dummyButtons = new();
    public GameObject[] dummies = Array.Empty<GameObject>();

    private TweenHandle slide;
    private bool shown;
    private readonly List<(Button Button, Action Action)> bindings = new();

    public static int CurrentDummyIndex
    {
        get => Math.Max(0, PrefsX.GetInt(PrefsKeys.CurrentDummyIndex, 0));
        set => PrefsX.SetInt(PrefsKeys.CurrentDummyIndex, value);
    }

    public static bool IsDummyUnlocked(int index) => PrefsX.GetInt(PrefsKeys.LastUnlockedDummy, 0) >= index;

    protected override void Awake()
    {
        for (int i = 0; i < dummyButtons.Count; i++)
        {
            int index = i;
            var button = dummyButtons[i].GetComponentInChildren<Button>(includeInactive: true);
            if (button is null) continue;
            Action a = () => ChangeDummyButtonClick(index);
            button.OnClick.AddListener(a);
            bindings.Add((button, a));
        }
        CacheOffset(3, 3);
        // Shown in the same frame it was switched on: its creation must not hide it again.
        if (!shown) HideInstantly();
    }

    protected override void OnDestroy()
    {
        foreach (var (button, action) in bindings)
            if (button.IsAlive()) button.OnClick.RemoveListener(action);
    }

    public override void Show()
    {
        shown = true;
        slide.Kill();
        if (chooseDummyPanel.IsAlive()) slide = Tween.AnchorMove(chooseDummyPanel, Vector3.Zero, SlideDuration);
        ChoosePanelUtility.PrepareButtons(dummyButtons, IsDummyUnlocked);
    }

    public override void Hide()
    {
        shown = false;
        slide.Kill();
        if (chooseDummyPanel.IsAlive()) slide = Tween.AnchorMove(chooseDummyPanel, new Vector3(Offset.X, 0f, 0f), SlideDuration);
    }

    public override void HideInstantly()
    {
        shown = false;
        slide.Kill();
        if (chooseDummyPanel.IsAlive()) chooseDummyPanel.AnchoredPosition = new Vector2(Offset.X, 0f);
    }

    /// <summary>Seats driver index (when unlocked) and closes the choice.</summary>
    public void ChangeDummyButtonClick(int index)
    {
        if (!IsDummyUnlocked(index) || (uint)index >= (uint)dummies.Length) return;
        RemoveCurrentDummy();
        CreateDummy(index);
        HideInstantly();
        (MainUIController.Instance?.garagePanelController as GaragePanelController)?.ShowVehicles();
    }

    /// <summary>A copy of driver index in the player's car, named as its template.</summary>
    public void CreateDummy(int index)
    {
        if ((uint)index >= (uint)dummies.Length || DummyContainer() is not { } container) return;
        var copy = Object.Instantiate(dummies[index], container);
        copy.Name = dummies[index].Name;
        copy.SetActive(true);
        CurrentDummyIndex = index;
    }

    /// <summary>At level start: the stored driver, when it is not the default one.</summary>
    public void LoadLastUsedDummy()
    {
        int index = CurrentDummyIndex;
        if ((uint)index >= (uint)dummies.Length || dummies[index].Name == DummyName) return;
        RemoveCurrentDummy();
        CreateDummy(index);
    }

    /// <summary>The driver's seat in the player's car body (made when the body has none).</summary>
    public static Transform? DummyContainer()
    {
        var body = Garage.Instance?.CurrentCar?.GetComponentInChildren<CarParameters>(includeInactive: true);
        if (body is null) return null;
        var found = body.Transform.Find(DummyContainerName);
        if (found is not null) return found;
        var seat = new GameObject(DummyContainerName, body.Transform);
        seat.Transform.LocalPosition = Vector3.Zero;
        return seat.Transform;
    }

    private static void RemoveCurrentDummy()
    {
        var container = DummyContainer();
        var current = container?.Find(DummyName);
        if (current is not null) Object.Destroy(current.GameObject);
    }
}
