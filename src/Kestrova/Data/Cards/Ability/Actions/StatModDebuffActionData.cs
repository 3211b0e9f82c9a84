/*
 * Modify scans the debuff list that SetTarget took from the target and, on an id match, hands the
 * running value to ModifyInner.
 */
namespace Kestrova;

/// <summary>Changes the stat while the read's target carries <see cref="debuff"/>.</summary>
public sealed class StatModDebuffActionData : StatModActionData
{
    public DebuffData? debuff;

    public override void Modify(StatModValue statModValue, ref float value)
    {
        var carried = debuffs;
        if (target is null || carried is null || debuff is null) return;
        for (int i = 0; i < carried.Count; i++)
        {
            if (!string.Equals(carried[i].debuffId, debuff.debuffId, StringComparison.Ordinal)) continue;
            // The return after this applies the change once, even if several carried entries share
            // the id.
            ModifyInner(statModValue, ref value, 1f);
            return;
        }
    }
}
