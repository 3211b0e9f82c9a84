using System.Numerics;
using Engine;
using Engine.Tasks;
using Quorvale.Inject;
using Vantrel;

namespace Kestrova;

/// <summary>
/// On the projectiles of exploding weapons: a hit damages every other living opposite unit within the owner's
/// AoeRange around the hit target (2D, inclusive) and shows the "explosion" effect scaled to that radius.
/// </summary>
public sealed class BulletExplode : BulletPart
{
    // made once: a new delegate per subscription would allocate at every spawn of the pooled projectile
    private Action<ITakeDamage>? _damageHandlerCall;

    /// <summary>Hidden whenever the part is switched on; nothing draws with it.</summary>
    public LineRenderer? debugLineRenderer;
    public int debugLineRendererSteps = 20;

    [Inject] private FeedbackController _feedbackController = null!;
    [Inject] private GameManagerMaster _gameManager = null!;
    private readonly List<CharacterMaster> _near = new(16);

    protected override void Awake()
    {
        base.Awake();
        QorInject.InjectMono(this);
    }

    protected override void OnEnable()
    {
        if (debugLineRenderer is not null) debugLineRenderer.gameObject.SetActive(false);
        _bulletMaster.EventDamage += _damageHandlerCall ??= DamageHandler;
    }

    protected override void OnDisable() => _bulletMaster.EventDamage -= _damageHandlerCall;

    public void DamageHandler(ITakeDamage hitTarget)
    {
        var owner = _bulletMaster.model.characterOwner;
        if (owner?.model.data?.weaponData?.aoeType == WeaponData.AoeType.Explode) Explode(hitTarget).Forget();
    }

    public async Task Explode(ITakeDamage hitTarget)
    {
        var owner = _bulletMaster.model.characterOwner!;
        // the owner's weapon hub is still a valid object after the owner is gone: its last stats count
        var weapon = owner.refs.weapon ?? throw new NullReferenceException("weapon is null on character " + owner.gameObject.name);
        var point = hitTarget.transform.position;
        float radius = owner.stats.GetStatValue(CharacterUpgradeName.AoeRange, 0f);
        int damage = weapon.GetDamage(hitTarget, null);

        var token = await _feedbackController.PlayAllFeedbacksAsync(GetFeedback(), point);
        if (EngineObject.IsAlive(token.particle)) token.particle!.transform.localScale = new Vector3(radius, radius, radius);

        var battle = _gameManager.GetMaster<BattleMaster>();
        if (battle is null) return;
        GetNearTargets(battle, owner, radius, point, _near);
        for (int i = 0; i < _near.Count; i++)
        {
            var target = _near[i];
            if (ReferenceEquals(target, hitTarget)) continue;
            weapon.CallEventTryAddDebuff(target, true);
            battle.CallEventUnitDamage(owner, damage);
            target.TakeDamage(damage);
            weapon.CallEventTryAddDebuff(target, false);
        }
        _near.Clear();
    }

    /// <summary>The living opposite units within the radius of the point (2D, inclusive), in list order.</summary>
    public void GetNearTargets(BattleMaster battle, CharacterMaster owner, float radius, Vector3 point, List<CharacterMaster> results) =>
        battle.CollectNearUnits(battle.GetOppositeUnits(owner.isPlayer), point, radius, results);

    public int GetDamage(ITakeDamage hitTarget) => _bulletMaster.model.characterOwner!.refs.weapon!.GetDamage(hitTarget, null);

    public Feedback GetFeedback() => _bulletMaster.model.characterOwner!.model.data!.weaponData!.GetFeedback("explosion");
}
