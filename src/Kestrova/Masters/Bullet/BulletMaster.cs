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

    public event Action? EventPrepare;
    public event Action? EventFire;
    public event Action<ITakeDamage>? EventLaserTargeted;
    public event Action<ITakeDamage>? EventBeforeDamage;
    public event Action<ITakeDamage>? EventDamage;
    public event Action<ITakeDamage>? EventDamageCompleted;
    public event Action? EventDestroy;

    private Action? _onDestroyHandler;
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
        EventPrepare?.Invoke();
        EventFire?.Invoke();
        model.isFired = true;
    }

    /// <summary>One hit: debuffs before, damage (and explosion), debuffs after.</summary>
    public void CallEventDamage(ITakeDamage hitTarget)
    {
        EventBeforeDamage?.Invoke(hitTarget);
        EventDamage?.Invoke(hitTarget);
        EventDamageCompleted?.Invoke(hitTarget);
    }

    public void CallEventDestroy()
    {
        model.isFired = false;
        EventDestroy?.Invoke();
        var callback = _onDestroyHandler;
        _onDestroyHandler = null;
        callback?.Invoke();
    }

    /// <summary>The one-shot callback run when the projectile ends through its destroy event.</summary>
    public void SetOnDestroy(Action callback) => _onDestroyHandler = callback;

    public void CallEventLaserTargeted(ITakeDamage hitTarget) => EventLaserTargeted?.Invoke(hitTarget);

    private void ReturnToPool()
    {
        if (refs.poolObject is { } pooled) pooled.ReturnToPool();
        else gameObject.SetActive(false);
    }
}
