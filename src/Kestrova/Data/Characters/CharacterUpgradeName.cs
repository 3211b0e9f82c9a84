namespace Kestrova;

/// <summary>The unit stat names; stored as integers in the data.</summary>
public enum CharacterUpgradeName
{
    None = 0,
    Health = 1,
    Damage = 2,
    AttackCooldown = 3,
    Speed = 4,
    AttackRange = 5,
    AoeRange = 6,
    HealRange = 7,
    HealAmount = 8,
    Piercing = 9,
    BulletCount = 10,
    TargetCount = 11,
    DamageReduction = 12,
    ChanceToBlockDebuff = 13,
}
