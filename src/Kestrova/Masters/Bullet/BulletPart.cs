namespace Kestrova;

/// <summary>Base of the projectile parts: each finds the hub on its own object when created.</summary>
public abstract class BulletPart : Part<BulletMaster>
{
    /// <summary>The hub, under the name the parts use for it.</summary>
    protected BulletMaster _bulletMaster => hub;
}
