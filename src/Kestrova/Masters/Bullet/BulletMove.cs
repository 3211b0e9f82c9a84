using System.Numerics;
using Engine;
using Engine.Physics2D;
using Quorvale.Inject;
using Vantrel;

namespace Kestrova;

/// <summary>Straight flight along the launch direction, on game time; no homing.</summary>
public sealed class BulletMove : BulletPart
{
    private float _speed;

    protected override void OnEnable() => _bulletMaster.EventFire += Fire;

    protected override void OnDisable() => _bulletMaster.EventFire -= Fire;

    public void Fire() => _speed = _bulletMaster.model.weaponData?.speed ?? 0f;

    protected override void Update()
    {
        var model = _bulletMaster.model;
        if (!model.isFired) return;
        transform.position += model.direction * (Time.deltaTime * _speed);
    }
}
