/*
 * Retries the damage-upgrade hint each time the base-upgrade tab raises its show event, until the
 * tap runs HideTutorial, which saves the completion and switches the step off.
 */
using Vantrel;
using Vantrel.UI;

namespace Kestrova;

/// <summary>The base-upgrade tab's unit damage row: with money, the hand points at its upgrade button; its tap ends it.</summary>
public sealed class TutorialUpgradeUnitDamage : TutorialBase
{
    public const int MoneyNeeded = 10;

    private BaseStatsUpgradeController _baseStatsUpgradeController = null!;

    public override string tutorialTerm => "Tutorial/UpgradeUnitDamage";

    protected override void Awake()
    {
        // Fetched before base.Awake, which can switch the step off, because OnEnable and OnDisable
        // both dereference this controller.
        _baseStatsUpgradeController = Menu.Get<BaseStatsUpgradeController>() ?? throw new InvalidOperationException("TutorialUpgradeUnitDamage: the base-upgrade tab is not created");
        base.Awake();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        _baseStatsUpgradeController.EventShow += StartTutorial;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        _baseStatsUpgradeController.EventShow -= StartTutorial;
    }

    /// <summary>
    /// The lambda runs a frame later, so money and visibility are judged then; null shows nothing
    /// and leaves the step subscribed for the next showing.
    /// </summary>
    public override void StartTutorial() => PointAtButton(() =>
        GameWallet.HasCurrency(CurrencyNameEnum.Money, MoneyNeeded) && _baseStatsUpgradeController.isVisible
            ? _baseStatsUpgradeController.GetUpgradeButton(BaseUpgradeParamName.UnitDamage)
            : null, HideTutorial);
}
