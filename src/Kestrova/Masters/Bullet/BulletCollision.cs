using System.Numerics;
using Engine;
using Engine.Physics2D;
using Quorvale.Inject;
using Vantrel;

namespace Kestrova;

/// <summary>A trigger contact with an object of the weapon's target layers is a hit; the hit that uses up the piercing ends the projectile.</summary>
public sealed class BulletCollision : BulletPart, ITriggerHandler2D
{
    public void OnTriggerEnter2D(Collider2D other)
    {
        var model = _bulletMaster.model;
        if (!model.isActivated) return;
        var data = model.weaponData;
        if (data is null || !other.gameObject.IsInLayerMask(data.targetLayerMask)) return;
        var hitTarget = other.gameObject.GetComponent<ITakeDamage>()
            ?? throw new NullReferenceException("ITakeDamage not found on " + other.gameObject.name);
        _bulletMaster.CallEventDamage(hitTarget);
        model.piercing -= 1;
        if (model.piercing < 0) _bulletMaster.CallEventDestroy();
    }
}
