/*
 * Stateless arithmetic on floats and vectors. The vector forms of Equal test each axis through the
 * float form, and LerpClamped limits its coefficient before handing it to Lerp. Remap, LerpInv and
 * Lerp do not clamp, so input outside the range extrapolates.
 */
using System.Numerics;

namespace Vantrel;

/// <summary>Small float and vector utilities.</summary>
public static class MathHelper
{
    /// <summary>aLower &lt; aValue &lt; aUpper (both ends excluded).</summary>
    public static bool InRange(float aValue, float aLower, float aUpper) => aLower < aValue && aValue < aUpper;

    /// <summary>aOut1 when it is strictly nearer to aValue, else aOut2.</summary>
    public static float Closest(float aValue, float aOut1, float aOut2) =>
        MathF.Abs(aOut1 - aValue) < MathF.Abs(aOut2 - aValue) ? aOut1 : aOut2;

    /// <summary>
    /// Expects aLimit of zero or more; the outer Min wins, so a limit of -2 turns 5 into -2.
    /// </summary>
    public static float Limit(float aValue, float aLimit) => MathF.Min(MathF.Max(aValue, -aLimit), aLimit);

    public static bool Equal(float aA, float aB, float aDiff) => MathF.Abs(aA - aB) <= aDiff;
    /// <summary>
    /// Compares per axis, not by distance: with aDiff 1, (0, 0) and (1, 1) are equal though about
    /// 1.41 apart.
    /// </summary>
    public static bool Equal(Vector2 aA, Vector2 aB, float aDiff) => Equal(aA.X, aB.X, aDiff) && Equal(aA.Y, aB.Y, aDiff);
    public static bool Equal(Vector3 aA, Vector3 aB, float aDiff) => Equal(aA.X, aB.X, aDiff) && Equal(aA.Y, aB.Y, aDiff) && Equal(aA.Z, aB.Z, aDiff);

    public static float Remap(float aValue, float aLower1, float aUpper1, float aLower2, float aUpper2)
    {
        // The source range needs a nonzero width, as float division by zero gives infinity or NaN,
        // not an exception. Mapping 5 from 0..10 to 20..40 gives t 0.5 and returns 30; 15 gives
        // 50.
        float t = (aValue - aLower1) / (aUpper1 - aLower1);
        return t * aUpper2 + (1 - t) * aLower2;
    }

    /// <summary>
    /// Undoes Lerp over the same bounds, which must differ: 10, 20 and 15 give 0.5.
    /// </summary>
    public static float LerpInv(float aLower, float aUpper, float aValue) => (aValue - aLower) / (aUpper - aLower);

    public static float Lerp(float aLower, float aUpper, float aValue) => aUpper * aValue + (1 - aValue) * aLower;

    public static Vector2 Lerp(Vector2 aLower, Vector2 aUpper, float aCoef) => aUpper * aCoef + (1 - aCoef) * aLower;

    public static float LerpClamped(float aLower, float aUpper, float aValue) => Lerp(aLower, aUpper, MathF.Min(MathF.Max(aValue, 0f), 1f));

    /// <summary>
    /// The upper bound is applied last, so it wins if the bounds are reversed.
    /// </summary>
    public static float TrimToRange(float aValue, float aLower, float aUpper) => MathF.Min(MathF.Max(aValue, aLower), aUpper);

    public static float Distance(float aX, float aY) => MathF.Sqrt(aX * aX + aY * aY);
    public static float Distance(Vector2 aVector) => aVector.Length();
    public static float Distance(Vector2 aA, Vector2 aB) => Vector2.Distance(aA, aB);

    public static float Max(float aA, float aB) => MathF.Max(aA, aB);
    public static int Max(int aA, int aB) => Math.Max(aA, aB);
    public static float Min(float aA, float aB) => MathF.Min(aA, aB);
    public static int Min(int aA, int aB) => Math.Min(aA, aB);

    /// <summary>Fits a size into a box: unchanged when it fits, else scaled down to the box's width or height.</summary>
    public static Vector2 Resize(float aWidth, float aHeight, float aMaxWidth, float aMaxHeight)
    {
        if (aWidth <= aMaxWidth && aHeight <= aMaxHeight) return new Vector2(aWidth, aHeight);
        return aWidth >= aMaxWidth
            ? new Vector2(aMaxWidth, aMaxWidth / aWidth * aHeight)
            : new Vector2(aMaxHeight / aHeight * aWidth, aMaxHeight);
    }
}
