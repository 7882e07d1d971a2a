using Shredline.Engine;

namespace Shredline.CarSpeedData;

/// <summary>
/// Holds the player's current shift grade and raises <see cref="OnAccelerationStateChange"/> every
/// time it is set, also when the grade did not change: the gear model sets it every frame while the
/// player's speed is computed. One per scene; a new scene load creates it anew.
/// </summary>
public sealed class AccelerationStateManager : Component
{
    private AccelerationState actualGameState;

    /// <summary>The value of the previous setting. Listeners still see the previous value here.</summary>
    public AccelerationState lastGameState;

    /// <summary>When false, settings are ignored.</summary>
    public bool canChangeState = true;

    /// <summary>Raised on every setting with (current, last).</summary>
    public readonly GameEvent<AccelerationState, AccelerationState> OnAccelerationStateChange =
        new("AccelerationStateManager.OnAccelerationStateChange");

    /// <summary>The scene's grade manager, looked up by type on first use and cached; null when there is none.</summary>
    public static AccelerationStateManager? Instance => FindSingleton<AccelerationStateManager>();

    /// <summary>The current grade; setting it goes through <see cref="ChangeGameStateTo"/>.</summary>
    public AccelerationState ActualGameState
    {
        get => actualGameState;
        set => ChangeGameStateTo(value);
    }

    protected override void Awake()
    {
        actualGameState = AccelerationState.VeryEarly;
        ChangeGameStateTo(AccelerationState.VeryEarly);
    }

    protected override void OnDestroy()
    {
        OnAccelerationStateChange.RemoveAllListeners();
    }

    /// <summary>Sets the grade and raises the change event, unless <see cref="canChangeState"/> is false.</summary>
    public void ChangeGameStateTo(AccelerationState state)
    {
        if (!canChangeState) return;
        actualGameState = state;
        OnAccelerationStateChange.Invoke(state, lastGameState);
        lastGameState = actualGameState;
    }
}
