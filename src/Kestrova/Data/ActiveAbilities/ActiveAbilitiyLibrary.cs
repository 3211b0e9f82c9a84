using System.ComponentModel.DataAnnotations;
using System.Globalization;
using Engine;

namespace Kestrova;

/// <summary>
/// The active-ability catalogue: each hero's ability, the card points per rarity, the points that offer an
/// ability, the energy price of a cast and the level from which active abilities exist in a battle.
/// Every lookup takes the first matching entry in array order and throws when none matches.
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

    /// <summary>The hero's ability as a subclass of the ability data; none when the data is of another class.</summary>
    public T? GetAbilityByBuildingId<T>(string buildingId) where T : ActiveAbilityData => GetAbilityByBuildingId(buildingId) as T;

    /// <summary>The ability of that id; entries without data are skipped.</summary>
    public ActiveAbilityData GetAbility(string abilityId) =>
        FindAbility(abilityId) ?? throw new NullReferenceException("Active ability  " + abilityId + " not found.");

    /// <summary>The ability of that id, or none; entries without data are skipped.</summary>
    public ActiveAbilityData? FindAbility(string abilityId)
    {
        foreach (var a in abilities)
            if (a?.abilityData is { } d && d.abilityId == abilityId) return d;
        return null;
    }

    /// <summary>The ability of that id; every entry is expected to carry data.</summary>
    public ActiveAbilityData GetAbilityByName(string abilityId)
    {
        foreach (var a in abilities)
            if (Data(a, "Active ability with id " + abilityId + " not found.").abilityId == abilityId) return a.abilityData!;
        throw new NullReferenceException("Active ability with id " + abilityId + " not found.");
    }

    /// <summary>The hero whose ability has that id; entries without data are skipped.</summary>
    public string GetAbilityBuildingId(string abilityId)
    {
        foreach (var a in abilities)
            if (a?.abilityData is { } d && d.abilityId == abilityId) return a.buildingId;
        throw new NullReferenceException("BuildingId for ability " + abilityId + " not found.");
    }

    /// <summary>The hero whose ability has that id; every entry is expected to carry data.</summary>
    public string GetBuildingId(string abilityId)
    {
        foreach (var a in abilities)
            if (Data(a, "buildingId for ability " + abilityId + " not found.").abilityId == abilityId) return a.buildingId;
        throw new NullReferenceException("buildingId for ability " + abilityId + " not found.");
    }

    public int GetPointsCount(CardRarity rarity)
    {
        foreach (var s in cardCollectSettings)
            if (s is not null && s.cardRarity == rarity) return s.point;
        throw new NullReferenceException(string.Format(CultureInfo.InvariantCulture, "cardCollectSetting for rarity {0} not found.", rarity));
    }

    /// <summary>Every entry's ability, in catalogue order (none for an entry without data).</summary>
    public ActiveAbilityData?[] GetAllAbilities()
    {
        var all = new ActiveAbilityData?[abilities.Length];
        for (int i = 0; i < abilities.Length; i++) all[i] = abilities[i]?.abilityData;
        return all;
    }

    private static ActiveAbilityData Data(ActiveAbility? entry, string message) =>
        entry?.abilityData ?? throw new NullReferenceException(message);
}
