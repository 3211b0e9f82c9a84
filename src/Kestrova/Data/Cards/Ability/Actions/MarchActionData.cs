using System.Numerics;
using Engine;

namespace Kestrova;

/// <summary>Changes the stat once for every living ally of the same kind within <see cref="radius"/> of the unit (itself not counted).</summary>
public sealed class MarchActionData : StatModActionData
{
    public float radius = 3f;

    private readonly List<CharacterMaster> _near = new();

    public override void Modify(StatModValue statModValue, ref float value)
    {
        int allies = CountSameKindAllies(battleMaster, characterMaster, radius, _near);
        ModifyInner(statModValue, ref value, allies);
    }

    /// <summary>
    /// The living units of the unit's side within the radius of it (2D, edge included) that share its unit
    /// kind, the unit itself not counted; 0 outside a battle. <paramref name="buffer"/> is scratch space.
    /// </summary>
    public static int CountSameKindAllies(BattleMaster? battle, CharacterMaster? unit, float radius, List<CharacterMaster> buffer)
    {
        if (battle is null || unit is null || unit.model.data is null) return 0;
        var kind = unit.model.data.characterId;
        battle.CollectNearUnits(battle.model.GetAllyUnits(unit.isPlayer), unit.transform.position, radius, buffer);
        int count = 0;
        for (int i = 0; i < buffer.Count; i++)
        {
            var other = buffer[i];
            if (!ReferenceEquals(other, unit) && other.model.data is { } d && string.Equals(d.characterId, kind, StringComparison.Ordinal)) count++;
        }
        buffer.Clear();
        return count;
    }
}
