namespace Kestrova;

/// <summary>The base-upgrade parameters; stored as integers.</summary>
public enum BaseUpgradeParamName
{
    None = 0,
    Price = 1,
    BaseHealth = 2,
    BaseRegen = 3,
    MaxEnergy = 4,
    UnitDamage = 5,
    UnitHealth = 6,
}
