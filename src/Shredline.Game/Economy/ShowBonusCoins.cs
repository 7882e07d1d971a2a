/*
 * Keeps a label hidden except in the Scores state: it subscribes to the state manager's changes on
 * waking, fills and shows the label on entering Scores, and hides it on leaving.
 */
using Shredline.Engine.UI;

namespace Shredline.Game.Economy;

/// <summary>On the results screen: the flat bonus every level reward gets from the BonusCoins upgrade.</summary>
public sealed class ShowBonusCoins : Component
{
    public Label? label;

    private StateManager? stateManager;

    protected override void Awake()
    {
        label ??= GetComponent<Label>();
        SetShown(false);
        stateManager = StateManager.Instance;
        stateManager?.OnGameStateChange.AddListener(OnGameStateChange);
    }

    protected override void OnDestroy()
    {
        // The manager may be destroyed before this component, so it is checked before
        // unsubscribing.
        if (stateManager.IsAlive()) stateManager.OnGameStateChange.RemoveListener(OnGameStateChange);
    }

    private void OnGameStateChange(GameState current, GameState last)
    {
        if (current == GameState.Scores)
        {
            // Bonus-coins level 3 gives 3 × 100 = 300; without an upgrade system the label shows
            // 0.
            int bonus = VehicleUpgradeSystem.Instance?.CoinsFromUpgrades ?? 0;
            if (label.IsAlive()) label.Text = GameTexts.Format(GameTexts.UpgradeCoinsBonus, bonus.ToString(System.Globalization.CultureInfo.InvariantCulture));
            SetShown(true);
        }
        else if (last == GameState.Scores)
        {
            SetShown(false);
        }
    }

    private void SetShown(bool on)
    {
        // Switches the label's whole object, and only when its state differs.
        if (label.IsAlive() && label.GameObject.ActiveSelf != on) label.GameObject.SetActive(on);
    }
}
