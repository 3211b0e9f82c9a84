using Engine;
using Quorvale.Inject;
using Vantrel;
using Vantrel.Audio;
using Vantrel.UI;

namespace Kestrova;

/// <summary>Unloads the battle scene when one is loaded, then shows the lobby with its music.</summary>
public sealed class GameManagerLobby : GameManagerSceneSwitch
{
    public string musicClipName = "main_theme";
    public float musicFadeDuration = 1f;
    public float musicVolume = 0.7f;

    protected override void OnEnable() => _gameManager.EventLobby += MoveToLobby;

    protected override void OnDisable() => _gameManager.EventLobby -= MoveToLobby;

    public void MoveToLobby()
    {
        if (!Transition.isVisible) Transition.Show(true);
        if (_gameManager.neverSleepWhilePlaing) Screen.sleepTimeout = SleepTimeout.SystemSetting;
        // the hub writes Lobby only after its handlers, so this is the phase being left
        if (_gameManager.model.state is GameState.Prepare or GameState.Game) UnloadGameLevel();
        else ShowLobby();
    }

    public void UnloadGameLevel()
    {
        if (Transition.isVisible)
        {
            _levelManager.OnUnloaded(ShowLobby).UnloadCurentLevel();
            return;
        }
        Transition.OnShowComplete(() => _levelManager.OnUnloaded(ShowLobby).UnloadCurentLevel()).Show(false);
    }

    public void ShowLobby()
    {
        _soundManager.PlayMusicClip(musicClipName, musicFadeDuration, false, musicVolume);
        Lobby.ShowStartLevelElement(true)
            .SetOnSeasonBackgroundSpawned(() =>
            {
                if (Transition.isVisible) Transition.Hide(false);
            })
            .Show(false);
        Navigation.Show();
    }
}
