using Engine;

namespace Kestrova;

/// <summary>A piece of a weapon living beside its <see cref="WeaponMaster"/>: finds it and takes its services on wake.</summary>
public abstract class WeaponPart : Part<WeaponMaster>
{
    /// <summary>The hub, under the name the parts use for it.</summary>
    protected WeaponMaster _weaponMaster => hub;

    protected override void Awake()
    {
        base.Awake();
        InjectServices();
    }

    /// <summary>Fills the part's injected fields: each part calls the injector itself, which reads the fields of the static type it is given.</summary>
    protected abstract void InjectServices();
}

/// <summary>
/// One way of attacking: it switches itself off when the weapon being prepared is of another kind, and answers
/// the weapon's attacks while on.
/// </summary>
public abstract class WeaponAttackPart : WeaponPart
{
    /// <summary>The weapon kind this part attacks for.</summary>
    protected abstract WeaponType AttackKind { get; }

    /// <summary>Answers one attack of the weapon.</summary>
    protected abstract void OnAttack(ITakeDamage? target);

    private readonly Action _onPrepareCall;
    private readonly Action<ITakeDamage?> _onAttackCall;

    // the handlers the unit's events call, made with the unit rather than at each subscription
    protected WeaponAttackPart()
    {
        _onPrepareCall = OnPrepare;
        _onAttackCall = OnAttack;
    }

    protected override void OnEnable()
    {
        _weaponMaster.EventPrepare += _onPrepareCall;
        _weaponMaster.EventAttack += _onAttackCall;
    }

    protected override void OnDisable()
    {
        _weaponMaster.EventPrepare -= _onPrepareCall;
        _weaponMaster.EventAttack -= _onAttackCall;
    }

    public void OnPrepare()
    {
        if (_weaponMaster.model.data?.weaponType != AttackKind) enabled = false;
    }
}
