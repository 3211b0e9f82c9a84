using System.Numerics;
using Engine;
using Engine.Physics2D;
using Quorvale.Inject;
using Vantrel;

namespace Kestrova;

/// <summary>The damage of a hit, from the owner's weapon; nothing once the owner is gone.</summary>
public sealed class BulletDamage : BulletPart
{
    // made once: a new delegate per subscription would allocate at every spawn of the pooled projectile
    private Action<ITakeDamage>? _damageCall;

    [Inject] private FeedbackController _feedbackController = null!;

    protected override void Awake()
    {
        base.Awake();
        QorInject.InjectMono(this);
    }

    protected override void OnEnable() => _bulletMaster.EventDamage += _damageCall ??= Damage;

    protected override void OnDisable() => _bulletMaster.EventDamage -= _damageCall;

    public void Damage(ITakeDamage hitTarget)
    {
        var weapon = _bulletMaster.model.weapon;
        var owner = _bulletMaster.model.characterOwner;
        if (!weapon.IsAlive() || owner is null || !hitTarget.Exists()) return;
        int damage = weapon!.GetDamage(hitTarget, _bulletMaster);
        _bulletMaster.GetBattleMaster()?.CallEventUnitDamage(owner, damage);
        hitTarget.TakeDamage(damage);
        if (hitTarget.isDead) owner.CallEventEnemyKilledOnAttack();
        var data = _bulletMaster.model.weaponData;
        if (data is not null) _feedbackController.PlayAllFeedbacks(data.GetFeedback("hit"), transform.position);
    }
}
