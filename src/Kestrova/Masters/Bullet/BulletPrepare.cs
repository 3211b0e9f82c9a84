using System.Numerics;
using Engine;
using Engine.Physics2D;
using Quorvale.Inject;
using Vantrel;

namespace Kestrova;

/// <summary>Sets how many hits the projectile survives: the owner's Piercing, when its unit kind has that parameter at all.</summary>
public sealed class BulletPrepare : BulletPart
{
    // made once: a new delegate per subscription would allocate at every spawn of the pooled projectile
    private Action? _prepareCall;

    protected override void OnEnable() => _bulletMaster.EventPrepare += _prepareCall ??= Prepare;

    protected override void OnDisable() => _bulletMaster.EventPrepare -= _prepareCall;

    public void Prepare()
    {
        var owner = _bulletMaster.model.characterOwner;
        var upgrade = owner?.model.data?.upgradeData;
        _bulletMaster.model.piercing = upgrade is not null && upgrade.HasValue(CharacterUpgradeName.Piercing)
            ? owner!.stats.GetStatValue(CharacterUpgradeName.Piercing, 0)
            : 0;
    }
}
