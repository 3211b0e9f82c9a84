/*
 * Stateless helpers on floats, ints and vectors, where the larger ones rest on the smaller: Limit
 * and LerpClamped go through TrimToRange, and the vector forms of Equal and Lerp apply the float
 * form to each component. Interpolation does not clamp unless the name says so.
 */
using System.Numerics;

namespace Quorvale.Utils;

/// <summary>Small math helpers: ranges, clamps, interpolation, distances.</summary>
public static class QorMath
{
    /// <summary>lower &lt; value &lt; upper, both ends excluded.</summary>
    public static bool InRange(float aValue, float aLower, float aUpper) => aLower < aValue && aValue < aUpper;

    /// <summary>
    /// A tie goes to aB, because the comparison is strict.
    /// </summary>
    public static float Closest(float aValue, float aA, float aB) => MathF.Abs(aValue - aA) < MathF.Abs(aValue - aB) ? aA : aB;

    /// <summary>
    /// Expects a limit of zero or more; a negative one would turn the range round.
    /// </summary>
    public static float Limit(float aValue, float aLimit) => TrimToRange(aValue, -aLimit, aLimit);

    public static float TrimToRange(float aValue, float aLower, float aUpper) =>
        aValue < aLower ? aLower : aValue > aUpper ? aUpper : aValue;

    /// <summary>
    /// A difference of exactly the tolerance counts as equal; NaN equals nothing.
    /// </summary>
    public static bool Equal(float aA, float aB, float aTolerance) => MathF.Abs(aA - aB) <= aTolerance;

    public static bool Equal(Vector2 aA, Vector2 aB, float aTolerance) =>
        Equal(aA.X, aB.X, aTolerance) && Equal(aA.Y, aB.Y, aTolerance);

    public static bool Equal(Vector3 aA, Vector3 aB, float aTolerance) =>
        Equal(aA.X, aB.X, aTolerance) && Equal(aA.Y, aB.Y, aTolerance) && Equal(aA.Z, aB.Z, aTolerance);

    /// <summary>
    /// Values outside the first range extrapolate: 5 from 0..10 to 100..200 gives 150, and 15 gives
    /// 250. The first range must not be empty, since its width is the divisor.
    /// </summary>
    public static float Remap(float aValue, float aLower1, float aUpper1, float aLower2, float aUpper2)
    {
        var t = (aValue - aLower1) / (aUpper1 - aLower1);
        return (1f - t) * aLower2 + t * aUpper2;
    }

    public static float LerpInv(float aLower, float aUpper, float aValue) => (aValue - aLower) / (aUpper - aLower);

    /// <summary>
    /// This form returns aUpper exactly at 1 for finite ends, and goes past the ends outside 0..1.
    /// </summary>
    public static float Lerp(float aLower, float aUpper, float aT) => (1f - aT) * aLower + aT * aUpper;

    public static Vector2 Lerp(Vector2 aLower, Vector2 aUpper, float aT) =>
        new(Lerp(aLower.X, aUpper.X, aT), Lerp(aLower.Y, aUpper.Y, aT));

    public static float LerpClamped(float aLower, float aUpper, float aT) => Lerp(aLower, aUpper, TrimToRange(aT, 0f, 1f));

    public static float Distance(float aX, float aY) => MathF.Sqrt(aX * aX + aY * aY);

    public static float Distance(Vector2 aPoint) => aPoint.Length();

    public static float Distance(Vector2 aA, Vector2 aB) => (aB - aA).Length();

    /// <summary>
    /// With NaN the comparison fails and aB is returned, so the order of arguments matters then.
    /// </summary>
    public static float Max(float aA, float aB) => aA > aB ? aA : aB;

    public static int Max(int aA, int aB) => aA > aB ? aA : aB;

    public static float Min(float aA, float aB) => aA < aB ? aA : aB;

    public static int Min(int aA, int aB) => aA < aB ? aA : aB;

    /// <summary>A size scaled down to fit the maximum: unchanged when it fits, else by the width when that is over, else by the height.</summary>
    public static Vector2 Resize(float aWidth, float aHeight, float aMaxWidth, float aMaxHeight)
    {
        if (aWidth <= aMaxWidth && aHeight <= aMaxHeight) return new Vector2(aWidth, aHeight);
        return aWidth >= aMaxWidth
            ? new Vector2(aMaxWidth, aHeight * aMaxWidth / aWidth)
            : new Vector2(aWidth * aMaxHeight / aHeight, aMaxHeight);
    }
}
