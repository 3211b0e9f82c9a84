using System.Numerics;
using Engine;
using Engine.Physics2D;
using Quorvale.Inject;
using Vantrel;

namespace Kestrova;

/// <summary>Hands the projectile back to its pool when it ends.</summary>
public sealed class BulletDestroy : BulletPart
{
    protected override void OnEnable() => _bulletMaster.EventDestroy += Destroyed;

    protected override void OnDisable() => _bulletMaster.EventDestroy -= Destroyed;

    private void Destroyed()
    {
        _bulletMaster.model.isFired = false;
        if (_bulletMaster.refs.poolObject is { } pooled) pooled.ReturnToPool();
        else gameObject.SetActive(false);
    }
}
