namespace Vantrel;

/// <summary>Easing functions of t in 0..1.</summary>
public static partial class Easing
{
    public static partial class Sinusoidal
    {
        /// <summary>The sine ease-in: 1 − cos(t × π / 2).</summary>
        public static float In(float t) => 1f - MathF.Cos(t * MathF.PI / 2f);
    }
}
