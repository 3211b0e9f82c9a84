/*
 * Passes the upgrade rows' clicks on as EventUpgrade, carrying the parameter the row stands for,
 * and hooks the back button. Show attaches the handlers and Hide detaches them, so clicks are
 * relayed only between the two.
 */
using Engine.UI;
using Kestrova;

namespace Vantrel.UI;

/// <summary>The base-upgrade tab: the rows placed in the template, one per base upgrade.</summary>
public sealed class BaseStatsUpgradeView : UIView
{
    public event Action<BaseUpgradeParamName>? EventUpgrade;

    public UpgradeStatElement[] upgradeElements = [];
    public Button? backButton;

    public void Show(bool instant)
    {
        // Detaching first, harmless when nothing is attached, keeps a second Show without a Hide
        // from raising EventUpgrade twice per click.
        Unsubscribe();
        foreach (var row in upgradeElements) row.EventClick += UpgradeHandler;
        backButton?.onClick.AddListener(BackHandler);
        ShowView(instant);
    }

    public void Hide(bool instant)
    {
        Unsubscribe();
        HideView(instant);
    }

    /// <exception cref="NullReferenceException">No row is for that parameter.</exception>
    public Button GetUpgradeButton(BaseUpgradeParamName paramName)
    {
        // A matching row without a button is passed over, so it too can end in the exception.
        foreach (var row in upgradeElements)
            if (row.upgradeParamName == paramName && row.upgradeButton is not null) return row.upgradeButton;
        throw new NullReferenceException($"Upgrade row for {paramName} not found in BaseStatsUpgradeView");
    }

    private void UpgradeHandler(BaseUpgradeParamName paramName) => EventUpgrade?.Invoke(paramName);

    private void Unsubscribe()
    {
        foreach (var row in upgradeElements) row.EventClick -= UpgradeHandler;
        backButton?.onClick.RemoveListener(BackHandler);
    }
}
