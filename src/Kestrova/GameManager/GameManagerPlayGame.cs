using Engine;
using Quorvale.Inject;
using Vantrel;
using Vantrel.Audio;
using Vantrel.UI;

namespace Kestrova;

/// <summary>Resets the card deck, covers the screen and loads the battle scene.</summary>
public sealed class GameManagerPlayGame : Component
{
    [Inject] private GameManagerMaster _gameManager = null!;
    [Inject] private LevelManager _levelManager = null!;
    [Inject] private SoundManager _soundManager = null!;
    private TransitionController? _transitionController;
    private LobbyController? _lobbyController;
    private NavigationController? _navigationController;

    protected override void Awake()
    {
        QorInject.InjectMono(this);
        _transitionController = Menu.Get<TransitionController>();
        _lobbyController = Menu.Get<LobbyController>();
        _navigationController = Menu.Get<NavigationController>();
    }

    private TransitionController Transition => _transitionController ??= Screens.Require<TransitionController>(this);
    private LobbyController Lobby => _lobbyController ??= Screens.Require<LobbyController>(this);
    private NavigationController Navigation => _navigationController ??= Screens.Require<NavigationController>(this);

    protected override void OnEnable() => _gameManager.EventPlayGame += PlayGame;

    protected override void OnDisable() => _gameManager.EventPlayGame -= PlayGame;

    public void PlayGame()
    {
        if (_gameManager.neverSleepWhilePlaing) Screen.sleepTimeout = SleepTimeout.NeverSleep;
        var cards = Settings.Require<CardLibrary>();
        cards.ResetDeck();
        Transition.Show(false);
        Navigation.Hide();
        _levelManager.OnLoaded(GameSceneLoadedCallback).LoadLevel(_gameManager.gameScene.ToString());
        _soundManager.StopPlayMusic(5f);
    }

    public void GameSceneLoadedCallback()
    {
        Lobby.Hide(true);
        Navigation.Hide(true);
    }
}
