using Engine;

namespace Kestrova;

public enum HeroBuffType
{
    None = 0,
    Card = 1,
    Ability = 2,
}

/// <summary>What one hero level unlocks: a card allowed in the battle draw, or a passive ability of the hero's units.</summary>
public sealed class BuildingBuffData : DataAsset
{
    public HeroBuffType buffType;
    public CardData? cardData;
    public AbilityData? abilityData;
    public string description = "";
    public int unlockedOnLevel;

    /// <summary>True while the hero's level is below the buff's level.</summary>
    public bool IsLocked(int level) => level < unlockedOnLevel;
}
