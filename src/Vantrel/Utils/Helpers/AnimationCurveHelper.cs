using Engine;

namespace Vantrel;

public static class AnimationCurveHelper
{
    /// <summary>Bisection steps at most: far below float resolution, so a search that cannot meet the tolerance still ends.</summary>
    public const int MaxSteps = 64;

    /// <summary>
    /// The time at which a rising curve reaches <paramref name="value"/> (within 0.001), found by bisection between
    /// its first and last key. Above the curve's end: a warning and the last key's time.
    /// </summary>
    public static float GetTimeForValue(AnimationCurve curve, float value)
    {
        ArgumentNullException.ThrowIfNull(curve);
        if (curve.length == 0) throw new ArgumentException("GetTimeForValue: the curve has no keys", nameof(curve));
        float t0 = curve[0].time;
        float t1 = curve[curve.length - 1].time;
        if (value > curve.Evaluate(t1))
        {
            Debug.LogWarningFormat("GetTimeForValue: value {0} is out of curve range.", value);
            return t1;
        }
        float mid = (t0 + t1) / 2f;
        for (int step = 0; step < MaxSteps && MathF.Abs(curve.Evaluate(mid) - value) > 0.001f; step++)
        {
            if (curve.Evaluate(mid) < value) t0 = mid;
            else t1 = mid;
            mid = (t0 + t1) / 2f;
        }
        return mid;
    }
}
