using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;
using Quorvale.Inject;

namespace Kestrova;

/// <summary>Strikes the target directly and, for splash weapons, every other opposite unit near the weapon with the same damage.</summary>
public sealed class WeaponMelee : WeaponAttackPart
{
    [Inject] private BattleMaster _battleMaster = null!;
    private readonly List<CharacterMaster> _near = new(16);

    protected override void InjectServices() => QorInject.InjectMono(this);

    /// <summary>Declared with the melee weapon and used by nothing.</summary>
    public sealed class Bullet
    {
        public bool spawnInProgress = true;
        public BulletMaster? bulletMaster;

        public void SetBulletMaster(BulletMaster aBulletMaster)
        {
            bulletMaster = aBulletMaster;
            spawnInProgress = false;
        }
    }

    protected override WeaponType AttackKind => WeaponType.Melee;

    protected override void OnAttack(ITakeDamage? target) => Attack(target);

    public void Attack(ITakeDamage? hitTarget)
    {
        int damage = _weaponMaster.GetDamage(hitTarget, null);
        AttackTarget(hitTarget, damage);
        var owner = _weaponMaster.model.characterOwner;
        if (owner?.model.data?.weaponData?.aoeType != WeaponData.AoeType.Splash) return;
        GetNearTargets(_near);
        for (int i = 0; i < _near.Count; i++)
        {
            var unit = _near[i];
            if (ReferenceEquals(unit, hitTarget)) continue;
            AttackTarget(unit, damage);
        }
        _near.Clear();
    }

    /// <summary>The opposite units strictly within the owner's AoeRange of the weapon (2D), in list order.</summary>
    public void GetNearTargets(List<CharacterMaster> results)
    {
        var owner = _weaponMaster.model.characterOwner!;
        float radius = owner.stats.GetStatValue(CharacterUpgradeName.AoeRange, 0f);
        var at = transform.position;
        // the near-unit query leaves out dead units, which a hit would only skip anyway
        _battleMaster.CollectNearUnits(_battleMaster.GetOppositeUnits(owner.isPlayer), at, radius, results);
        var from = new Vector2(at.X, at.Y);
        int kept = 0;
        for (int i = 0; i < results.Count; i++)
            if (UnitQueries.Distance2D(from, results[i]) < radius) results[kept++] = results[i];
        results.RemoveRange(kept, results.Count - kept);
    }

    // hot in a battle: compiled optimised ahead, by the battle warm-up (OptimisedCodeWarmUp)
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void AttackTarget(ITakeDamage? target, int damage)
    {
        if (!target.Exists() || target!.isDead)
        {
            _weaponMaster.CallEventAttackComplete();
            return;
        }
        var owner = _weaponMaster.model.characterOwner!;
        _battleMaster.CallEventUnitDamage(owner, damage);
        _weaponMaster.CallEventTryAddDebuff(target, true);
        target.TakeDamage(damage);
        _weaponMaster.CallEventTryAddDebuff(target, false);
        _weaponMaster.CallEventAttackComplete();
        if (target.isDead) owner.CallEventEnemyKilledOnAttack();
    }
}
