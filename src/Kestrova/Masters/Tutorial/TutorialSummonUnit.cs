using Engine.UI;
using Vantrel;
using Vantrel.UI;

namespace Kestrova;

/// <summary>
/// The heroes tab's summon: with enough gems, the hand points at the second pack's button, or at the first's while
/// the second costs more than the player has (the gems of the levels played in order pay for the first long
/// before the second); the tap ends it.
/// </summary>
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

    public override void StartTutorial() => PointAtButton(AffordablePack, HideTutorial);

    private Button? AffordablePack()
    {
        if (!GameWallet.HasCurrency(CurrencyNameEnum.Gems, gemsNeeded) || !_buildingsController.isVisible) return null;
        var view = _buildingsController.view;
        return view.summon2Button is { interactable: true } second ? second : view.summon1Button;
    }
}
