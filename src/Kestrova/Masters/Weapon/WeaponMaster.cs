using System.Numerics;
using Engine;
using Quorvale.Inject;

namespace Kestrova;

/// <summary>
/// The hub of a unit's weapon object (its position is where projectiles start): the weapon's run-time model,
/// its events, the damage of one hit and the chain weapon's next-enemy lookup.
/// </summary>
public sealed class WeaponMaster : Component
{
    /// <summary>The ranged weapon's retry pause while it stands on its target.</summary>
    public const float ENEMY_DETECT_INTERVAL = 0.1f;

    // room for the weapon's parts, made with the weapon (see CharacterMaster)
    private const int Handlers = 8;

    public readonly WeaponRefs refs = new();
    public readonly WeaponModel model = new();
    [Inject] public BattleMaster battleMaster = null!;

    // the attack parts of other weapon kinds switch themselves off, and so leave it, while it is called
    private readonly HandlerList<Action> _prepare = new(Handlers, changedWhileCalled: true);

    public event Action? EventPrepare { add => _prepare.Add(value); remove => _prepare.Remove(value); }
    private readonly HandlerList<Action<ITakeDamage?>> _attack = new(Handlers);
    public event Action<ITakeDamage?>? EventAttack { add => _attack.Add(value); remove => _attack.Remove(value); }
    private readonly HandlerList<Action> _attackComplete = new(Handlers);
    public event Action? EventAttackComplete { add => _attackComplete.Add(value); remove => _attackComplete.Remove(value); }
    private readonly HandlerList<Action> _tryShoot = new(Handlers);
    public event Action? EventTryShoot { add => _tryShoot.Add(value); remove => _tryShoot.Remove(value); }
    private readonly HandlerList<Action> _startShoot = new(Handlers);
    public event Action? EventStartShoot { add => _startShoot.Add(value); remove => _startShoot.Remove(value); }
    private readonly HandlerList<Action<ITakeDamage, bool>> _tryAddDebuff = new(Handlers);
    public event Action<ITakeDamage, bool>? EventTryAddDebuff { add => _tryAddDebuff.Add(value); remove => _tryAddDebuff.Remove(value); }

    private Action? _onAttackComplete;

    public sealed class WeaponRefs { }

    public sealed class WeaponModel
    {
        public WeaponData? data;
        public Vector3 direction;
        public CharacterMaster? characterOwner;
        public bool isFiring;
    }

    protected override void Awake() => QorInject.InjectMono(this);

    /// <summary>The owner and the weapon asset (the owner's own when none is given).</summary>
    public void CallEventPrepare(CharacterMaster owner, WeaponData? weaponData)
    {
        ArgumentNullException.ThrowIfNull(owner);
        model.characterOwner = owner;
        model.data = weaponData ?? owner.model.data?.weaponData ?? throw new NullReferenceException("weaponData is null on character " + owner.gameObject.name);
        _prepare.Invoke();
    }

    public void CallEventAttack(ITakeDamage? target) => _attack.Invoke(target);

    public void CallEventAttackComplete()
    {
        model.isFiring = false;
        _attackComplete.Invoke();
        var callback = _onAttackComplete;
        _onAttackComplete = null;
        callback?.Invoke();
    }

    /// <summary>The one-shot callback of the current attack's completion.</summary>
    public void SetOnAttackComplete(Action callback) => _onAttackComplete = callback;

    public void CallEventStartShoot() => _startShoot.Invoke();

    public void CallEventTryAddDebuff(ITakeDamage target, bool isBeforeDamage) => _tryAddDebuff.Invoke(target, isBeforeDamage);

    public void CallEventTryShoot(Vector3 direction)
    {
        model.direction = direction;
        model.isFiring = true;
        _tryShoot.Invoke();
    }

    public BulletMaster.BulletArgs GetBulletArgs() => new(Owner, Data, transform);

    /// <summary>
    /// The damage of one hit: the owner's Damage read with the hit target, plus the projectile's bonus and, for
    /// enemies, the level's damage modifier, in percent; rounded half to even.
    /// </summary>
    public int GetDamage(ITakeDamage? hitTarget, BulletMaster? bullet)
    {
        var owner = Owner;
        float d = owner.stats.GetStatValue(CharacterUpgradeName.Damage, 0f, hitTarget);
        float p = bullet is not null ? bullet.model.damageReduction : 0f;
        if (!owner.isPlayer) p += GetLevelDamageMod();
        return (int)Math.Round(d + d * p / 100f, MidpointRounding.ToEven);
    }

    public float GetLevelDamageMod() => battleMaster.model.data?.enemyDamageMod ?? 0f;

    /// <summary>The nearest attackable opposite unit to the weapon (3D) not yet among the targets; no range limit.</summary>
    public CharacterMaster? GetNearEnemy(List<ITakeDamage>? targets)
    {
        var list = battleMaster.model.GetOppositeUnits(Owner.isPlayer);
        var from = transform.position;
        CharacterMaster? best = null;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < list.Count; i++)
        {
            var unit = list[i];
            if (!unit.canBeAttacked || (targets is not null && targets.Contains(unit))) continue;
            float d = Vector3.Distance(from, unit.transform.position);
            if (d < bestDistance) { best = unit; bestDistance = d; }
        }
        return best;
    }

    private CharacterMaster Owner => model.characterOwner ?? throw new NullReferenceException($"weapon {gameObject.name} has no owner; it was not prepared");

    private WeaponData Data => model.data ?? throw new NullReferenceException($"weapon {gameObject.name} has no weapon data; it was not prepared");
}
