using Engine;

namespace Kestrova;

/// <summary>
/// What can be hit: units, the city fence, the warrior wall. Damage and the debuff calls are requests the
/// implementer may ignore (a unit does when dead or not yet prepared).
/// </summary>
public interface ITakeDamage
{
    bool isDead { get; }
    bool canBeAttacked { get; }
    DebuffModel debuffModel { get; }
    /// <summary>The aiming point chain lightning strikes; may be none.</summary>
    Transform? attackTarget { get; }
    Transform transform { get; }
    GameObject gameObject { get; }
    void TakeDamage(int value);
    void CallEventAddDebuff(DebuffData debuff, bool isNegative);
    void CallEventRemoveDebuff(string debuffId);
}

/// <summary>What can be healed or cleansed: units.</summary>
public interface ITakeHeal
{
    void Heal(int value);
    void Cleance();
}

/// <summary>The battlefield zone a unit stands in; set by area triggers, read by target finding.</summary>
public enum UnitAreaType
{
    None = 0,
    Danger = 1,
    Targeting = 2,
    Destroy = 3,
    Castle = 4,
}

/// <summary>Liveness of hit targets: a target whose scene object is gone counts as none.</summary>
public static class TakeDamageExtensions
{
    public static bool Exists(this ITakeDamage? target) => target is not null && target.gameObject.IsAlive();
}
