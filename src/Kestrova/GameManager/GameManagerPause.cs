using System.Globalization;
using Engine;
using Vantrel;
using Vantrel.UI;

namespace Kestrova;

/// <summary>Saves the battle when the application loses focus and opens the settings window (the pause screen) when it comes back.</summary>
public sealed class GameManagerPause : Component
{
    private GameManagerMaster? _gameManager;
    /// <summary>A focus loss was handled and its regain not yet; lives as long as the main scene.</summary>
    private bool _paused;

    protected override void Awake() => _gameManager = GetComponent<GameManagerMaster>();

    protected override void OnApplicationFocus(bool hasFocus)
    {
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "OnApplicationFocus: hasFocus = {0}", hasFocus));
        if (hasFocus && AdWrapper.adShowed) return;
        if (SceneManager.sceneCount <= 1 || !_gameManager.IsAlive()) return;
        var battle = _gameManager!.GetMaster<BattleMaster>();
        if (!battle.IsAlive()) return;
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "OnApplicationFocus: round state = {0}", battle!.model.state));
        if (battle.model.state == RoundState.Finished) return;
        if (_paused == !hasFocus) return;
        _paused = !hasFocus;
        if (!hasFocus) _gameManager.CallEventSaveGame();
        else TryShowSettingsView();
    }

    public void TryShowSettingsView()
    {
        var battle = _gameManager?.GetMaster<BattleMaster>();
        if (!battle.IsAlive() || battle!.model.state != RoundState.Battle) return;
        if (Menu.Get<CardsController>() is { isVisible: true }) return;
        if (Menu.Get<DialogController>() is { isVisible: true }) return;
        var settings = Menu.Get<SettingsController>();
        if (settings is null || settings.isVisible) return;
        settings.Show(false);
    }
}
