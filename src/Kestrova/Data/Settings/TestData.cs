#if DEBUG
using Engine;

namespace Kestrova;

/// <summary>The debug test panel's switches; the panel works on a copy of it.</summary>
public sealed class TestData : DataAsset
{
    [Serializable]
    public sealed class Buildings
    {
        public bool spawnByClick;
        public bool spawnOnlyOne;
    }

    [Serializable]
    public sealed class Units : UnitDebugSwitches
    {
        public float showAoeRangeDuration = 1f;
    }

    [Serializable]
    public sealed class Enemies : UnitDebugSwitches
    {
        public bool spawnByClick;
        public float showAoeRangeDuration = 1f;
    }

    [Serializable]
    public sealed class Common
    {
        public bool showAddCardView;
    }

    public bool isActive;
    public bool showDebugViewOnStart;
    public Buildings buildings = new();
    public Units units = new();
    public Enemies enemies = new();
    public Common common = new();
    public bool showUnitStatsPanel;
    public bool applyTemplateOnStart;
    public CharacterData[] enemiesListForSpawn = [];

    /// <summary>A copy the panel may change freely.</summary>
    public TestData Copy()
    {
        var copy = new TestData
        {
            isActive = isActive,
            showDebugViewOnStart = showDebugViewOnStart,
            buildings = new Buildings { spawnByClick = buildings.spawnByClick, spawnOnlyOne = buildings.spawnOnlyOne },
            units = new Units { showTarget = units.showTarget, showAttackRange = units.showAttackRange, showAoeRange = units.showAoeRange, showAoeRangeDuration = units.showAoeRangeDuration },
            enemies = new Enemies { spawnByClick = enemies.spawnByClick, showTarget = enemies.showTarget, showAttackRange = enemies.showAttackRange, showAoeRange = enemies.showAoeRange, showAoeRangeDuration = enemies.showAoeRangeDuration },
            common = new Common { showAddCardView = common.showAddCardView },
            showUnitStatsPanel = showUnitStatsPanel,
            applyTemplateOnStart = applyTemplateOnStart,
            enemiesListForSpawn = enemiesListForSpawn,
        };
        copy.name = name;
        return copy;
    }
}
#endif
