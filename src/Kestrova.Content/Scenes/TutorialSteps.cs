using System.Numerics;
using Engine;

namespace Kestrova.Content;

/// <summary>The tutorial hub and its steps on one object of the main scene, with their names, links and places.</summary>
public static class TutorialSteps
{
    public const string BuildingSelect = "BuildingSelect";
    public const string Experience = "Experience";
    public const string BuildingUpgrade = "BuildingUpgrade";
    public const string Energy = "Energy";
    public const string ActiveAbility = "ActiveAbility";
    public const string UpgradeUnit = "UpgradeUnit";
    public const string UpgradeUnitDamage = "UpgradeUnitDamage";
    public const string HeroesUpgrade = "HeroesUpgrade";
    public const string SummonUnit = "SummonUnit";
    public const string UpgradeSummonedUnit = "UpgradeSummonedUnit";

    /// <summary>Every step's name, battle steps first.</summary>
    public static readonly string[] All =
        [BuildingSelect, Experience, BuildingUpgrade, Energy, ActiveAbility, UpgradeUnit, UpgradeUnitDamage, HeroesUpgrade, SummonUnit, UpgradeSummonedUnit];

    /// <summary>The building card of the first pick.</summary>
    public const string WarriorCard = "CardWarrior";
    /// <summary>Kills after the first pick before the experience bar is explained.</summary>
    public const int KillsBeforeExperience = 3;

    public static GameObject Build()
    {
        var go = new GameObject("Tutorial");
        var hub = go.AddComponent<TutorialMaster>();
#if DEBUG
        hub.debugTutorialName = BuildingSelect;
#endif
        var select = Step<TutorialBuildingSelect>(go, BuildingSelect);
        select.cardId = WarriorCard;
        // the fingertip at the card's foot: the hand hangs below it and leaves the title and text readable
        select.handOffset = new Vector3(0f, -225f, 0f);
        select.textPanelOffset = new Vector3(0f, 230f, 0f);

        var experience = Step<TutorialExperience>(go, Experience);
        experience.previousTutorialStep = select;
        experience.killsToShowCount = KillsBeforeExperience;
        experience.handOffset = new Vector3(0f, -30f, 0f);
        experience.textPanelOffset = new Vector3(0f, 60f, 0f);

        var upgrade = Step<TutorialBuildingUpgrade>(go, BuildingUpgrade);
        upgrade.warriorsCardIds = WarriorCard;
        upgrade.previousTutorialStep = experience;
        upgrade.handOffset = new Vector3(0f, -225f, 0f);
        // a fixed place of the screen canvas: above the cards
        upgrade.textPanelOffset = new Vector3(0f, 420f, 0f);

        var energy = Step<TutorialEnergy>(go, Energy);
        energy.previousTutorial = upgrade;
        energy.pointPos = new Vector3(BattleLayout.SlotX[0], BattleLayout.SlotY, 0f);
        energy.textPanelOffset = new Vector3(0f, -520f, 0f);

        var ability = Step<TutorialActiveAbility>(go, ActiveAbility);
        // the fingertip just under the points label, so the number stays readable
        ability.handOffset = new Vector3(0f, -50f, 0f);
        // each bubble just above its target, so its tail reaches it rather than the road or a neighbour
        ability.textPanelOffset = new Vector3(0f, 140f, 0f);
        // the fingertip on the button, up and left of its middle: the hand comes from the left, clear of "READY"
        ability.handOffsetPart2 = new Vector3(-45f, 50f, 0f);
        ability.textPanelOffsetPart2 = new Vector3(0f, 100f, 0f);
        ability.textPanelOffsetPart3 = new Vector3(0f, 300f, 0f);

        var upgradeUnit = Step<TutorialUpgradeUnit>(go, UpgradeUnit);
        // the fingertip on the tab icon's top: the hand hangs above the bar and leaves the tab's name readable
        upgradeUnit.handOffset = new Vector3(0f, 60f, 0f);
        var damage = Step<TutorialUpgradeUnitDamage>(go, UpgradeUnitDamage);
        damage.handOffset = new Vector3(0f, -30f, 0f);
        var heroes = Step<TutorialHeroesUpgrade>(go, HeroesUpgrade);
        heroes.handOffset = new Vector3(0f, 60f, 0f);
        var summon = Step<TutorialSummonUnit>(go, SummonUnit);
        summon.handOffset = new Vector3(0f, -30f, 0f);
        var summoned = Step<TutorialUpgradeSummonedUnit>(go, UpgradeSummonedUnit);
        summoned.previousTutorial = summon;
        summoned.handOffset = new Vector3(0f, -30f, 0f);
        summoned.secondStepHandOffset = new Vector2(0f, -30f);
        return go;
    }

    private static T Step<T>(GameObject go, string name) where T : TutorialBase, new()
    {
        var step = go.AddComponent<T>();
        step.tutorialName = name;
        return step;
    }
}
