using Vantrel;

namespace Kestrova;

/// <summary>One purchasable base upgrade: its saved level, its price and the base parameters it raises.</summary>
public sealed class BaseStatsUpgradeData : BaseUpgradeData<BaseUpgradeParamName>
{
    /// <summary>The Price parameter at the current level.</summary>
    public override int GetPrice() => GetValue<int>(BaseUpgradeParamName.Price);
}
