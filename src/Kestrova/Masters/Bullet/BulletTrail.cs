using System.Numerics;
using Engine;
using Engine.Physics2D;
using Quorvale.Inject;
using Vantrel;

namespace Kestrova;

/// <summary>The projectile's trail, by the battle setting, and one trail per debuff its owner applies.</summary>
public sealed class BulletTrail : BulletPart
{
    // made once: a new delegate per subscription would allocate at every spawn of the pooled projectile
    private Action? _prepareCall;

    public GameObject? trail;
    public DebuffTrail[] debuffTrails = [];

    private BattleSettings? _battleSettings;

    [Serializable]
    public sealed class DebuffTrail
    {
        public DebuffData? debuff;
        public GameObject? trailObject;
    }

    protected override void Awake()
    {
        base.Awake();
        _battleSettings = Settings.Get<BattleSettings>();
    }

    protected override void OnEnable()
    {
        trail?.SetActive(_battleSettings?.showBulletTrails ?? true);
        _bulletMaster.EventPrepare += _prepareCall ??= Prepare;
    }

    protected override void OnDisable() => _bulletMaster.EventPrepare -= _prepareCall;

    public void Prepare()
    {
        foreach (var t in debuffTrails) t?.trailObject?.SetActive(false);
        var owner = _bulletMaster.model.characterOwner;
        if (owner is null) return;
        foreach (var debuff in owner.debuffRepository.debuffs)
            foreach (var t in debuffTrails)
                if (t?.debuff is not null && string.Equals(t.debuff.debuffId, debuff.debuffId, StringComparison.Ordinal))
                {
                    t.trailObject?.SetActive(true);
                    break;
                }
    }
}
