using Engine;
using Quorvale.Inject;
using Vantrel;

namespace Kestrova;

/// <summary>
/// Builds the unit's stat list at preparation from its upgrade data at the current level, adding the
/// percentage bonuses: the bought base upgrade for player units, the level's health modifier for enemies.
/// </summary>
public sealed class CharacterStats : CharacterPart
{
    [Inject] private BattleMaster _battleMaster = null!;

    protected override void Awake()
    {
        base.Awake();
        QorInject.Inject(this);
    }

    private readonly Action _prepareHandlerCall;

    // the handlers the unit's events call, made with the unit rather than at each subscription
    public CharacterStats()
    {
        _prepareHandlerCall = PrepareHandler;
    }

    protected override void OnEnable() => _characterMaster.EventPrepareStats += _prepareHandlerCall;

    protected override void OnDisable() => _characterMaster.EventPrepareStats -= _prepareHandlerCall;

    public void PrepareHandler()
    {
        var data = _characterMaster.model.data ?? throw new NullReferenceException($"data is null on character {gameObject.name}");
        var upgrade = data.upgradeData ?? throw new NullReferenceException($"upgradeData is null on character {gameObject.name}");
        var stats = _characterMaster.stats;
        foreach (var p in upgrade.upgradeParams)
        {
            float value;
            switch (p.valueType)
            {
                case UpgradeValueType.Int: value = upgrade.GetValue<int>(p.name); break;
                case UpgradeValueType.Float: value = upgrade.GetValue<float>(p.name); break;
                default: continue;
            }
            if (p.name is CharacterUpgradeName.Health or CharacterUpgradeName.Damage)
            {
                float m = BonusPercent(data, p.name);
                value += (float)Math.Round(value * m / 100f, MidpointRounding.ToEven);
            }
            stats.AddStat(p.name, value);
        }
        stats.CallStatsChangedEvent();
    }

    private float BonusPercent(CharacterData data, CharacterUpgradeName stat)
    {
        if (data.isPlayer)
        {
            var baseStats = Settings.Require<BaseStatsData>();
            return baseStats.GetParamValue<float>(BaseUpgradeParamName.UnitDamage);
        }
        if (stat != CharacterUpgradeName.Health) return 0f;
        return _battleMaster.model.data?.enemyHealthMod ?? 0f;
    }
}
