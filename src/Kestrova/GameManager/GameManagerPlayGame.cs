/*
 * Answers the hub's play event by starting the battle scene's load along with the transition; the
 * lobby is hidden only when the level manager calls back.
 */
using Engine;
using Quorvale.Inject;
using Vantrel;
using Vantrel.Audio;
using Vantrel.UI;

namespace Kestrova;

/// <summary>Resets the card deck, covers the screen and loads the battle scene.</summary>
public sealed class GameManagerPlayGame : GameManagerSceneSwitch
{
    protected override void OnEnable() => _gameManager.EventPlayGame += PlayGame;

    protected override void OnDisable() => _gameManager.EventPlayGame -= PlayGame;

    public void PlayGame()
    {
        if (_gameManager.neverSleepWhilePlaing) Screen.sleepTimeout = SleepTimeout.NeverSleep;
        var cards = Settings.Require<CardLibrary>();
        // A resumed battle also comes this way, through LoadGame, so its deck is reset here too.
        cards.ResetDeck();
        Transition.Show(false);
        Navigation.Hide();
        // The callback is set before the load starts.
        _levelManager.OnLoaded(GameSceneLoadedCallback).LoadLevel(_gameManager.gameScene.ToString());
        _soundManager.StopPlayMusic(5f);
    }

    public void GameSceneLoadedCallback()
    {
        Lobby.Hide(true);
        Navigation.Hide(true);
    }
}
