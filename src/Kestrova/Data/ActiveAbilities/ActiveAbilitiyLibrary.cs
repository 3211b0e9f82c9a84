using System.ComponentModel.DataAnnotations;
using Engine;

namespace Kestrova;

/// <summary>
/// The active-ability catalogue: each hero's ability, the card points per rarity, the points that offer an
/// ability, the energy price of a cast and the level from which active abilities exist in a battle.
/// </summary>
public sealed class ActiveAbilitiyLibrary : DataAsset
{
    [Serializable]
    public sealed class ActiveAbility
    {
        public string buildingId = "";
        public ActiveAbilityData? abilityData;
    }

    [Serializable]
    public sealed class CardCollectSetting
    {
        public CardRarity cardRarity;
        public int point;
    }

    public ActiveAbility[] abilities = [];
    public CardCollectSetting[] cardCollectSettings = [];
    public int pointsToActivate = 10;
    [Range(0, int.MaxValue)] public int energyPrice = 1;
    /// <summary>Active abilities exist while the completed frontier + 1 is at least this level number.</summary>
    public int unlockLevel = 3;

    public ActiveAbilityData GetAbilityByBuildingId(string buildingId)
    {
        foreach (var a in abilities)
            if (a is not null && a.buildingId == buildingId)
                return a.abilityData ?? throw new NullReferenceException("Active ability for building " + buildingId + " not found.");
        throw new NullReferenceException("Active ability for building " + buildingId + " not found.");
    }

    public int GetPointsCount(CardRarity rarity)
    {
        foreach (var s in cardCollectSettings)
            if (s is not null && s.cardRarity == rarity) return s.point;
        throw new NullReferenceException(string.Format("cardCollectSetting for rarity {0} not found.", rarity));
    }
}
