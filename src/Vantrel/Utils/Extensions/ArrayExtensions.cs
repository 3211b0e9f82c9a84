using System.Numerics;
using Engine;

namespace Vantrel;

/// <summary>Array helpers that build new arrays; the array passed in is never changed. Random picks use <see cref="Rng"/>.</summary>
public static class ArrayExtensions
{
    /// <summary>A new array: the elements followed by the element (a missing array counts as empty).</summary>
    public static T[] Add<T>(this T[]? aArray, T aElement)
    {
        var source = aArray ?? [];
        var result = new T[source.Length + 1];
        Array.Copy(source, result, source.Length);
        result[^1] = aElement;
        return result;
    }

    /// <summary>A new array with the element at the index (0 to the length).</summary>
    public static T[] Insert<T>(this T[]? aArray, int aIndex, T aElement)
    {
        var source = aArray ?? [];
        ArgumentOutOfRangeException.ThrowIfNegative(aIndex);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(aIndex, source.Length);
        var result = new T[source.Length + 1];
        Array.Copy(source, 0, result, 0, aIndex);
        result[aIndex] = aElement;
        Array.Copy(source, aIndex, result, aIndex + 1, source.Length - aIndex);
        return result;
    }

    /// <summary>False for a missing or empty array; otherwise whether an element equals it.</summary>
    public static bool Contains<T>(this T[]? aArray, T aElement) =>
        aArray is { Length: > 0 } && Array.IndexOf(aArray, aElement) >= 0;

    /// <summary>An element at a uniformly drawn index; the default for an empty array.</summary>
    public static T? GetRandom<T>(this T[]? aArray) =>
        aArray is { Length: > 0 } ? aArray[Rng.Range(0, aArray.Length)] : default;

    /// <summary>A shuffled copy (forward Fisher-Yates, one draw per position but the last).</summary>
    public static T[] Shuffle<T>(this T[]? aArray)
    {
        var copy = aArray is null ? [] : (T[])aArray.Clone();
        ListExtensions.ShuffleInPlace(copy);
        return copy;
    }

    public static (float x, float y, float z)[] ToTuple(this Vector3[] aPoints)
    {
        var result = new (float, float, float)[aPoints.Length];
        for (var i = 0; i < aPoints.Length; i++) result[i] = (aPoints[i].X, aPoints[i].Y, aPoints[i].Z);
        return result;
    }

    public static Vector3[] ToVector3(this (float x, float y, float z)[] aTriples)
    {
        var result = new Vector3[aTriples.Length];
        for (var i = 0; i < aTriples.Length; i++) result[i] = new Vector3(aTriples[i].x, aTriples[i].y, aTriples[i].z);
        return result;
    }
}
