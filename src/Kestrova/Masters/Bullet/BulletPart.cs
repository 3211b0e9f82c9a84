using System.Numerics;
using Engine;
using Engine.Physics2D;
using Quorvale.Inject;
using Vantrel;

namespace Kestrova;

/// <summary>Base of the projectile parts: each finds the hub on its own object when created.</summary>
public abstract class BulletPart : Component
{
    protected BulletMaster _bulletMaster = null!;

    protected override void Awake() =>
        _bulletMaster = GetComponent<BulletMaster>() ?? throw new NullReferenceException($"{GetType().Name} on {gameObject.name} has no BulletMaster");
}
