namespace Kestrova;

/// <summary>
/// Copies of the ability actions a unit runs on its own (per-frame actions, stat checkers), made while the battle
/// loads for the units built ahead and taken by them, one each, when they get the ability: a slinger's whistle, a
/// hero's passive pulse. A unit past them copies its action then, as every unit did.
/// </summary>
public sealed class ActionCopyPool
{
    private readonly Dictionary<ExecOnEventActionData, Stack<ExecOnEventActionData>> _actions = new();
    private readonly Dictionary<CheckerActionData, Stack<CheckerActionData>> _checkers = new();

    /// <summary>A copy of <paramref name="template"/> made ahead, or null when none is left.</summary>
    public ExecOnEventActionData? Take(ExecOnEventActionData template) =>
        _actions.TryGetValue(template, out var stack) && stack.Count > 0 ? stack.Pop() : null;

    /// <inheritdoc cref="Take(ExecOnEventActionData)"/>
    public CheckerActionData? Take(CheckerActionData template) =>
        _checkers.TryGetValue(template, out var stack) && stack.Count > 0 ? stack.Pop() : null;

    /// <summary>
    /// Makes the copies <paramref name="count"/> units of <paramref name="kind"/> take when they are prepared: for
    /// its base abilities and, for a hero's unit, the hero's passive abilities.
    /// </summary>
    public void PrepareFor(CharacterData kind, BuildingData? hero, int count)
    {
        foreach (var ability in kind.baseAbilities) PrepareFor(ability, count);
        if (kind.isPlayer && hero is not null)
            foreach (var ability in hero.GetPassiveAbilities()) PrepareFor(ability, count);
    }

    private void PrepareFor(AbilityData? ability, int count)
    {
        if (ability is null) return;
        if (CharacterAbilityAction.UpdateActionOf(ability) is { } action) Fill(_actions, action, count, static t => t.Copy());
        if (CharacterAbilityAction.CheckerOf(ability) is { } checker) Fill(_checkers, checker, count, static t => t.Copy());
    }

    private static void Fill<T>(Dictionary<T, Stack<T>> free, T template, int count, Func<T, T> copy) where T : class
    {
        if (!free.TryGetValue(template, out var stack)) free[template] = stack = new Stack<T>(count);
        while (stack.Count < count) stack.Push(copy(template));
    }
}
