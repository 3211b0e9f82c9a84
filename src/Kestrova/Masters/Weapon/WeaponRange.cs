using System.Numerics;
using Engine;
using Engine.Tasks;
using Quorvale.Inject;
using Vantrel;

namespace Kestrova;

/// <summary>Launches a fan of projectiles toward the target, centred on the aim.</summary>
public sealed class WeaponRange : WeaponAttackPart
{
    [Inject] private AsyncPooler _asyncPooler = null!;
    // made with the weapon for a one-projectile shot: a unit's first shot takes it rather than making one
    private BulletMaster[]? _spareBullets = new BulletMaster[1];

    protected override void InjectServices() => QorInject.InjectMono(this);

    protected override WeaponType AttackKind => WeaponType.Range;

    protected override void OnAttack(ITakeDamage? target) => Attack(target);

    public void Attack(ITakeDamage? hitTarget) => AttackAsync(hitTarget).Forget();

    private async Task AttackAsync(ITakeDamage? hitTarget)
    {
        while (true)
        {
            // no completion here: the attack sequence's safety timer completes an attack whose target is gone
            if (!hitTarget.Exists()) return;
            var direction = GetShootDirection(hitTarget!);
            if (direction != Vector3.Zero)
            {
                _weaponMaster.CallEventStartShoot();
                ShootToDirection(direction, 0f).Forget();
                _weaponMaster.CallEventAttackComplete();
                return;
            }
            if (await AwaitEx.Delay(WeaponMaster.ENEMY_DETECT_INTERVAL, this)) return;
        }
    }

    /// <summary>The unit vector from the weapon to the target, or zero when they are 1e-5 or less apart.</summary>
    public Vector3 GetShootDirection(ITakeDamage target)
    {
        var delta = target.transform.position - transform.position;
        float length = delta.Length();
        return length <= 1e-5f ? Vector3.Zero : delta / length;
    }

    public async Task ShootToDirection(Vector3 direction, float delay)
    {
        var owner = _weaponMaster.model.characterOwner!;
        var data = _weaponMaster.model.data!;
        int n = owner.stats.GetStatValue(CharacterUpgradeName.BulletCount, 0);
        if (n <= 0) return;
        // the last shot's list, when no other shot holds it (one waits while a new projectile is made)
        var bullets = _spareBullets is { } spare && spare.Length >= n ? spare : new BulletMaster[n];
        if (ReferenceEquals(bullets, _spareBullets)) _spareBullets = null;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var spawned = await _asyncPooler.SpawnAsync(data.bulletPoolName, transform.position);
                if (spawned is null) throw new InvalidOperationException("Bullet in weapondData [" + data.name + "] not found in pool");
                var bullet = spawned.gameObject.GetComponent<BulletMaster>()
                    ?? throw new InvalidOperationException($"the pool {data.bulletPoolName} of weapon {data.name} gave an object without a BulletMaster");
                bullet.gameObject.SetActive(false);
                bullets[i] = bullet;
            }
            if (delay > 0f && await AwaitEx.Delay(delay, this)) return;
            if (!this.IsAlive()) return;
            for (int i = 0; i < n; i++)
            {
                var args = GetBulletArgs(direction, i, n);
                var bullet = bullets[i];
                bullet.gameObject.SetActive(true);
                bullet.transform.eulerAngles = new Vector3(0f, 0f, MathF.Atan2(args.direction.Y, args.direction.X) * (180f / MathF.PI) - 90f);
                bullet.CallEventFire(args);
            }
        }
        finally
        {
            Array.Clear(bullets);
            _spareBullets = bullets;
        }
    }

    /// <summary>
    /// Projectile i of n: the aim turned about the depth axis by a × i − a × (n − 1) / 2 degrees (a the spacing),
    /// so the fan is centred on the aim and positive angles turn from +x toward +y.
    /// </summary>
    public BulletMaster.BulletArgs GetBulletArgs(Vector3 direction, int index, int count)
    {
        var args = _weaponMaster.GetBulletArgs();
        float a = _weaponMaster.model.data!.bullet.angleBetweenBullets;
        args.direction = RotateAboutDepth(direction, a * index - a * (count - 1) / 2f);
        return args;
    }

    public static Vector3 RotateAboutDepth(Vector3 v, float degrees)
    {
        float t = degrees * (MathF.PI / 180f);
        float c = MathF.Cos(t), s = MathF.Sin(t);
        return new Vector3(v.X * c - v.Y * s, v.X * s + v.Y * c, v.Z);
    }

    /// <summary>The asset's bullet count, at least 1 (the shot itself uses the BulletCount stat).</summary>
    public int GetBulletsCount() => Math.Max(1, _weaponMaster.model.data?.bullet.count ?? 1);
}
