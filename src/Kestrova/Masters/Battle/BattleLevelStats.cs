using Engine;

namespace Kestrova;

/// <summary>Adds up the damage each player unit kind deals in the battle, for the debriefing.</summary>
public sealed class BattleLevelStats : Component
{
    private BattleMaster _battleMaster = null!;

    protected override void Awake() =>
        _battleMaster = GetComponent<BattleMaster>() ?? throw new NullReferenceException("BattleLevelStats: no BattleMaster on " + gameObject.name);

    protected override void OnEnable() => _battleMaster.EventUnitDamage += UnitDamageHandler;

    protected override void OnDisable() => _battleMaster.EventUnitDamage -= UnitDamageHandler;

    public void UnitDamageHandler(CharacterMaster dealer, int damage)
    {
        var data = dealer.model.data;
        if (data is null || !data.isPlayer) return;
        var stats = _battleMaster.model.leveStats;
        stats[data.characterId] = stats.TryGetValue(data.characterId, out var had) ? had + damage : damage;
    }
}
