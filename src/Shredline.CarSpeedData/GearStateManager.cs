using Shredline.Engine;

namespace Shredline.CarSpeedData;

/// <summary>
/// Holds the player's gear number (0 to 6) and raises <see cref="OnGameStateChange"/> when it
/// changes. One per scene; a new scene load creates it anew.
/// </summary>
public sealed class GearStateManager : Component
{
    private GearState actualGameState;

    /// <summary>The gear number before the last change. Listeners still see the previous value here.</summary>
    public GearState lastGameState;

    /// <summary>When false, changes are ignored.</summary>
    public bool canChangeState = true;

    /// <summary>Raised on every change with (current, last).</summary>
    public readonly GameEvent<GearState, GearState> OnGameStateChange = new("GearStateManager.OnGameStateChange");

    /// <summary>The scene's gear manager, looked up by type on first use and cached; null when there is none.</summary>
    public static GearStateManager? Instance => FindSingleton<GearStateManager>();

    /// <summary>The current gear number; setting a different value goes through <see cref="ChangeGameStateTo"/>.</summary>
    public GearState ActualGameState
    {
        get => actualGameState;
        set
        {
            if (value == actualGameState || !canChangeState) return;
            actualGameState = value;
            ChangeGameStateTo(value);
        }
    }

    protected override void Awake()
    {
        if (actualGameState != GearState.Gear0) ChangeGameStateTo(GearState.Gear0);
    }

    protected override void OnDestroy()
    {
        OnGameStateChange.RemoveAllListeners();
    }

    /// <summary>Moves to a gear number and raises the change event, unless it equals the last one or changes are off.</summary>
    public void ChangeGameStateTo(GearState state)
    {
        if (!canChangeState || state == lastGameState) return;
        actualGameState = state;
        OnGameStateChange.Invoke(state, lastGameState);
        lastGameState = actualGameState;
    }

    /// <summary>Moves to gear next only when it is the current gear + 1 (a shift of the player).</summary>
    public void ChangeStateToGear(int next)
    {
        if (next == (int)actualGameState + 1) ChangeGameStateTo((GearState)next);
    }
}
