using System.ComponentModel.DataAnnotations;
using Engine;
using Vantrel;

namespace Kestrova;

/// <summary>
/// The base upgrade catalogue: finds the upgrade asset responsible for a parameter (the first that lists it)
/// and carries the base's fixed values.
/// </summary>
public sealed class BaseStatsData : DataAsset
{
    /// <summary>Seconds the base's regeneration pauses after it was hit.</summary>
    public float regenDelayAfterDamage = 3f;
    public BaseStatsUpgradeData[] upgradeDatas = [];
    public Feedback damageFeedback = new();
    public Feedback shieldFeedback = new();
    /// <summary>Seconds of the shield the low-health offer grants.</summary>
    [Range(0d, double.MaxValue)] public float shieldDuration = 10f;

    public BaseStatsUpgradeData GetUpgradeData(BaseUpgradeParamName paramName)
    {
        foreach (var d in upgradeDatas)
            if (d is not null && d.HasValue(paramName)) return d;
        throw new NullReferenceException($"UpgradeData for {paramName} not found in BaseStatsData");
    }

    public int GetLevel(BaseUpgradeParamName paramName) => GetUpgradeData(paramName).level;

    public int GetPrice(BaseUpgradeParamName paramName) => GetUpgradeData(paramName).GetValue<int>(BaseUpgradeParamName.Price);

    public StatsDisplayItem[] GetStats(BaseUpgradeParamName paramName) => GetUpgradeData(paramName).GetDisplayStats();

    public void Upgrade(BaseUpgradeParamName paramName) => GetUpgradeData(paramName).Upgrade();

    public T GetParamValue<T>(BaseUpgradeParamName paramName) => GetUpgradeData(paramName).GetValue<T>(paramName);
}
