using Vantrel;
using Vantrel.UI;

namespace Kestrova;

/// <summary>The base-upgrade tab: with enough money, the hand points at the tab; any touch ends it.</summary>
public sealed class TutorialUpgradeUnit : TabTutorial
{
    public int moneyNeededForUpgrade = 10;
    public int tabIndex = NavigationController.BaseUpgradeTab;

    public override string tutorialTerm => "Tutorial/UpgradeUnit";

    protected override int tab => tabIndex;

    protected override bool IsDue() => GameWallet.HasCurrency(CurrencyNameEnum.Money, moneyNeededForUpgrade);
}
