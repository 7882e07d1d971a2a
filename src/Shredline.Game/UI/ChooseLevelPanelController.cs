using Shredline.Engine.Tweens;
using Shredline.Engine.UI;
using Shredline.Game.Core;

namespace Shredline.Game.UI;

/// <summary>
/// The map choice: one button per map, each showing its picture when the map is unlocked and a lock
/// when it is not. A click on an unlocked map changes the scenery under the start screen; a locked
/// one does nothing but click.
/// </summary>
public sealed class ChooseLevelPanelController : UIPanel
{
    public const float OffsetMultiplierX = 3f, OffsetMultiplierY = 3f;

    /// <summary>Slide time of the panel, seconds.</summary>
    public const float SlideSeconds = 0.2f;

    public RectTransform? chooseLevelPanel;

    /// <summary>The map buttons in map order; each has a "Button" and a "ButtonLocked" child.</summary>
    public readonly List<GameObject> levelButtons = new();

    /// <summary>Raised for every click on a map button, locked or not (the click sound follows it).</summary>
    public readonly GameEvent Clicked = new("ChooseLevelPanelController.Clicked");

    /// <summary>The start screen's button that opens this panel; a race puts it away.</summary>
    public GameObject? openButton;

    private bool started;
    private GameStateListener stateChanges;

    protected override void Awake() => stateChanges.Listen(OnStateChange);

    protected override void OnDestroy() => stateChanges.Stop();

    private void OnStateChange(GameState current, GameState last)
    {
        if (current == GameState.Race)
        {
            if (openButton.IsAlive()) openButton.SetActive(false);
            if (IsShown) HideInstantly();
        }
    }

    public bool IsShown { get; private set; }

    protected override void Update()
    {
        if (started) return;
        started = true;
        CacheOffset(OffsetMultiplierX, OffsetMultiplierY);
        HideInstantly();
    }

    public override void Show()
    {
        if (offset == Vector2.Zero) CacheOffset(OffsetMultiplierX, OffsetMultiplierY);
        started = true;
        IsShown = true;
        Slide(Vector3.Zero, SlideSeconds);
        PrepareButtons(levelButtons, Levels.IsLevelUnlocked);
    }

    public override void Hide()
    {
        IsShown = false;
        Slide(new Vector3(Offset.X, 0f, 0f), SlideSeconds);
    }

    public override void HideInstantly()
    {
        IsShown = false;
        Slide(new Vector3(Offset.X, 0f, 0f), 0f);
    }

    /// <summary>A map button (levelNumber counts from 1): the map if it is unlocked, else only the click.</summary>
    public void LoadLevelButtonClick(int levelNumber)
    {
        Clicked.Invoke();
        if (!Levels.IsLevelUnlocked(levelNumber - 1)) return;
        var levels = Levels.Instance;
        if (!levels.IsAlive()) return;
        levels.LoadLevel(levelNumber);
        HideWhenLevelIsLoading();
        EnemyNameManager.Instance?.ChangeNameOfEnemy();
    }

    public void HideWhenLevelIsLoading() => HideInstantly();

    /// <summary>For each button i: its child "Button" when available(i), its child "ButtonLocked" otherwise.</summary>
    private static void PrepareButtons(List<GameObject> buttons, Func<int, bool> available)
    {
        for (int i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            if (!b.IsAlive()) continue;
            bool on = available(i);
            b.Transform.Find("Button")?.GameObject.SetActive(on);
            b.Transform.Find("ButtonLocked")?.GameObject.SetActive(!on);
        }
    }

    private void Slide(Vector3 to, float seconds)
    {
        if (!chooseLevelPanel.IsAlive()) return;
        if (GameHost.Current is not null) Tween.Kill(chooseLevelPanel);
        if (seconds <= 0f || GameHost.Current is null)
        {
            chooseLevelPanel.AnchoredPosition3D = to;
            return;
        }
        Tween.AnchorMove(chooseLevelPanel, to, seconds).SetEase(Ease.OutCubic);
    }
}
