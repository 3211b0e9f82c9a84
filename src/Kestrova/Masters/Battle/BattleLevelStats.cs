using Engine;

namespace Kestrova;

/// <summary>Adds up the damage each player unit kind deals in the battle, for the debriefing.</summary>
public sealed class BattleLevelStats : BattlePart
{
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
