using System.Numerics;
using Engine;

namespace Quorvale.Extensions;

public static class Vector3Extension
{
    private const float Epsilon = 0.00001f;

    public static Vector3 SetX(this Vector3 aVector, float aX) => aVector with { X = aX };

    public static Vector3 SetY(this Vector3 aVector, float aY) => aVector with { Y = aY };

    public static Vector3 SetZ(this Vector3 aVector, float aZ) => aVector with { Z = aZ };

    /// <summary>pivot + rotation × (point − pivot), the Euler angles in degrees.</summary>
    public static Vector3 RotateAroundPivot(this Vector3 aPoint, Vector3 aPivot, Vector3 aEulerAngles) =>
        aPoint.RotateAroundPivot(aPivot, Transform.EulerToQuaternion(aEulerAngles));

    public static Vector3 RotateAroundPivot(this Vector3 aPoint, Vector3 aPivot, Quaternion aRotation) =>
        aPivot + Vector3.Transform(aPoint - aPivot, aRotation);

    /// <summary>The signed angle in degrees from the forward direction (0, 0, 1) to the direction, on the x–z plane.</summary>
    public static float AngleY(this Vector3 aTo) => AngleY(Vector3.UnitZ, aTo);

    /// <summary>The signed angle in degrees between two directions projected on the horizontal x–z plane.</summary>
    public static float AngleY(this Vector3 aFrom, Vector3 aTo)
    {
        var a = Flat(aFrom);
        var b = Flat(aTo);
        var angle = MathF.Acos(Math.Clamp(Vector2.Dot(a, b), -1f, 1f)) * (180f / MathF.PI);
        return a.Y * b.X - a.X * b.Y < 0f ? -angle : angle;
    }

    // (x, z) normalised; a vector this short counts as zero.
    private static Vector2 Flat(Vector3 v)
    {
        var p = new Vector2(v.X, v.Z);
        var length = p.Length();
        return length > Epsilon ? p / length : Vector2.Zero;
    }
}
