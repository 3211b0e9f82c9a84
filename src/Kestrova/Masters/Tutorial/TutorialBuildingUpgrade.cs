namespace Kestrova;

/// <summary>A later pick: points at the offered card that builds on the building card, once the previous step is done.</summary>
public sealed class TutorialBuildingUpgrade : CardPickTutorial
{
    public string warriorsCardIds = "WarriorBuildingCard";
    public TutorialBase? previousTutorialStep;

    public override string tutorialTerm => "Tutorials/BuildingUpgrade";

    protected override bool ShowsAtPick(int turn) => turn > 1 && previousTutorialStep is { isCompleted: true };

    protected override Engine.UI.Button? FindCard() => cardsController.FindRequiredIdCard(warriorsCardIds);

    // a fixed place of the screen, not one relative to the card
    protected override void ShowCardBubble(Engine.UI.Button card) =>
        ShowBubble(TermText, new System.Numerics.Vector2(textPanelOffset.X, textPanelOffset.Y));
}
