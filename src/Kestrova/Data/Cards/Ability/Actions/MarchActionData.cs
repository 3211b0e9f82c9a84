using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;

namespace Kestrova;

/// <summary>Changes the stat once for every living ally of the same kind within <see cref="radius"/> of the unit (itself not counted).</summary>
public sealed class MarchActionData : StatModActionData
{
    public float radius = 3f;

    public override void Modify(StatModValue statModValue, ref float value)
    {
        int allies = CountSameKindAllies(battleMaster, characterMaster, radius);
        ModifyInner(statModValue, ref value, allies);
    }

    /// <summary>
    /// The living units of the unit's side within the radius of it (2D, edge included) that share its unit
    /// kind, the unit itself not counted; 0 outside a battle.
    /// </summary>
    // hot in a battle: compiled optimised ahead, by the battle warm-up (OptimisedCodeWarmUp)
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int CountSameKindAllies(BattleMaster? battle, CharacterMaster? unit, float radius)
    {
        if (battle is null || unit is null || unit.model.data is null) return 0;
        var filter = new SameKindOther(unit, unit.model.data.characterId);
        return battle.CountNearUnits(battle.model.GetAllyUnits(unit.isPlayer), unit.transform.position, radius, ref filter);
    }

    private readonly struct SameKindOther(CharacterMaster unit, string kind) : IUnitFilter
    {
        public bool Accept(CharacterMaster other) =>
            !ReferenceEquals(other, unit) && other.model.data is { } d && string.Equals(d.characterId, kind, StringComparison.Ordinal);
    }
}
