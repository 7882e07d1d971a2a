namespace Shredline.Game.Core;

/// <summary>
/// A component's listening to the game-state changes: <see cref="Listen"/> when it wakes or starts,
/// <see cref="Stop"/> when it is destroyed. Remembers the state manager it listened to, so a scene
/// that has made another one since takes nothing of the new one away.
/// </summary>
public struct GameStateListener
{
    private StateManager? states;
    private Action<GameState, GameState>? handler;

    /// <summary>Listens with the handler (current state, last state); false when no state manager runs.</summary>
    public bool Listen(Action<GameState, GameState> onChange)
    {
        Stop();
        var manager = StateManager.Instance;
        if (!manager.IsAlive()) return false;
        manager.OnGameStateChange.AddListener(onChange);
        states = manager;
        handler = onChange;
        return true;
    }

    public void Stop()
    {
        if (states.IsAlive() && handler is not null) states.OnGameStateChange.RemoveListener(handler);
        states = null;
        handler = null;
    }
}
