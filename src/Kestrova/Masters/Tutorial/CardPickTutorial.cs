using Engine;
using Engine.Tasks;
using Quorvale.Inject;
using Vantrel;
using Vantrel.UI;

namespace Kestrova;

/// <summary>
/// A step that points at one card of an open card pick. The pick keeps time stopped, so the step only points and
/// waits for the tap; a card that is not on offer shows nothing and a later pick tries again.
/// </summary>
public abstract class CardPickTutorial : TutorialBase
{
    [Inject] private GameManagerMaster _gameManagerMaster = null!;
    private CardsController _cardsController = null!;

    protected CardsController cardsController => _cardsController;

    protected override void Awake()
    {
        QorInject.InjectMono(this);
        _cardsController = Menu.Get<CardsController>() ?? throw new InvalidOperationException(GetType().Name + ": the card pick is not created");
        base.Awake();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        _cardsController.EventShow += ShowCardsHandler;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        _cardsController.EventShow -= ShowCardsHandler;
    }

    public void ShowCardsHandler(int turn)
    {
        // the pick of a running automatic battle takes its own card: nothing to point at, a later pick tries again
        // (merely offering automatic battle must not retire the step, or no player would ever see it)
        if (_gameManagerMaster.GetMaster<BattleMaster>() is { model.autoBattleActive: true }) return;
        if (ShowsAtPick(turn)) StartTutorial();
    }

    public override void StartTutorial() => ShowAsync().Forget();

    /// <summary>Whether the pick of this turn (1 = the battle's first) is this step's moment.</summary>
    protected abstract bool ShowsAtPick(int turn);

    /// <summary>The card to point at; none when it is not on offer.</summary>
    protected abstract Engine.UI.Button? FindCard();

    /// <summary>Shows the step's bubble beside the card it points at.</summary>
    protected abstract void ShowCardBubble(Engine.UI.Button card);

    private async Task ShowAsync()
    {
        if (await AwaitEx.DelayFrame(1, this)) return;
        if (!_cardsController.isVisible) return;
        if (FindCard() is not { } button)
        {
            Debug.LogWarning(GetType().Name + ": the card to point at is not on offer");
            return;
        }
        var hand = Scaled(handOffset);
        tutorialController.OnClick(HideTutorial).PointToButton(button, PointDelay, hand.X, hand.Y, true, 0);
        ShowCardBubble(button);
    }
}
