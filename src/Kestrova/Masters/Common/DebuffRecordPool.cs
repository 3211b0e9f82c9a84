namespace Kestrova;

/// <summary>
/// Debuff records whose unit is gone, by debuff id, for the next unit that gets the same debuff: a runner's
/// self-targeted explosion comes with every runner, and its record and action copy then serve again.
/// </summary>
public sealed class DebuffRecordPool
{
    /// <summary>Carriers of a kind taken to set their actions off at the same moment (brutes falling together).</summary>
    private const int AtOnce = 4;

    private readonly Dictionary<string, Stack<DebuffState>> _free = new(StringComparer.Ordinal);

    /// <summary>A record last used for <paramref name="debuffId"/>, or null when none is free.</summary>
    public DebuffState? Take(string debuffId) =>
        _free.TryGetValue(debuffId, out var stack) && stack.Count > 0 ? stack.Pop() : null;

    /// <summary>
    /// Makes, while the battle loads, the records <paramref name="count"/> units of <paramref name="kind"/> give
    /// themselves (self-targeted status effects of its own abilities whose record can serve again), so that the
    /// first of them to join the fight make none.
    /// </summary>
    public void PrepareFor(CharacterData kind, int count)
    {
        foreach (var ability in kind.baseAbilities)
        {
            if (ability is not { abiltyType: AbiltyType.StatusEffect, statusEffectAbility: { debuffTarget: AbilityData.DebuffTarget.Self, debuffData: { } debuff } }) continue;
            if (debuff.debuffType == DebuffType.SpawnFromPool || debuff.action is { reusable: false }) continue;
            if (debuff.action is { } action) CharacterMaster.ActsEachFrame(action);
            if (!_free.TryGetValue(debuff.debuffId, out var stack)) _free[debuff.debuffId] = stack = new Stack<DebuffState>(count);
            while (stack.Count < count) stack.Push(DebuffState.Ahead(debuff));
            debuff.action?.PrepareFor(Math.Min(count, AtOnce));
        }
    }

    /// <summary>
    /// Makes, while the battle loads, the records of the debuffs the abilities of <paramref name="kind"/> (and of its
    /// hero) give the units around it, <paramref name="receivers"/> of each: a healer's pulse reaches every ally in
    /// turn, and each ally's first one then makes none.
    /// </summary>
    public void PrepareGivenBy(CharacterData kind, BuildingData? hero, int receivers)
    {
        foreach (var ability in kind.baseAbilities) PrepareGivenBy(ability, receivers);
        if (kind.isPlayer && hero is not null)
            foreach (var ability in hero.GetPassiveAbilities()) PrepareGivenBy(ability, receivers);
    }

    private void PrepareGivenBy(AbilityData? ability, int receivers)
    {
        if (ability?.abilityAction?.action is not ExecOnEventActionData { givenDebuff: { } debuff }) return;
        if (debuff.debuffType == DebuffType.SpawnFromPool || debuff.action is { reusable: false }) return;
        // the class of its action is asked about each frame: the answer is kept with the asset, and its copies take it
        if (debuff.action is { } action) CharacterMaster.ActsEachFrame(action);
        if (!_free.TryGetValue(debuff.debuffId, out var stack)) _free[debuff.debuffId] = stack = new Stack<DebuffState>(receivers);
        while (stack.Count < receivers) stack.Push(DebuffState.Ahead(debuff));
    }

    /// <summary>Keeps a record nothing holds any more.</summary>
    public void Give(DebuffState record)
    {
        if (!_free.TryGetValue(record.debuffId, out var stack)) _free[record.debuffId] = stack = new Stack<DebuffState>(8);
        stack.Push(record);
    }
}
