using Engine;
using Quorvale.Inject;
using Vantrel;
using Vantrel.Audio;
using Vantrel.UI;

namespace Kestrova;

/// <summary>
/// What the parts moving between the lobby and the battle share: the hub, the level loader, the music, and the
/// screens they cover, show and hide (the transition, the lobby and the tab bar).
/// </summary>
public abstract class GameManagerSceneSwitch : Component
{
    [Inject] protected GameManagerMaster _gameManager = null!;
    [Inject] protected LevelManager _levelManager = null!;
    [Inject] protected SoundManager _soundManager = null!;
    private LobbyController? _lobbyController;
    private NavigationController? _navigationController;
    private TransitionController? _transitionController;

    protected override void Awake()
    {
        QorInject.InjectMono(this);
        _lobbyController = Menu.Get<LobbyController>();
        _navigationController = Menu.Get<NavigationController>();
        _transitionController = Menu.Get<TransitionController>();
    }

    // the screens are made by the bootstrapper before this part; one found missing at creation is looked up again at use
    protected LobbyController Lobby => _lobbyController ??= Screens.Require<LobbyController>(this);
    protected NavigationController Navigation => _navigationController ??= Screens.Require<NavigationController>(this);
    protected TransitionController Transition => _transitionController ??= Screens.Require<TransitionController>(this);
}
