/*
 * Listens to the hub's game-over event while enabled. Each result first sends objects back to the
 * pool; only Exit goes on to ExitGame, which hides the battle screen and raises the lobby event
 * once the transition is shown.
 */
using Engine;
using Quorvale.Inject;
using Vantrel;
using Vantrel.UI;

namespace Kestrova;

/// <summary>On the game-over event: returns pooled objects, and on Exit goes back to the lobby. Nothing raises the event.</summary>
public sealed class GameManagerGameOver : Component
{
    [Inject] private GameManagerMaster _gameManager = null!;
    [Inject] private AsyncPooler _asyncPooler = null!;
    private TransitionController? _transitionController;
    private InGameController? _inGameController;

    protected override void Awake()
    {
        QorInject.InjectMono(this);
        _transitionController = Menu.Get<TransitionController>();
        _inGameController = Menu.Get<InGameController>();
    }

    /// <summary>
    /// A screen not found in Awake is looked up again on first use, then kept.
    /// </summary>
    private TransitionController Transition => _transitionController ??= Screens.Require<TransitionController>(this);
    private InGameController InGame => _inGameController ??= Screens.Require<InGameController>(this);

    protected override void OnEnable() => _gameManager.EventGameOver += GameOver;

    protected override void OnDisable() => _gameManager.EventGameOver -= GameOver;

    public void GameOver(BattleCompleteState result)
    {
        // Runs before the switch, so even an unknown result that ends in the exception has its
        // objects returned.
        _asyncPooler.ReturnAllToPool();
        switch (result)
        {
            case BattleCompleteState.None:
            case BattleCompleteState.Win:
            case BattleCompleteState.Lose:
                return;
            case BattleCompleteState.Exit:
                ExitGame();
                return;
            default:
                throw new ArgumentOutOfRangeException("battleCompleteState", result, "not a battle result");
        }
    }

    public void ExitGame()
    {
        InGame.Hide(false);
        // Passed as a callback, so the lobby's handlers start unloading the battle only after the
        // transition has finished showing.
        Transition.OnShowComplete(_gameManager.CallEventLobby).Show(false);
    }
}
