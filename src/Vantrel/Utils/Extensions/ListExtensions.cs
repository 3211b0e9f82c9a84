using Engine;

namespace Vantrel;

/// <summary>List helpers; those that change anything change the list they are given. Random picks use <see cref="Rng"/>.</summary>
public static class ListExtensions
{
    public static T? GetRandom<T>(this List<T> aList) => aList.Count > 0 ? aList[Rng.Range(0, aList.Count)] : default;

    public static T? PopRandom<T>(this List<T> aList) => aList.Count > 0 ? RemoveAndReturn(aList, Rng.Range(0, aList.Count)) : default;

    /// <summary>The first element; the default for an empty list.</summary>
    public static T? First<T>(this List<T> aList) => aList.Count > 0 ? aList[0] : default;

    /// <summary>The last element; the default for an empty list.</summary>
    public static T? Last<T>(this List<T> aList) => aList.Count > 0 ? aList[^1] : default;

    public static T? PopFirst<T>(this List<T> aList) => aList.Count > 0 ? RemoveAndReturn(aList, 0) : default;

    public static T? PopLast<T>(this List<T> aList) => aList.Count > 0 ? RemoveAndReturn(aList, aList.Count - 1) : default;

    /// <summary>Removes and returns the element at the index; out of range gives the default and changes nothing.</summary>
    public static T? Pop<T>(this IList<T> aList, int aIndex) =>
        aIndex >= 0 && aIndex < aList.Count ? RemoveAndReturn(aList, aIndex) : default;

    /// <summary>A new list with the same elements in the same order.</summary>
    public static List<T> Clone<T>(this List<T> aList) => new(aList);

    /// <summary>Exchanges two elements; does nothing for equal or out-of-range indices.</summary>
    public static void Swap<T>(this List<T> aList, int aIndexA, int aIndexB)
    {
        if (aIndexA == aIndexB || aIndexA < 0 || aIndexB < 0 || aIndexA >= aList.Count || aIndexB >= aList.Count) return;
        (aList[aIndexA], aList[aIndexB]) = (aList[aIndexB], aList[aIndexA]);
    }

    /// <summary>Shuffles in place: for i from the first to the last but one, swaps with a drawn index in [i, n).</summary>
    public static void Shuffle<T>(this IList<T> aList) => ShuffleInPlace(aList);

    internal static void ShuffleInPlace<T>(IList<T> list)
    {
        var n = list.Count;
        for (var i = 0; i < n - 1; i++)
        {
            var j = Rng.Range(i, n);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    private static T RemoveAndReturn<T>(IList<T> list, int index)
    {
        var item = list[index];
        list.RemoveAt(index);
        return item;
    }
}
