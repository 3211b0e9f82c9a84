namespace Kestrova;

/// <summary>The first pick of a battle: points at the building card and waits for its tap (the pick keeps time stopped).</summary>
public sealed class TutorialBuildingSelect : CardPickTutorial
{
    public string cardId = "WarriorBuildingCard";

    public override string tutorialTerm => "Tutorials/BuildingSelect";

    protected override bool ShowsAtPick(int turn) => turn == 1;

    protected override Engine.UI.Button? FindCard() => cardsController.FindCardButton(cardId);

    protected override void ShowCardBubble(Engine.UI.Button card) =>
        ShowBubble(TermText, TutorialView.CentreOf(card.transform) + Scaled(textPanelOffset));
}
