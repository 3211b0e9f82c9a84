/*
 * Fills the hub's stat list from the hero's upgradeData on EventPrepareStats. The hub sets the
 * hero data before raising that event and raises EventPrepare after it, so BuildingSpawn finds
 * Production and SpawnCooldown ready.
 */
using Engine;
using Vantrel;

namespace Kestrova;

/// <summary>Builds the building's stat list from the hero's upgrade data when the building is prepared.</summary>
public sealed class BuildingStats : BuildingPart
{
    protected override void OnEnable() => _buildingMaster.EventPrepareStats += PrepareHandler;

    protected override void OnDisable() => _buildingMaster.EventPrepareStats -= PrepareHandler;

    public void PrepareHandler()
    {
        var hero = _buildingMaster.model.data ?? throw new NullReferenceException("BuildingStats: the building has no hero data");
        var upgrade = hero.upgradeData ?? throw new NullReferenceException("upgradeData is null on building " + hero.name);
        var stats = _buildingMaster.stats;
        foreach (var p in upgrade.upgradeParams)
        {
            // Null entries, and value types other than Float and Int, add no stat.
            if (p is null) continue;
            if (p.valueType == UpgradeValueType.Float) stats.AddStat(p.name, upgrade.GetValue<float>(p.name));
            else if (p.valueType == UpgradeValueType.Int) stats.AddStat(p.name, upgrade.GetValue<int>(p.name));
        }
        // Raised once after the loop, so listeners see the full list.
        stats.CallStatsChangedEvent();
    }
}
