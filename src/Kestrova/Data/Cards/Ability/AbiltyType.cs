namespace Kestrova;

/// <summary>What an ability does; selects the one nested record of <see cref="AbilityData"/> that is used.</summary>
public enum AbiltyType
{
    None = 0,
    ChangeBuildingStat = 1,
    ChangeUnitStat = 2,
    StatusEffect = 3,
    StatusEffectMod = 4,
    Action = 5,
    AbilityValueMod = 6,
}

/// <summary>How a value change applies: Percent adds value × v / 100 (so percentages compound), Add adds v, Constant sets v.</summary>
public enum ValueChangeType
{
    Percent = 0,
    Add = 1,
    Constant = 2,
}

/// <summary>The name of one value of an event action.</summary>
public enum AbilityValueName
{
    None = 0,
    MainValue = 1,
    Radius = 2,
    DamagePercent = 3,
    Feedback = 4,
    Chance = 5,
}
