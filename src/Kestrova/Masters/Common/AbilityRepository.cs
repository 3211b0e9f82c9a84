namespace Kestrova;

/// <summary>The ordered abilities of a unit or hero building; lookups by id compare the assets' names.</summary>
public sealed class AbilityRepository
{
    public readonly List<AbilityData> abilities;

    public AbilityRepository() => abilities = new List<AbilityData>();

    public AbilityRepository(IEnumerable<AbilityData> aAbilities) => abilities = new List<AbilityData>(aAbilities);

    public void AddAbility(AbilityData ability)
    {
        ArgumentNullException.ThrowIfNull(ability);
        abilities.Add(ability);
    }

    /// <summary>Removes every held ability with that id.</summary>
    public void RemoveAbility(string abilityId) => abilities.RemoveAll(a => a.abilityId == abilityId);

    public bool HasAbility(string abilityId) => abilities.Exists(a => a.abilityId == abilityId);

    /// <summary>The held abilities of that type, in list order (a fresh array each call).</summary>
    public AbilityData[] GetAbilitiesByType(AbiltyType type) => abilities.FindAll(a => a.abiltyType == type).ToArray();
}
