using Vantrel;
using Vantrel.UI;

namespace Kestrova;

/// <summary>The heroes tab: with enough gems from the third level on, the hand points at the tab; any touch ends it.</summary>
public sealed class TutorialHeroesUpgrade : TabTutorial
{
    public int tabIndex = NavigationController.HeroesTab;
    public int gemsNeeded = 50;
    public int displayLevelNeeded = 3;

    public override string tutorialTerm => "Tutorial/UpgradeHeroes";

    protected override int tab => tabIndex;

    protected override bool IsDue() =>
        GameWallet.HasCurrency(CurrencyNameEnum.Gems, gemsNeeded)
        && Settings.Get<LevelLibrary>() is { } levels && levels.displaylevel >= displayLevelNeeded;
}
