namespace Kestrova;

/// <summary>
/// How another ability's action values are modified: the acting unit's AbilityValueMod abilities whose target
/// ability has the id of the running one, applied in list order so their changes compound. Walked in place,
/// since stat-modifying actions read them on every stat read.
/// </summary>
public static class AbilityValueMods
{
    /// <summary>The value-modifier record of <paramref name="candidate"/> when it targets <paramref name="running"/>; else none.</summary>
    public static AbilityData.AbilityValueMod? Matching(AbilityData? candidate, AbilityData running)
    {
        if (candidate is null || candidate.abiltyType != AbiltyType.AbilityValueMod) return null;
        var mod = candidate.abilityValueMod;
        if (mod?.ability is null) return null;
        return string.Equals(mod.ability.abilityId, running.abilityId, StringComparison.Ordinal) ? mod : null;
    }

    /// <summary>Every matching record of the unit's abilities, in list order (a fresh array).</summary>
    public static AbilityData.AbilityValueMod[] Collect(CharacterMaster? unit, AbilityData? running)
    {
        if (unit is null || running is null) return [];
        var result = new List<AbilityData.AbilityValueMod>();
        foreach (var candidate in unit.abilitiesRepository.abilities)
            if (Matching(candidate, running) is { } mod) result.Add(mod);
        return result.ToArray();
    }

    /// <summary>A stat change of a ModifyStat action after the unit's modifiers for that stat.</summary>
    public static float ModifiedStatValue(CharacterMaster? unit, AbilityData? running, StatModValue statModValue)
    {
        float value = statModValue.value;
        if (unit is null || running is null) return value;
        var abilities = unit.abilitiesRepository.abilities;
        for (int i = 0; i < abilities.Count; i++)
            Matching(abilities[i], running)?.ModifyStatModValue(statModValue.statName, ref value);
        return value;
    }
}
