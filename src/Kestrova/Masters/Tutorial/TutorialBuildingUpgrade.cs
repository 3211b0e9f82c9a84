using Engine;
using Engine.Tasks;
using Quorvale.Inject;
using Vantrel;
using Vantrel.UI;

namespace Kestrova;

/// <summary>A later pick: points at the offered card that builds on the building card, once the previous step is done.</summary>
public sealed class TutorialBuildingUpgrade : TutorialBase
{
    public string warriorsCardIds = "WarriorBuildingCard";
    public TutorialBase? previousTutorialStep;

    [Inject] private GameManagerMaster _gameManagerMaster = null!;
    private CardsController _cardsController = null!;

    public override string tutorialTerm => "Tutorials/BuildingUpgrade";

    protected override void Awake()
    {
        QorInject.InjectMono(this);
        _cardsController = Menu.Get<CardsController>() ?? throw new InvalidOperationException("TutorialBuildingUpgrade: the card pick is not created");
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
        if (turn > 1 && previousTutorialStep is { isCompleted: true }) StartTutorial();
    }

    public override void StartTutorial() => ShowAsync().Forget();

    private async Task ShowAsync()
    {
        if (await AwaitEx.DelayFrame(1, this)) return;
        if (!_cardsController.isVisible) return;
        Engine.UI.Button button;
        try { button = _cardsController.GetRequiredIdCard(warriorsCardIds); }
        catch (NullReferenceException e)
        {
            // no such card at this pick: the next pick tries again
            Debug.LogWarning(e.Message);
            return;
        }
        var hand = Scaled(handOffset);
        tutorialController.OnClick(HideTutorial).PointToButton(button, PointDelay, hand.X, hand.Y, true, 0);
        // a fixed place of the screen, not one relative to the card
        ShowBubble(TermText, new System.Numerics.Vector2(textPanelOffset.X, textPanelOffset.Y));
    }
}
