using System.Numerics;
using Engine.UI;
using Vantrel;
using Vantrel.UI;

namespace Kestrova;

/// <summary>
/// A hero with enough experience: once the previous step is done, the hand points at that hero's card on the
/// heroes tab, then, in the hero window it opens, at the upgrade button, whose tap ends the step.
/// </summary>
public sealed class TutorialUpgradeSummonedUnit : TutorialBase
{
    /// <summary>Hand offset of the second part, in canvas units.</summary>
    public Vector2 secondStepHandOffset;
    public TutorialBase? previousTutorial;

    private BuildingUpgradeController _buildingUpgradeController = null!;
    private BuildingsController _buildingsController = null!;
    private SummonController? _summonController;

    public override string tutorialTerm => "";

    protected override void Awake()
    {
        _buildingUpgradeController = Menu.Get<BuildingUpgradeController>() ?? throw new InvalidOperationException("TutorialUpgradeSummonedUnit: the hero window is not created");
        _buildingsController = Menu.Get<BuildingsController>() ?? throw new InvalidOperationException("TutorialUpgradeSummonedUnit: the heroes tab is not created");
        _summonController = Menu.Get<SummonController>();
        base.Awake();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        _buildingsController.EventShow += StartTutorial;
        if (_summonController is not null) _summonController.EventClosed += StartTutorial;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        _buildingsController.EventShow -= StartTutorial;
        if (_summonController is not null) _summonController.EventClosed -= StartTutorial;
    }

    public override void StartTutorial() => PointAtButton(UpgradableHeroButton, NextStep);

    /// <summary>The card of the first hero, in the tab's order, with the experience for its next level.</summary>
    private Button? UpgradableHeroButton()
    {
        if (previousTutorial is { isCompleted: false } || !_buildingsController.isVisible) return null;
        foreach (var element in _buildingsController.view.characterElements)
            if (element.buildingData is { isLocked: false } hero && hero.experience >= hero.GetMaxExpOnCurrentLevel()) return element.button;
        return null;
    }

    public void NextStep() => PointAtButton(
        () => _buildingUpgradeController.isVisible ? _buildingUpgradeController.view.upgradeButton : null,
        HideTutorial, secondStepHandOffset);
}
