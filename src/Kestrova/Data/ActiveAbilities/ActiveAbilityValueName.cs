namespace Kestrova;

/// <summary>The names of an active ability's values.</summary>
public enum ActiveAbilityValueName
{
    None = 0,
    MainValue = 1,
    MainValueMod = 2,
    AdditionalValue = 3,
    AdditionalValue2 = 4,
}

/// <summary>One named value of an active ability; the description is an author's note nothing reads.</summary>
[Serializable]
public sealed class ActiveAbilityValue
{
    public ActiveAbilityValueName valueName;
    public string description = "";
    public float value;
}
