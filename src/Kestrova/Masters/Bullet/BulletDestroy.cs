using System.Numerics;
using Engine;
using Engine.Physics2D;
using Quorvale.Inject;
using Vantrel;

namespace Kestrova;

/// <summary>Hands the projectile back to its pool when it ends.</summary>
public sealed class BulletDestroy : BulletPart
{
    // made once: a new delegate per subscription would allocate at every spawn of the pooled projectile
    private Action? _destroyedCall;

    protected override void OnEnable() => _bulletMaster.EventDestroy += _destroyedCall ??= Destroyed;

    protected override void OnDisable() => _bulletMaster.EventDestroy -= _destroyedCall;

    private void Destroyed()
    {
        _bulletMaster.model.isFired = false;
        if (_bulletMaster.refs.poolObject is { } pooled) pooled.ReturnToPool();
        else gameObject.SetActive(false);
    }
}
