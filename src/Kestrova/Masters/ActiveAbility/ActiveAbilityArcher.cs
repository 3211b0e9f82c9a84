using System.Numerics;
using Engine;
using Engine.Tasks;
using Vantrel;

namespace Kestrova;

/// <summary>The archers' volley: every enemy inside the circle is hit once, each after its own short delay, for a multiple of one archer's damage.</summary>
public sealed class ActiveAbilityArcher : AreaActiveAbility
{
    /// <summary>Range of the per-target hit delay, seconds of game time.</summary>
    public Vector2 damageIntervalRange = new(0f, 0.3f);

    private ActiveAbilitiyLibrary _activeAbilitiyLibrary = null!;

    protected override void Awake()
    {
        base.Awake();
        _activeAbilitiyLibrary = Settings.Require<ActiveAbilitiyLibrary>();
    }

    protected override void ApplyArea(Vector3 point, float radius)
    {
        int damage = GetDamage();
        foreach (var enemy in Inside(_battleMaster.model.enemyUnits, point, radius))
            DamageEnemy(enemy, damage, damageIntervalRange.GetRandom()).Forget();
    }

    /// <summary>AdditionalValue × the damage of one unit of the hero, rounded half to even, once per cast.</summary>
    private int GetDamage()
    {
        var ability = _activeAbilityMaster.model.currentAbility!;
        var buildingId = _activeAbilitiyLibrary.GetBuildingId(abilityId);
        int unitDamage = _activeAbilityMaster.GetUnitDamage(buildingId);
        return (int)MathF.Round(ability.GetValue(ActiveAbilityValueName.AdditionalValue) * unitDamage, MidpointRounding.ToEven);
    }

    // a unit that died meanwhile takes nothing: the hub ignores damage from its death on
    private static async Task DamageEnemy(CharacterMaster unit, int damage, float delay)
    {
        await EngineTask.Delay(delay, ignoreTimeScale: false, CancellationToken.None);
        if (unit.IsAlive()) unit.CallEventDamage(damage);
    }
}
