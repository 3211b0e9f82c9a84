/*
 * Turns level / maxLevel into a curve factor and blends linearly from the first bound to the
 * second, ignoring initialValue. Both getters go through T, which throws before any blending when
 * the curve is missing or the level count is not positive.
 */
using System.Numerics;
using Engine;

namespace Vantrel;

/// <summary>A value between two bounds along a curve over level / levelsCount (the curve's 0..1 maps to the bounds).</summary>
public sealed class UpgradeCalcInterpolated : UpgradeCalcBase
{
    public record struct IntPair(int x, int y);

    public IntPair minMaxValuesI;
    public Vector2 minMaxValuesF;
    public AnimationCurve? curve;

    public override int GetIntValue(UpgradeCalcArgs<int> aArgs)
    {
        var t = T(aArgs.level, aArgs.maxLevel);
        // Bounds 10 and 30 with factor 0.25 give 15.
        return Round(t * (minMaxValuesI.y - minMaxValuesI.x) + minMaxValuesI.x);
    }

    public override float GetFloatValue(UpgradeCalcArgs<float> aArgs)
    {
        var t = T(aArgs.level, aArgs.maxLevel);
        return minMaxValuesF.X + (minMaxValuesF.Y - minMaxValuesF.X) * t;
    }

    public override bool GetBoolValue(UpgradeCalcArgs<bool> aArgs) => false;

    private float T(int level, int maxLevel)
    {
        if (curve is null) throw new InvalidOperationException($"calculator {name} (UpgradeCalcInterpolated) has no curve");
        if (maxLevel <= 0) throw new InvalidOperationException($"calculator {name} (UpgradeCalcInterpolated) needs an upgrade asset with a positive levelsCount, not {maxLevel}");
        // Without the cast, integer division would give 0 at each level from 1 to maxLevel - 1.
        // The clamp stops a curve that overshoots from leaving the bounds.
        return Math.Clamp(curve.Evaluate((float)level / maxLevel), 0f, 1f);
    }
}
