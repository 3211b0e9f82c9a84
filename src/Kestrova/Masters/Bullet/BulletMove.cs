using System.Numerics;
using Engine;
using Engine.Physics2D;
using Quorvale.Inject;
using Vantrel;

namespace Kestrova;

/// <summary>Straight flight along the launch direction, on game time; no homing.</summary>
public sealed class BulletMove : BulletPart
{
    // made once: a new delegate per subscription would allocate at every spawn of the pooled projectile
    private Action? _fireCall;

    private float _speed;
    // held here, so a frame's flight reads no other object to reach them
    private BulletMaster.BulletModel _model = null!;
    private Transform _transform = null!;

    protected override void Awake()
    {
        base.Awake();
        _model = _bulletMaster.model;
        _transform = transform;
    }

    protected override void OnEnable() => _bulletMaster.EventFire += _fireCall ??= Fire;

    protected override void OnDisable() => _bulletMaster.EventFire -= _fireCall;

    public void Fire() => _speed = _bulletMaster.model.weaponData?.speed ?? 0f;

    protected override void Update()
    {
        var model = _model;
        if (!model.isFired) return;
        _transform.position += model.direction * (Time.deltaTime * _speed);
    }
}
