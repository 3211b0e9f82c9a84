namespace Kestrova;

/// <summary>Checks an ability when it loads, so faults in its data show at once instead of in the middle of a battle.</summary>
public static class AbilityDataValidation
{
    /// <exception cref="InvalidOperationException">The ability's condition reads a stat the ability itself changes.</exception>
    public static void Validate(AbilityData ability)
    {
        ArgumentNullException.ThrowIfNull(ability);
        if (ability.abiltyType != AbiltyType.Action) return;
        var act = ability.abilityAction;
        if (act is null || act.actionType != AbilityData.AbilityActionType.ModifyStat) return;
        if (act.action is not StatModStatActionData condition) return;
        foreach (var change in act.statModValues)
            if (change is not null && change.statName == condition.statName)
                throw new InvalidOperationException(
                    $"AbilityData {ability.name}: its condition {condition.name} compares {condition.statName}, which the ability itself changes, so reading {condition.statName} would never end");
    }
}
