using Engine;

namespace Vantrel;

/// <summary>Element operations on plain arrays; each change replaces the array with a new one.</summary>
public static class ArrayEx
{
    public static void Add<T>(ref T[] aArray, T aElement) => aArray = aArray.Add(aElement);

    /// <summary>Removes the element at the index; an index out of range changes nothing.</summary>
    public static void RemoveAt<T>(ref T[] aArray, int aIndex)
    {
        if (aIndex < 0 || aIndex >= aArray.Length) return;
        var result = new T[aArray.Length - 1];
        Array.Copy(aArray, 0, result, 0, aIndex);
        Array.Copy(aArray, aIndex + 1, result, aIndex, aArray.Length - aIndex - 1);
        aArray = result;
    }

    public static T? First<T>(T[] aArray) => aArray.Length > 0 ? aArray[0] : default;

    public static T? Last<T>(T[] aArray) => aArray.Length > 0 ? aArray[^1] : default;

    public static T? GetRandom<T>(T[] aArray) => aArray.GetRandom();

    public static T? PopFirst<T>(ref T[] aArray) => Pop(ref aArray, 0);

    public static T? PopLast<T>(ref T[] aArray) => Pop(ref aArray, aArray.Length - 1);

    public static T? PopRandom<T>(ref T[] aArray) => aArray.Length > 0 ? Pop(ref aArray, Rng.Range(0, aArray.Length)) : default;

    /// <summary>Removes and returns the element at the index; out of range gives the default and changes nothing.</summary>
    public static T? Pop<T>(ref T[] aArray, int aIndex)
    {
        if (aIndex < 0 || aIndex >= aArray.Length) return default;
        var item = aArray[aIndex];
        RemoveAt(ref aArray, aIndex);
        return item;
    }

    public static T[] Clone<T>(T[] aArray) => (T[])aArray.Clone();
}
