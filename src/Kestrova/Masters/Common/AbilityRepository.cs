namespace Kestrova;

/// <summary>The ordered abilities of a unit or hero building; lookups by id compare the assets' names.</summary>
public sealed class AbilityRepository
{
    // room for a unit's abilities made with it: a hero's unit joining late in a fight takes every card its hero
    // was given, and allocates nothing for them
    private const int Room = 32;

    public readonly List<AbilityData> abilities;

    // the list the type lookups fill, kept while none is out (a lookup inside another gets one of its own)
    private List<AbilityData>? _lookup = new(Room);

    public AbilityRepository() => abilities = new List<AbilityData>(Room);

    public AbilityRepository(IEnumerable<AbilityData> aAbilities) => abilities = new List<AbilityData>(aAbilities);

    public void AddAbility(AbilityData ability)
    {
        ArgumentNullException.ThrowIfNull(ability);
        abilities.Add(ability);
    }

    /// <summary>Removes every held ability with that id.</summary>
    public void RemoveAbility(string abilityId)
    {
        for (int i = abilities.Count - 1; i >= 0; i--)
            if (abilities[i].abilityId == abilityId) abilities.RemoveAt(i);
    }

    public bool HasAbility(string abilityId)
    {
        foreach (var a in abilities)
            if (a.abilityId == abilityId) return true;
        return false;
    }

    /// <summary>The held abilities of that type, in list order (a fresh array each call).</summary>
    public AbilityData[] GetAbilitiesByType(AbiltyType type) => abilities.FindAll(a => a.abiltyType == type).ToArray();

    /// <summary>
    /// The held abilities of that type, in list order, as they are now: a list to give back with
    /// <see cref="Return"/> once walked, which the next lookup reuses.
    /// </summary>
    public List<AbilityData> RentByType(AbiltyType type)
    {
        var list = _lookup ?? new List<AbilityData>();
        _lookup = null;
        foreach (var a in abilities)
            if (a.abiltyType == type) list.Add(a);
        return list;
    }

    public void Return(List<AbilityData> list)
    {
        list.Clear();
        _lookup = list;
    }
}
