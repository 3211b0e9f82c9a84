using Engine;
using Engine.Tasks;
using Quorvale.Inject;
using Vantrel;
using Vantrel.UI;

namespace Kestrova;

/// <summary>The first pick of a battle: points at the building card and waits for its tap (the pick keeps time stopped).</summary>
public sealed class TutorialBuildingSelect : TutorialBase
{
    public string cardId = "WarriorBuildingCard";

    [Inject] private GameManagerMaster _gameManagerMaster = null!;
    private CardsController _cardsController = null!;

    public override string tutorialTerm => "Tutorials/BuildingSelect";

    protected override void Awake()
    {
        QorInject.InjectMono(this);
        _cardsController = Menu.Get<CardsController>() ?? throw new InvalidOperationException("TutorialBuildingSelect: the card pick is not created");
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
        if (turn != 1) return;
        if (_gameManagerMaster.GetMaster<BattleMaster>() is { model.autoBattleActive: true }) return;
        StartTutorial();
    }

    public override void StartTutorial() => ShowAsync().Forget();

    private async Task ShowAsync()
    {
        if (await AwaitEx.DelayFrame(1, this)) return;
        if (!_cardsController.isVisible) return;
        Engine.UI.Button button;
        try { button = _cardsController.GetCardButton(cardId); }
        catch (NullReferenceException e)
        {
            // not on offer at this pick: nothing shows, the first pick of a later battle tries again
            Debug.LogWarning(e.Message);
            return;
        }
        var hand = Scaled(handOffset);
        tutorialController.OnClick(HideTutorial).PointToButton(button, PointDelay, hand.X, hand.Y, true, 0);
        ShowBubble(TermText, TutorialView.CentreOf(button.transform) + Scaled(textPanelOffset));
    }
}
