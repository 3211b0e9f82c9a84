using Vantrel;
using Vantrel.UI;

namespace Kestrova;

/// <summary>The heroes tab: with enough gems from the third level on, the hand points at the tab; any touch ends it.</summary>
public sealed class TutorialHeroesUpgrade : TutorialBase
{
    public int tabIndex = NavigationController.HeroesTab;
    public int gemsNeeded = 50;
    public int displayLevelNeeded = 3;

    private NavigationController _navigationController = null!;

    public override string tutorialTerm => "Tutorial/UpgradeHeroes";

    protected override void Awake()
    {
        _navigationController = Menu.Get<NavigationController>() ?? throw new InvalidOperationException("TutorialHeroesUpgrade: the tab bar is not created");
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
        if (!GameWallet.HasCurrency(CurrencyNameEnum.Gems, gemsNeeded)) return;
        if (Settings.Get<LevelLibrary>() is not { } levels || levels.displaylevel < displayLevelNeeded) return;
        StartTutorial();
    }

    public override void StartTutorial() => PointAtTab(_navigationController, tabIndex, HideTutorial);
}
