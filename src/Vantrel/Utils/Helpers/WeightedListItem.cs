/*
 * Keeps an item with its weight unvalidated; WeightedList applies its policy on adding.
 */
namespace Vantrel;

/// <summary>An item with its weight.</summary>
public readonly struct WeightedListItem<T>(T item, int weight)
{
    internal readonly T _item = item;
    internal readonly int _weight = weight;

    public T item => _item;
    public int weight => _weight;
}
