using Shredline.Engine.Tweens;
using Shredline.Engine.UI;
using Shredline.Game.Core;
using Shredline.Game.Economy;

namespace Shredline.Game.UI;

/// <summary>
/// The settings column at the left of the start screen: the gear button that opens the other settings
/// (sound, vibration, graphics), the map button, and the coin count. It slides away when a car is
/// caught; a race closes the other settings.
/// </summary>
public sealed class SettingsPanelController : UIPanel
{
    public const float OffsetMultiplierX = 3f, OffsetMultiplierY = 3f;

    /// <summary>Slide time of the column, seconds.</summary>
    public const float ShowHideSeconds = 0.25f;

    public RectTransform? LeftSettingsButtons;

    /// <summary>The settings behind the gear: closed by a race.</summary>
    public readonly List<RectTransform> otherSettings = new();

    public Label? coinsText;

    private GameStateListener stateChanges;

    protected override void Awake()
    {
        if (coinsText.IsAlive() && CoinsManager.Instance is { } wallet)
            coinsText.Text = wallet.TotalCoins.ToString(System.Globalization.CultureInfo.InvariantCulture);
        CacheOffset(OffsetMultiplierX, OffsetMultiplierY);
        timeToShowHideUI = ShowHideSeconds;
        HideInstantly();
        Show();
        stateChanges.Listen(HideWhenCarIsCrashed);
    }

    protected override void OnDestroy() => stateChanges.Stop();

    /// <summary>
    /// A race closes the other settings and sends the column away (its buttons take no input during a
    /// race, and the race screen has its own buttons in that corner); so does a caught car.
    /// </summary>
    public void HideWhenCarIsCrashed(GameState current, GameState last)
    {
        if (current == GameState.Race)
        {
            foreach (var rt in otherSettings)
                if (rt.IsAlive()) rt.GameObject.SetActive(false);
            Hide();
        }
        else if (current == GameState.CrashingCar)
        {
            Hide();
        }
    }

    /// <summary>The gear button: opens or closes the other settings.</summary>
    public void ToggleOtherSettings()
    {
        bool open = !AreOtherSettingsOpen;
        foreach (var rt in otherSettings)
            if (rt.IsAlive()) rt.GameObject.SetActive(open);
    }

    public bool AreOtherSettingsOpen => otherSettings.Count > 0 && otherSettings[0].IsAlive() && otherSettings[0].GameObject.ActiveSelf;

    public override void Show() => Slide(Vector3.Zero, timeToShowHideUI);

    public override void Hide() => Slide(new Vector3(-Offset.X, 0f, 0f), timeToShowHideUI);

    public override void HideInstantly() => Slide(new Vector3(-Offset.X, 0f, 0f), 0f);

    private void Slide(Vector3 to, float seconds)
    {
        if (!LeftSettingsButtons.IsAlive()) return;
        if (GameHost.Current is not null) Tween.Kill(LeftSettingsButtons);
        if (seconds <= 0f || GameHost.Current is null)
        {
            LeftSettingsButtons.AnchoredPosition3D = to;
            return;
        }
        Tween.AnchorMove(LeftSettingsButtons, to, seconds).SetEase(Ease.OutCubic);
    }
}
