using Vantrel;

namespace Kestrova;

/// <summary>One named value of an event action, or one change inside an <see cref="AbilityData.AbilityValueMod"/>.</summary>
[Serializable]
public sealed class AbilityValue
{
    public AbilityValueName valueName;
    public ValueChangeType changeType;
    public float value;
    public Feedback? feedback;
    public string description = "";

    public bool hideValue => valueName == AbilityValueName.Feedback;
}

/// <summary>One stat change of a ModifyStat action, or one change inside an <see cref="AbilityData.AbilityValueMod"/>.</summary>
[Serializable]
public sealed class StatModValue
{
    public CharacterUpgradeName statName;
    public ValueChangeType changeType;
    public float value;

    public StatModValue GetCopy() => new() { statName = statName, changeType = changeType, value = value };
}
