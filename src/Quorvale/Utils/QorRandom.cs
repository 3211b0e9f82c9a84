using System.Globalization;
using System.Numerics;
using Engine;

namespace Quorvale.Utils;

/// <summary>Random values from the engine's shared generator (<see cref="Rng"/>).</summary>
public static class QorRandom
{
    /// <summary>lower + r × (upper − lower) rounded half to even: both ends can occur, each about half as often as an inner value.</summary>
    public static int Range(int aLower, int aUpper) => aLower + (int)Math.Round(Rng.value * (double)(aUpper - aLower));

    public static float Range(float aLower, float aUpper) => aLower + (aUpper - aLower) * Rng.value;

    public static float Range(Vector2 aRange) => aRange.X + (aRange.Y - aRange.X) * Rng.value;

    /// <summary>A new random GUID as 36-character text.</summary>
    public static string GetGuidDefault() => Guid.NewGuid().ToString();

    /// <summary>Whole seconds since 1970 UTC and two draws from 0 to 1000000, joined by "-".</summary>
    public static string GetGuid() =>
        DateTimeOffset.UtcNow.ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture) + "-" +
        Range(0, 1000000).ToString(CultureInfo.InvariantCulture) + "-" +
        Range(0, 1000000).ToString(CultureInfo.InvariantCulture);
}
