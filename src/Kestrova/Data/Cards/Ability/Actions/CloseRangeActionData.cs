using System.Numerics;

namespace Kestrova;

/// <summary>Changes the stat while the read's target stands within <see cref="distance"/> of the unit (3D distance).</summary>
public sealed class CloseRangeActionData : StatModActionData
{
    public float distance;

    public override void Modify(StatModValue statModValue, ref float value)
    {
        var unit = characterMaster;
        var aTarget = target;
        if (unit is null || !aTarget.Exists()) return;
        if (Vector3.Distance(unit.transform.position, aTarget!.transform.position) <= distance)
            ModifyInner(statModValue, ref value, 1f);
    }
}
