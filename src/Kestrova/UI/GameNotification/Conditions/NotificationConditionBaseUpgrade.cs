using Vantrel;

namespace Kestrova;

/// <summary>Lit when some base upgrade below its last level costs no more than the Money balance.</summary>
public sealed class NotificationConditionBaseUpgrade : NotificationCondition
{
    public override bool IsActive()
    {
        var data = Settings.Require<BaseStatsData>();
        long money = GameWallet.GetCurrencyBalance(CurrencyNameEnum.Money);
        foreach (var upgrade in data.upgradeDatas)
            if (upgrade is not null && !upgrade.isMaxUpgrade && upgrade.price <= money) return true;
        return false;
    }
}
