using System.Runtime.CompilerServices;

namespace Kestrova;

/// <summary>Reports a change whenever the number of same-kind allies within <see cref="radius"/> of the unit changes.</summary>
public sealed class MarchCheckerActionData : CheckerActionData
{
    public float radius;

    private int _lastAllyCount;

    // hot in a battle: compiled optimised ahead, by the battle warm-up (OptimisedCodeWarmUp)
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override bool IsStatsChanged()
    {
        int n = MarchActionData.CountSameKindAllies(battleMaster, characterMaster, radius);
        if (n == _lastAllyCount) return false;
        _lastAllyCount = n;
        return true;
    }

    public override CheckerActionData Copy()
    {
        var copy = (MarchCheckerActionData)base.Copy();
        copy._lastAllyCount = 0;
        return copy;
    }
}
