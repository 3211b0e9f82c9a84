namespace Kestrova;

/// <summary>What a debuff does.</summary>
public enum DebuffType
{
    None = 0,
    ChangeStat = 1,
    Action = 2,
    SpawnFromPool = 3,
}

/// <summary>When the one-time activation of a carried debuff happens.</summary>
public enum DebuffActivationTime
{
    None = 0,
    OnAdd = 1,
    OnDestroy = 2,
    OnFirstDamage = 3,
}

public enum ActivateConditionName
{
    None = 0,
    HasAnotherDebuff = 1,
}

/// <summary>The name of one debuff value (5 is not used, and the values are not renumbered).</summary>
public enum DebuffValueName
{
    None = 0,
    Duration = 1,
    Value = 2,
    Chance = 3,
    Interval = 4,
    Radius = 6,
    Damage = 7,
    Feedback = 8,
    LifeTime = 9,
}

/// <summary>Where a debuff value comes from.</summary>
public enum DebuffValueType
{
    Constant = 0,
    UnitStat = 1,
    Feedback = 2,
}
