using System.Numerics;
using Engine;
using Quorvale.Inject;
using Vantrel;

namespace Kestrova;

/// <summary>
/// The hub of a pooled projectile. Weapons start it with <see cref="CallEventFire"/>; its parts move it, meet
/// targets, deal damage and debuffs, explode or draw chain lightning, and hand it back to its pool.
/// </summary>
public sealed class BulletMaster : Component
{
    public readonly BulletRefs refs = new();
    public readonly BulletModel model = new();

    // the parts subscribe on every enable and leave on every disable (each shot): lists that reuse their arrays;
    // the hit and the end a projectile is put away in (its parts leave during that call) have their copy made too,
    // so a projectile's first end in a fight allocates nothing
    private const int Handlers = 4;
    private readonly HandlerList<Action> _prepare = new();
    private readonly HandlerList<Action> _fire = new();
    private readonly HandlerList<Action<ITakeDamage>> _laserTargeted = new();
    private readonly HandlerList<Action<ITakeDamage>> _beforeDamage = new();
    private readonly HandlerList<Action<ITakeDamage>> _damage = new(Handlers, changedWhileCalled: true);
    private readonly HandlerList<Action<ITakeDamage>> _damageCompleted = new(Handlers, changedWhileCalled: true);
    private readonly HandlerList<Action> _destroy = new(Handlers, changedWhileCalled: true);

    public event Action? EventPrepare { add => _prepare.Add(value); remove => _prepare.Remove(value); }
    public event Action? EventFire { add => _fire.Add(value); remove => _fire.Remove(value); }
    public event Action<ITakeDamage>? EventLaserTargeted { add => _laserTargeted.Add(value); remove => _laserTargeted.Remove(value); }
    public event Action<ITakeDamage>? EventBeforeDamage { add => _beforeDamage.Add(value); remove => _beforeDamage.Remove(value); }
    public event Action<ITakeDamage>? EventDamage { add => _damage.Add(value); remove => _damage.Remove(value); }
    public event Action<ITakeDamage>? EventDamageCompleted { add => _damageCompleted.Add(value); remove => _damageCompleted.Remove(value); }
    public event Action? EventDestroy { add => _destroy.Add(value); remove => _destroy.Remove(value); }

    private Action<ITakeDamage>? _onDestroyHandler;
    private ITakeDamage? _onDestroyTarget;
    [Inject] private GameManagerMaster _gameManagerMaster = null!;

    public sealed class BulletRefs
    {
        public PoolObject? poolObject;
        /// <summary>The visual child.</summary>
        public GameObject? model;
    }

    public sealed class BulletModel
    {
        /// <summary>In flight: the moving and lightning parts act only while it is set.</summary>
        public bool isFired;
        /// <summary>Set at the first launch and never cleared; contacts count only when set.</summary>
        public bool isActivated;
        /// <summary>How many hits the projectile survives.</summary>
        public int piercing;
        public ITakeDamage? target;
        public Vector3 direction;
        public CharacterMaster? characterOwner;
        public AbilityRepository? abilityRepository;
        public Transform? spawnPoint;
        public WeaponData? weaponData;
        /// <summary>Percent added to the damage bonus of a hit; nothing sets it.</summary>
        public float damageReduction;
        public bool isSecondBullet;

        /// <summary>The owner's weapon hub.</summary>
        public WeaponMaster? weapon => characterOwner?.refs.weapon;
    }

    /// <summary>The launch record.</summary>
    public struct BulletArgs
    {
        public ITakeDamage? target;
        public Vector3 direction;
        public WeaponData weaponData;
        public CharacterMaster character;
        public Transform? spawnPoint;
        public AbilityRepository? abilityRepository;

        public BulletArgs(CharacterMaster character, WeaponData weaponData, Transform spawnPoint) : this()
        {
            this.character = character;
            this.weaponData = weaponData;
            this.spawnPoint = spawnPoint;
        }

        public BulletArgs(CharacterMaster character, WeaponData weaponData, Vector3 direction, Transform spawnPoint) : this(character, weaponData, spawnPoint) =>
            this.direction = direction;

        public BulletArgs(CharacterMaster character, WeaponData weaponData, ITakeDamage target) : this()
        {
            this.character = character;
            this.weaponData = weaponData;
            this.target = target;
        }

        public BulletArgs(CharacterMaster character, WeaponData weaponData, Vector3 direction) : this()
        {
            this.character = character;
            this.weaponData = weaponData;
            this.direction = direction;
        }
    }

    protected override void Awake() => QorInject.InjectMono(this);

    /// <summary>The running battle hub, or none between battles.</summary>
    public BattleMaster? GetBattleMaster() => _gameManagerMaster.GetMaster<BattleMaster>();

    /// <summary>Launches the projectile; outside the Battle round state it goes straight back to its pool.</summary>
    public void CallEventFire(BulletArgs args)
    {
        var battle = GetBattleMaster();
        if (battle is null || battle.model.state != RoundState.Battle)
        {
            _onDestroyHandler = null;
            _onDestroyTarget = null;
            ReturnToPool();
            return;
        }
        model.isActivated = true;
        model.target = args.target;
        model.direction = args.direction;
        model.weaponData = args.weaponData;
        model.characterOwner = args.character;
        model.spawnPoint = args.spawnPoint;
        model.abilityRepository = args.abilityRepository;
        _prepare.Invoke();
        _fire.Invoke();
        model.isFired = true;
    }

    /// <summary>One hit: debuffs before, damage (and explosion), debuffs after.</summary>
    public void CallEventDamage(ITakeDamage hitTarget)
    {
        _beforeDamage.Invoke(hitTarget);
        _damage.Invoke(hitTarget);
        _damageCompleted.Invoke(hitTarget);
    }

    public void CallEventDestroy()
    {
        model.isFired = false;
        _destroy.Invoke();
        var callback = _onDestroyHandler;
        var target = _onDestroyTarget;
        _onDestroyHandler = null;
        _onDestroyTarget = null;
        callback?.Invoke(target!);
    }

    /// <summary>
    /// The one-shot callback run with <paramref name="target"/> when the projectile ends through its destroy event;
    /// the target rides beside the callback, so that a weapon passes one delegate it keeps for all its shots.
    /// </summary>
    public void SetOnDestroy(Action<ITakeDamage> callback, ITakeDamage target)
    {
        _onDestroyHandler = callback;
        _onDestroyTarget = target;
    }

    public void CallEventLaserTargeted(ITakeDamage hitTarget) => _laserTargeted.Invoke(hitTarget);

    private void ReturnToPool()
    {
        if (refs.poolObject is { } pooled) pooled.ReturnToPool();
        else gameObject.SetActive(false);
    }
}
