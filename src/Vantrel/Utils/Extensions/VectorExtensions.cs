using System.Numerics;
using Engine;

namespace Vantrel;

/// <summary>Vector helpers (the random range held in a 2D vector).</summary>
public static partial class VectorExtensions
{
    /// <summary>A random float in [x, y], both ends included (also when x is greater than y).</summary>
    public static float GetRandom(this Vector2 aRange) => Rng.Range(aRange.X, aRange.Y);
}
