using System.Numerics;
using Engine;

namespace Kestrova;

/// <summary>Random points for scattering summons.</summary>
public static class RandomPoint
{
    /// <summary>A point drawn uniformly over the unit disc.</summary>
    public static Vector2 InsideUnitCircle()
    {
        // the square root keeps the density even over the area, not bunched at the centre
        float r = MathF.Sqrt(Rng.value);
        float a = Rng.value * 2f * MathF.PI;
        return new Vector2(r * MathF.Cos(a), r * MathF.Sin(a));
    }
}
