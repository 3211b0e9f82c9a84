using System.Globalization;
using Engine;
using Kestrova.Internal_Assets.Data.CardsPickOptions;
using Vantrel;

namespace Kestrova;

/// <summary>
/// Decides whether a stored snapshot can be rebuilt at all: every id known to its catalogue, every count within
/// what a battle can hold, every number finite, every building on a slot of its own. A damaged, hand-edited or
/// outdated text is refused as a whole instead of starting a half-built battle.
/// </summary>
public static class SaveDataCheck
{
    /// <summary>More units than any level's waves and heroes can put on the field, whatever the content says.</summary>
    public const int MaxUnits = 600;
    /// <summary>More cards than a battle's picks can deal.</summary>
    public const int MaxCards = 300;
    public const int MaxValue = 100_000_000;
    /// <summary>Farther from the field's centre than this, in world units, no unit ever stands.</summary>
    public const float MaxCoordinate = 1000f;

    /// <summary>What is wrong with the record, or null when it can be rebuilt. <paramref name="slotCount"/> is the number of city slots.</summary>
    public static string? FindProblem(SaveData d, int slotCount)
    {
        if (d.buildings is null || d.units is null || d.activeAbilities is null) return "a list of buildings, units or ability buttons is missing";
        if (d.buildings.Count == 0) return "no building stands";
        if (d.buildings.Count > slotCount) return $"{d.buildings.Count} buildings for {slotCount} city slots";
        if (d.units.Count > MaxUnits) return $"{d.units.Count} units, more than the {MaxUnits} a battle can hold";

        var level = Settings.Get<LevelLibrary>()?.GetCurrentLevel();
        int waveCount = level?.waves.Length ?? int.MaxValue;
        if (d.wave < -1 || d.wave > waveCount) return string.Create(CultureInfo.InvariantCulture, $"wave {d.wave} outside -1..{waveCount}");
        // the spawner leaves the budget at or below zero after a wave's last spawn: that is "none left"
        var (lowBudget, highBudget) = level is null ? (-MaxValue, MaxValue) : SnapshotLimits.WaveBudgetRange(level);
        if (d.waveHealth < lowBudget || d.waveHealth > highBudget) return $"wave budget {d.waveHealth} outside {lowBudget}..{highBudget}";
        if (d.baseHealth <= 0 || d.baseHealth > MaxValue) return $"base health {d.baseHealth}";
        // a cast is paid at the release, so energy spent during the aim can leave it down to minus one price
        int lowEnergy = -(Settings.Get<ActiveAbilitiyLibrary>()?.energyPrice ?? 0);
        if (d.energy < lowEnergy || d.energy > MaxValue) return $"energy {d.energy} outside {lowEnergy}..{MaxValue}";
        if (OutOfRange(d.experience) || OutOfRange(d.prevExperienceLevel) || OutOfRange(d.maxExperience) || OutOfRange(d.experienceLevel))
            return "experience values outside 0.." + MaxValue;
        if (d.prevExperienceLevel > d.maxExperience) return $"experience level start {d.prevExperienceLevel} above its end {d.maxExperience}";

        var pick = Settings.Get<CardsPickSettings>();
        if (d.takeAllCount < 0 || d.takeAllCount > (pick?.takeAllMaxValue ?? MaxValue)) return $"take-all count {d.takeAllCount}";
        if (d.rerollCount < 0 || d.rerollCount > (pick?.rerollMaxValue ?? MaxValue)) return $"reroll count {d.rerollCount}";

        var cards = Settings.Get<CardLibrary>();
        var cardProblem = CheckCards(cards, d.deck, "deck") ?? CheckCards(cards, d.drawCards, "drawCards")
            ?? CheckCards(cards, d.lastCards, "lastCards") ?? CheckCards(cards, d.showedCards, "showedCards");
        if (cardProblem is not null) return cardProblem;
        if (d.showedCards is { Count: > CardLibrary.DRAW_CARD_COUNT }) return $"{d.showedCards.Count} cards on offer";

        var heroes = Settings.Get<BuildingLibrary>();
        var slots = new HashSet<int>();
        var heroIds = new HashSet<string>();
        foreach (var b in d.buildings)
        {
            if (b is null) return "an empty building entry";
            if (heroes is not null && !Array.Exists(heroes.buildings, h => h is not null && h.id == b.buildingId)) return $"unknown building \"{b.buildingId}\"";
            if (!heroIds.Add(b.buildingId)) return $"building \"{b.buildingId}\" twice";
            if (b.slotIndex < 0 || b.slotIndex >= slotCount) return $"building \"{b.buildingId}\" on slot {b.slotIndex} outside 0..{slotCount - 1}";
            if (!slots.Add(b.slotIndex)) return $"two buildings on slot {b.slotIndex}";
            if (!float.IsFinite(b.timer) || b.timer < -1f || b.timer > MaxValue) return string.Create(CultureInfo.InvariantCulture, $"building \"{b.buildingId}\" timer {b.timer}");
            if (b.cards is null) return $"building \"{b.buildingId}\" has no card list";
            if (CheckCards(cards, b.cards, "cards of " + b.buildingId) is { } p) return p;
        }

        if (CheckUnitCounts(d, level, heroes, cards) is { } countProblem) return countProblem;
        if (d.activeAbilities.Count > d.buildings.Count) return $"{d.activeAbilities.Count} ability buttons for {d.buildings.Count} buildings";
        if (d.activeAbilityPoints is { } pointMap && pointMap.Count > slotCount) return $"ability points of {pointMap.Count} buildings";

        var kinds = Settings.Get<CharacterLibrary>();
        foreach (var u in d.units)
        {
            if (u?.posData is null) return "an empty unit entry";
            var kind = kinds is null ? null : Array.Find(kinds.characters, c => c is not null && c.characterId == u.unitId);
            if (kinds is not null && kind is null) return $"unknown unit \"{u.unitId}\"";
            if (!Finite(u.posData.x) || !Finite(u.posData.y) || !Finite(u.posData.z)) return $"unit \"{u.unitId}\" at an impossible place";
            if (kind is { isPlayer: true } && heroes is not null)
            {
                var hero = Array.Find(heroes.buildings, h => h?.characterData?.characterId == u.unitId);
                if (hero is null || !heroIds.Contains(hero.id)) return $"player unit \"{u.unitId}\" without its building";
            }
        }

        var abilities = Settings.Get<ActiveAbilitiyLibrary>();
        bool KnownAbility(string? id) => abilities is null || Array.Exists(abilities.abilities, a => a?.abilityData?.abilityId == id);
        if (!string.IsNullOrEmpty(d.activeAbilityId) && !KnownAbility(d.activeAbilityId)) return $"unknown active ability \"{d.activeAbilityId}\"";
        foreach (var a in d.activeAbilities)
        {
            if (a is null || !KnownAbility(a.abilityId)) return $"unknown ability button \"{a?.abilityId}\"";
            if (!float.IsFinite(a.timer) || a.timer < 0f || a.timer > MaxValue) return string.Create(CultureInfo.InvariantCulture, $"ability button \"{a.abilityId}\" timer {a.timer}");
        }
        if (d.activeAbilityPoints is not null)
            foreach (var (hero, points) in d.activeAbilityPoints)
            {
                if (heroes is not null && !Array.Exists(heroes.buildings, h => h is not null && h.id == hero)) return $"ability points of unknown building \"{hero}\"";
                if (OutOfRange(points)) return $"ability points {points} of \"{hero}\"";
            }
        return null;
    }

