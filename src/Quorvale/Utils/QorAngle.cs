using System.Numerics;

namespace Quorvale.Utils;

/// <summary>Angle helpers, in degrees unless the name says radians.</summary>
public static class QorAngle
{
    public const float Deg2Rad = 0.017453292f;
    public const float Rad2Deg = 57.295776f;

    /// <summary>The angle reduced to -180..180 (180 stays 180).</summary>
    public static float Normalize(float aAngle)
    {
        var r = MathF.Abs(aAngle) % 360f;
        if (r > 180f) r -= 360f;
        return aAngle < 0f ? -r : r;
    }

    public static float InvertDeg(float aAngle) => Normalize(aAngle) + 180f;

    public static float AbsDeg(float aAngle) => aAngle < 0f ? aAngle + 360f : aAngle;

    /// <summary>Interpolates the short way round.</summary>
    public static float LerpDeg(float aLower, float aUpper, float aT)
    {
        if (MathF.Abs(aUpper - aLower) > 180f) aUpper += aUpper > aLower ? -360f : 360f;
        return Normalize(aLower + (aUpper - aLower) * aT);
    }

    public static float LimitDeg(float aAngle, float aLimit) => QorMath.Limit(aAngle, aLimit);

    /// <summary>The wrapped difference a - b of two angles in radians, in -π..π.</summary>
    public static float Difference(float aA, float aB) => MathF.Atan2(MathF.Sin(aA - aB), MathF.Cos(aA - aB));

    /// <summary>Whether the angle (radians) lies within <paramref name="aArea"/> degrees of the target.</summary>
    public static bool Area(float aAngle, float aTarget, float aArea) => MathF.Abs(Difference(aAngle, aTarget) * Rad2Deg) <= aArea;

    /// <summary>The direction from a to b, in radians.</summary>
    public static float BetweenRad(Vector2 aA, Vector2 aB) => MathF.Atan2(aB.Y - aA.Y, aB.X - aA.X);

    /// <summary>The direction from a to b, in degrees.</summary>
    public static float BetweenDeg(Vector2 aA, Vector2 aB) => BetweenRad(aA, aB) * Rad2Deg;

    public static float BetweenRad(float aX, float aY) => MathF.Atan2(aY, aX);

    public static float BetweenRad(Vector2 aPoint) => MathF.Atan2(aPoint.Y, aPoint.X);

    public static float BetweenDeg(float aX, float aY) => MathF.Atan2(aY, aX) * Rad2Deg;

    public static float BetweenDeg(Vector2 aPoint) => MathF.Atan2(aPoint.Y, aPoint.X) * Rad2Deg;

    /// <summary>The point turned counter-clockwise about the pivot.</summary>
    public static Vector2 RotateAroundDeg(Vector2 aPoint, Vector2 aPivot, float aDegrees) => RotateAroundRad(aPoint, aPivot, aDegrees * Deg2Rad);

    public static Vector2 RotateAroundRad(Vector2 aPoint, Vector2 aPivot, float aRadians)
    {
        float s = MathF.Sin(aRadians), c = MathF.Cos(aRadians);
        var d = aPoint - aPivot;
        return new Vector2(aPivot.X + d.X * c - d.Y * s, aPivot.Y + d.X * s + d.Y * c);
    }
}
