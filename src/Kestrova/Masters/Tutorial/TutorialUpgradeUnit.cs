using Vantrel;
using Vantrel.UI;

namespace Kestrova;

/// <summary>The base-upgrade tab: with enough money, the hand points at the tab; any touch ends it.</summary>
public sealed class TutorialUpgradeUnit : TutorialBase
{
    public int moneyNeededForUpgrade = 10;
    public int tabIndex = NavigationController.BaseUpgradeTab;

    private NavigationController _navigationController = null!;

    public override string tutorialTerm => "Tutorial/UpgradeUnit";

    protected override void Awake()
    {
        _navigationController = Menu.Get<NavigationController>() ?? throw new InvalidOperationException("TutorialUpgradeUnit: the tab bar is not created");
        base.Awake();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        _navigationController.EventShow += OnNavigationShow;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        _navigationController.EventShow -= OnNavigationShow;
    }

    public void OnNavigationShow()
    {
        if (GameWallet.HasCurrency(CurrencyNameEnum.Money, moneyNeededForUpgrade)) StartTutorial();
    }

    public override void StartTutorial() => PointAtTab(_navigationController, tabIndex, HideTutorial);
}
