namespace Vantrel;

/// <summary>A generic parameter-name enumeration of the framework; the game's upgrade assets use their own.</summary>
public enum UpgradeParamName
{
    None = 0,
    Price = 1,
    Health = 2,
    Damage = 3,
}
