using Engine.Physics2D;

namespace Kestrova;

/// <summary>The shared state of one battle: round state, level, wave, the living units of both sides, base, energy and experience.</summary>
public sealed class RoundModel
{
    public RoundState state { get; internal set; }
    public LevelData? data;
    /// <summary>-1 before the first wave.</summary>
    public int wave = -1;
    public int savedWaveHealth;
    /// <summary>Living enemies, in spawn order.</summary>
    public readonly UnitList enemyUnits = new(LayerMask.Enemy);
    /// <summary>Placed hero buildings, in the order they finished loading.</summary>
    public readonly List<BuildingMaster> buildings = new();
    /// <summary>Living player units, in spawn order.</summary>
    public readonly UnitList playerUnits = new(LayerMask.Player);
    public int baseHealth;
    public int baseMaxHealth;
    public int energy;
    public int experience;
    public int prevExperienceLevel;
    public int maxExperience;
    public int experienceLevel;
    /// <summary>Damage dealt per player unit kind in this battle.</summary>
    public readonly Dictionary<string, int> leveStats = new();
    public bool autoBattleActive;
    public bool isShowCardsSelectDisabled;
    public bool isBaseUnderShield;
    /// <summary>Debuff records of units that are gone, for the units that come after them.</summary>
    public readonly DebuffRecordPool debuffRecords = new();
    /// <summary>Copies of the units' own ability actions, made for the units built ahead.</summary>
    public readonly ActionCopyPool actionCopies = new();

    /// <summary>The enemies for a player unit, the player units for an enemy (the live list).</summary>
    public UnitList GetOppositeUnits(bool isPlayer) => isPlayer ? enemyUnits : playerUnits;

    /// <summary>The asker's own side (the live list).</summary>
    public UnitList GetAllyUnits(bool isPlayer) => isPlayer ? playerUnits : enemyUnits;

    /// <summary>Assigns the state directly, without the hub's rules or event.</summary>
    public void SetState(RoundState aState) => state = aState;
}
