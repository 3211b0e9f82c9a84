/*
 * Holds the array of heroes and answers questions about them by scanning it on each call, with no
 * index or cache, so lock and level changes show at once. Lookups by id go through one first-match
 * search and throw when nothing matches. A summon finds its settings by index, then builds its
 * list one draw at a time, each draw seeing the heroes drawn before it. Progress itself lives in
 * the heroes, which save themselves.
 */
using System.ComponentModel.DataAnnotations;
using Engine;

namespace Kestrova;

/// <summary>The hero catalogue, its lookups and the summon draw.</summary>
public sealed class BuildingLibrary : DataAsset
{
    /// <summary>
    /// Also the most distinct heroes one summon can hold, since later draws only repeat earlier
    /// ones.
    /// </summary>
    public const int MAX_BUILDINGS_IN_SUMMON = 6;

    public BuildingData[] buildings = [];
    public SummonSeting[] summonSetings = [];

    [Serializable]
    public sealed class SummonSeting
    {
        public int summonIndex;
        /// <summary>Price in gems.</summary>
        [Range(0, int.MaxValue)] public int summonPrice;
        [Range(0, int.MaxValue)] public int summonCount;
    }

    /// <summary>Every hero by unlock level, ties by asset name; equal keys keep catalogue order.</summary>
    public BuildingData[] GetAllBuildings() =>
        buildings.Where(b => b is not null).OrderBy(b => b.unlockLevel).ThenBy(b => b.name, StringComparer.Ordinal).ToArray();

    public BuildingData[] GetUnlockedBuildings() => buildings.Where(b => b is not null && !b.isLocked).ToArray();

    public BuildingData GetBuilding(string id) =>
        Find(b => b.id == id) ?? throw new NullReferenceException("Building with id " + id + " not found in building library.");

    public BuildingData GetBuildingData(string id) =>
        Find(b => b.id == id) ?? throw new NullReferenceException("Can't find character with id " + id);

    /// <summary>
    /// A hero without characterData compares as null, so it is passed over for any real id.
    /// </summary>
    public string GetBuildingIdByUnitId(string characterId) =>
        (Find(b => b.characterData?.characterId == characterId) ?? throw new NullReferenceException("Building with character id " + characterId + " not found in building library.")).id;

    public CharacterData GetCharacter(string characterId) =>
        Find(b => b.characterData?.characterId == characterId)?.characterData ?? throw new NullReferenceException("Character with id " + characterId + " not found in any buildings.");

    /// <summary>
    /// The first argument is matched against the hero's id, not its unit's characterId; true means
    /// a card buff still locks the card.
    /// </summary>
    public bool IsHeroCanUseCardByBuff(string characterId, string cardId) => GetBuildingData(characterId).IsCanUseCardByBuff(cardId);

    /// <summary>
    /// Matches the summonIndex field, not the array position; with duplicates the first entry wins.
    /// </summary>
    public SummonSeting GetSummonSeting(int summonIndex) =>
        summonSetings.FirstOrDefault(s => s is not null && s.summonIndex == summonIndex)
        ?? throw new NullReferenceException($"Summon Settings with index {summonIndex} not found in CharacterLibrary.");

    public int GetSummonPrice(int summonIndex) => GetSummonSeting(summonIndex).summonPrice;

    /// <summary>The summon draw: uniform over the unlocked heroes for the first six, then repeats of earlier entries.</summary>
    public List<BuildingData> GetSummons(int summonIndex)
    {
        int n = GetSummonSeting(summonIndex).summonCount;
        // A negative capacity would throw, so a count below zero gives an empty list instead.
        var list = new List<BuildingData>(Math.Max(0, n));
        for (int i = 0; i < n; i++)
        {
            var drawn = GetRandomBuildingData(list)
                ?? throw new InvalidOperationException($"summon {summonIndex}: no hero is unlocked, so there is nothing to draw");
            list.Add(drawn);
        }
        return list;
    }

    public BuildingData? GetRandomBuildingData(List<BuildingData> drawn)
    {
        // Duplicates in the list keep their weight: with a count of 10, draws 7 to 10 pick from
        // the list so far, so a hero already there twice is likelier to come again.
        if (drawn.Count >= MAX_BUILDINGS_IN_SUMMON) return drawn[Rng.Range(0, drawn.Count)];
        var unlocked = GetUnlockedBuildings();
        return unlocked.Length == 0 ? null : unlocked[Rng.Range(0, unlocked.Length)];
    }

    /// <summary>Grants each hero of the map its experience, in map order; a missing hero fails after the ones before it.</summary>
    public void AddExperience(IEnumerable<KeyValuePair<string, int>> experienceById)
    {
        foreach (var (id, amount) in experienceById)
        {
            var hero = Find(b => b.id == id) ?? throw new NullReferenceException("Building with id " + id + " not found in BuildingLibrary.");
            // Saves on every call, so grants made before a missing id stay stored.
            hero.AddExperience(amount);
        }
    }

    private BuildingData? Find(Func<BuildingData, bool> match)
    {
        foreach (var b in buildings)
            if (b is not null && match(b)) return b;
        return null;
    }
}
