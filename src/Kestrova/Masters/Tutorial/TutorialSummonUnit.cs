using Vantrel;
using Vantrel.UI;

namespace Kestrova;

/// <summary>The heroes tab's second summon pack: with enough gems, the hand points at its button; its tap ends it.</summary>
public sealed class TutorialSummonUnit : TutorialBase
{
    public int gemsNeeded = 50;

    private BuildingsController _buildingsController = null!;

    public override string tutorialTerm => "";

    protected override void Awake()
    {
        _buildingsController = Menu.Get<BuildingsController>() ?? throw new InvalidOperationException("TutorialSummonUnit: the heroes tab is not created");
        base.Awake();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        _buildingsController.EventShow += StartTutorial;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        _buildingsController.EventShow -= StartTutorial;
    }

    public override void StartTutorial() => PointAtButton(() =>
        GameWallet.HasCurrency(CurrencyNameEnum.Gems, gemsNeeded) && _buildingsController.isVisible ? _buildingsController.view.summon2Button : null,
        HideTutorial);
}
