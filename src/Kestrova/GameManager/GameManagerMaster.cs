using Engine;
using Vantrel;

namespace Kestrova;

/// <summary>
/// The hub of the application's phases: the phase events and their raisers, the current phase and whether a
/// saved battle waits, and the registry of the scene hubs. The battle scene's hubs add themselves when created
/// and remove themselves when destroyed; longer-lived code finds them by exact type.
/// </summary>
[CreationOrder(-9999)]
public sealed class GameManagerMaster : Component
{
    public event Action<BattleCompleteState>? EventGameOver;
    public event Action? EventPrepare;
    public event Action? EventLobby;
    public event Action? EventPlayGame;
    public event Action? EventSaveGame;
    public event Action? EventLoadGame;
    public event Action? EventDeleteSavedGame;

    /// <summary>Keeps the screen awake during a battle; the system's sleep setting comes back in the lobby.</summary>
    public bool neverSleepWhilePlaing;
    /// <summary>The battle scene; its value's name is the scene name given to the level manager.</summary>
    public ScenesEnum gameScene = ScenesEnum.Game;

    public readonly GameManagerModel model = new();

    private readonly List<Component> _masters = new();

    public void CallEventPrepare() => EventPrepare?.Invoke();

    /// <summary>Resumes game time and raises the lobby event; the phase becomes Lobby only after its handlers, so they see the phase being left.</summary>
    public void CallEventLobby()
    {
        TimeScaleWrapper.ResumeTime();
        EventLobby?.Invoke();
        model.state = GameState.Lobby;
    }

    public void CallEventPlayGame()
    {
        model.state = GameState.Prepare;
        EventPlayGame?.Invoke();
    }

    public void CallEventGameOver(BattleCompleteState result) => EventGameOver?.Invoke(result);

    public void CallEventSaveGame() => EventSaveGame?.Invoke();

    public void CallEventLoadGame() => EventLoadGame?.Invoke();

    public void CallEventDeleteSavedGame() => EventDeleteSavedGame?.Invoke();

    /// <summary>Registers a hub; it replaces any earlier hub of the same type, alive or not.</summary>
    public void AddMaster<T>(T master) where T : Component
    {
        ArgumentNullException.ThrowIfNull(master);
        _masters.RemoveAll(m => !m.IsAlive());
        var type = master.GetType();
        _masters.RemoveAll(m => m.GetType() == type);
        _masters.Add(master);
    }

    /// <summary>The registered hub whose type is exactly T, or none.</summary>
    public T? GetMaster<T>() where T : Component
    {
        for (int i = 0; i < _masters.Count; i++)
            if (_masters[i].GetType() == typeof(T)) return (T)_masters[i];
        return null;
    }

    /// <summary>Unregisters every hub of the master's type (the instance is not compared).</summary>
    public void RemoveMaster<T>(T master) where T : Component
    {
        ArgumentNullException.ThrowIfNull(master);
        var type = master.GetType();
        _masters.RemoveAll(m => m.GetType() == type);
    }
}
