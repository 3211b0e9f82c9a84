using Vantrel;
using Vantrel.UI;

namespace Kestrova;

/// <summary>
/// A step that points at one tab of the tab bar: each time the bar shows and the step's condition holds, the
/// hand points at the tab; any touch ends it.
/// </summary>
public abstract class TabTutorial : TutorialBase
{
    private NavigationController _navigationController = null!;

    /// <summary>The tab the hand points at.</summary>
    protected abstract int tab { get; }

    /// <summary>Whether this showing of the tab bar is the step's moment.</summary>
    protected abstract bool IsDue();

    protected override void Awake()
    {
        _navigationController = Menu.Get<NavigationController>() ?? throw new InvalidOperationException(GetType().Name + ": the tab bar is not created");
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
        if (IsDue()) StartTutorial();
    }

    public override void StartTutorial() => PointAtTab(_navigationController, tab, HideTutorial);
}
