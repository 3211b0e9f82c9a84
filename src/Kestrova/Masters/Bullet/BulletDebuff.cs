using System.Numerics;
using Engine;
using Engine.Physics2D;
using Quorvale.Inject;
using Vantrel;

namespace Kestrova;

/// <summary>The owner's weapon debuffs of a hit, before and after its damage.</summary>
public sealed class BulletDebuff : BulletPart
{
    // made once: a new delegate per subscription would allocate at every spawn of the pooled projectile
    private Action<ITakeDamage>? _beforeDamageCall;
    private Action<ITakeDamage>? _damageCompletedCall;

    protected override void OnEnable()
    {
        _bulletMaster.EventBeforeDamage += _beforeDamageCall ??= BeforeDamage;
        _bulletMaster.EventDamageCompleted += _damageCompletedCall ??= DamageCompleted;
    }

    protected override void OnDisable()
    {
        _bulletMaster.EventBeforeDamage -= _beforeDamageCall;
        _bulletMaster.EventDamageCompleted -= _damageCompletedCall;
    }

    private void BeforeDamage(ITakeDamage hitTarget) => TryAdd(hitTarget, true);

    private void DamageCompleted(ITakeDamage hitTarget) => TryAdd(hitTarget, false);

    private void TryAdd(ITakeDamage hitTarget, bool isBeforeDamage)
    {
        var weapon = _bulletMaster.model.weapon;
        if (weapon.IsAlive()) weapon!.CallEventTryAddDebuff(hitTarget, isBeforeDamage);
    }
}
