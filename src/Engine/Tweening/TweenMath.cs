/*
 * Supplies add, interpolate and round operations per value type, and the tweener that writes
 * values with them. ValueTweener takes the operations as a struct type argument, so its TMath
 * calls bind statically. Apply turns progress into a value for the access object, while Add and
 * Snap lend the same arithmetic to the base class.
 */
using System.Numerics;

namespace Engine.Tweening;

/// <summary>Arithmetic a value tween needs, resolved at compile time per value type (no boxing).</summary>
internal interface ITweenMath<T>
{
    static abstract T Add(T a, T b);
    /// <summary>a to b by t, not clamped; exactly b at t = 1.</summary>
    static abstract T Lerp(T a, T b, float t);
    static abstract T Round(T a);
}

internal readonly struct FloatMath : ITweenMath<float>
{
    public static float Add(float a, float b) => a + b;
    /// <summary>
    /// Weighting both ends, rather than adding (b - a) * t to a, avoids a rounding miss at t = 1.
    /// </summary>
    public static float Lerp(float a, float b, float t) => a * (1f - t) + b * t;
    /// <summary>
    /// Halves go to the even neighbour: 2.5 gives 2, 3.5 gives 4.
    /// </summary>
    public static float Round(float a) => MathF.Round(a);
}

internal readonly struct DoubleMath : ITweenMath<double>
{
    public static double Add(double a, double b) => a + b;
    public static double Lerp(double a, double b, float t) => a * (1.0 - t) + b * t;
    public static double Round(double a) => Math.Round(a);
}

internal readonly struct Vector2Math : ITweenMath<Vector2>
{
    public static Vector2 Add(Vector2 a, Vector2 b) => a + b;
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => a * (1f - t) + b * t;
    public static Vector2 Round(Vector2 a) => new(MathF.Round(a.X), MathF.Round(a.Y));
}

internal readonly struct Vector3Math : ITweenMath<Vector3>
{
    public static Vector3 Add(Vector3 a, Vector3 b) => a + b;
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a * (1f - t) + b * t;
    public static Vector3 Round(Vector3 a) => new(MathF.Round(a.X), MathF.Round(a.Y), MathF.Round(a.Z));
}

internal readonly struct ColorMath : ITweenMath<Color>
{
    public static Color Add(Color a, Color b) => a + b;
    public static Color Lerp(Color a, Color b, float t)
    {
        float k = 1f - t;
        return new Color(a.r * k + b.r * t, a.g * k + b.g * t, a.b * k + b.b * t, a.a * k + b.a * t);
    }
    public static Color Round(Color a) => a;
}

/// <summary>A straight tween of a value from its start to its end.</summary>
internal sealed class ValueTweener<T, TMath> : Tweener<T>
    where TMath : struct, ITweenMath<T>
{
    public ValueTweener(TweenAccess<T> access, T endValue, float duration) : base(access, endValue, duration) => UseKind(TweenKind.Value);

    private protected override void Apply(float u, int cycle)
    {
        // Whole cycles count as progress, so the value can run past the end: from 0 to 10, cycle 2
        // with u 0.5 gives 25.
        var v = TMath.Lerp(_start, _end, cycle + u);
        // Each value is computed afresh from _start and _end, so rounding does not build up
        // between frames.
        _access.Set(Snapping ? TMath.Round(v) : v);
    }

    private protected override T Add(T a, T b) => TMath.Add(a, b);

    private protected override T Snap(T value) => Snapping ? TMath.Round(value) : value;
}
