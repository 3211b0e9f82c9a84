using Engine;
using Engine.Tasks;
using Quorvale.Inject;
using Vantrel;

namespace Kestrova;

/// <summary>
/// Launches chain-lightning projectiles at the target and at the next nearest enemies; the attack completes
/// when every projectile of it has ended.
/// </summary>
public sealed class WeaponChainLightning : WeaponAttackPart
{
    [Inject] private AsyncPooler _asyncPooler = null!;

    protected override void InjectServices() => QorInject.InjectMono(this);
    private readonly List<ITakeDamage> _targets = new();
    private int _pending;
    private Action<ITakeDamage>? _completeShoot;

    protected override WeaponType AttackKind => WeaponType.ChainLightning;

    protected override void OnAttack(ITakeDamage? target) => ShootToEnemy(target);

    public void ShootToEnemy(ITakeDamage? enemy)
    {
        if (!enemy.Exists())
        {
            _weaponMaster.CallEventAttackComplete();
            return;
        }
        _weaponMaster.CallEventStartShoot();
        var owner = _weaponMaster.model.characterOwner!;
        int count = owner.stats.GetStatValue(CharacterUpgradeName.BulletCount, 0);
        _pending = count;
        for (int i = 0; i < count; i++)
        {
            // a shot with no enemy left is skipped without counting down: the safety timer completes the attack
            if (enemy is not null) ShootBullet(enemy).Forget();
            enemy = _weaponMaster.GetNearEnemy(_targets);
        }
    }

    private async Task ShootBullet(ITakeDamage target)
    {
        var data = _weaponMaster.model.data!;
        var spawned = await _asyncPooler.SpawnAsync(data.bulletPoolName, transform.position);
        if (spawned is null) throw new InvalidOperationException("Bullet in weapondData [" + data.name + "] not found in pool");
        var bullet = spawned.gameObject.GetComponent<BulletMaster>()
            ?? throw new InvalidOperationException($"the pool {data.bulletPoolName} of weapon {data.name} gave an object without a BulletMaster");
        _targets.Add(target);
        // the callback goes on before the launch: a launch refused outside the battle drops it with the
        // projectile, instead of leaving it for whoever fires that pooled projectile next
        bullet.SetOnDestroy(_completeShoot ??= CompleteShoot, target);
        bullet.CallEventFire(new BulletMaster.BulletArgs(_weaponMaster.model.characterOwner!, data, target));
    }

    public void CompleteShoot(ITakeDamage target)
    {
        _targets.Remove(target);
        _pending--;
        if (_pending != 0) return;
        _weaponMaster.CallEventAttackComplete();
        _targets.Clear();
    }
}