    /// <summary>Each side within what its heroes and the level's waves can put on the field.</summary>
    private static string? CheckUnitCounts(SaveData d, LevelData? level, BuildingLibrary? heroes, CardLibrary? cards)
    {
        var kinds = Settings.Get<CharacterLibrary>();
        if (kinds is null) return null;
        int players = 0, enemies = 0;
        foreach (var u in d.units)
        {
            var kind = u is null ? null : Array.Find(kinds.characters, c => c is not null && c.characterId == u.unitId);
            if (kind is null) continue;
            if (kind.isPlayer) players++;
            else enemies++;
        }
        if (heroes is not null && players > SnapshotLimits.PlayerUnits(d, heroes, cards))
            return $"{players} player units, more than the {SnapshotLimits.PlayerUnits(d, heroes, cards)} its buildings can have";
        if (level is not null && enemies > SnapshotLimits.EnemyUnits(level))
            return $"{enemies} enemies, more than the {SnapshotLimits.EnemyUnits(level)} the level's waves can send";
        return null;
    }

    private static bool OutOfRange(int value) => value < 0 || value > MaxValue;

    private static bool Finite(float v) => float.IsFinite(v) && MathF.Abs(v) <= MaxCoordinate;

    private static string? CheckCards(CardLibrary? library, List<string>? ids, string what)
    {
        if (ids is null) return null;
        if (ids.Count > MaxCards) return $"{ids.Count} cards in {what}";
        if (library is null) return null;
        foreach (var id in ids)
            if (library.FindCard(id) is null) return $"unknown card \"{id}\" in {what}";
        return null;
    }
}
