namespace Kestrova;

/// <summary>The hero-building stats and hero level parameters; stored as integers.</summary>
public enum BuildingUpgradeName
{
    None = 0,
    SpawnCooldown = 1,
    Experience = 2,
    Production = 3,
}
