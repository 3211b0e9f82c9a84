using Engine;
namespace Vantrel;

/// <summary>One weighted draw from (item, weight) pairs.</summary>
public static class RandomHelper
{
    // one source per host (and one outside every host), so a replay seeded on its host draws alone
    private static readonly HostLocal<Source> s_source = new();

    /// <summary>The shared source of <see cref="GetRandomByPercent{T}((T item, int chance)[])"/>; replace it with a seeded one for replays.</summary>
    public static Random rnd
    {
        get => s_source.ValueOrHostless.random ??= new Random();
        set => s_source.ValueOrHostless.random = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Forgets the shared source (tests): the current host's and the one outside every host.</summary>
    public static void Reset()
    {
        s_source.Forget();
        s_source.ResetHostless();
    }

    private sealed class Source
    {
        public Random? random;
    }

    /// <summary>
    /// A draw by weight through a new <see cref="WeightedList{T}"/> on <paramref name="random"/> (a fresh source
    /// when null). Pairs with a weight of 0 or less never come out; with none left the result is the zero value.
    /// </summary>
    public static T GetRandomByWeight<T>(IEnumerable<(T item, int weight)> pairs, Random? random = null) =>
        GetRandomByWeight(pairs.ToArray(), random);

    public static T GetRandomByWeight<T>((T item, int weight)[] pairs, Random? random = null)
    {
        var list = new WeightedList<T>(random);
        // The list would lift a weight below 1 to 1; a weight of 0 here means "never".
        foreach (var (item, weight) in pairs)
            if (weight > 0) list.Add(item, weight);
        return list.Next();
    }

    public static T GetRandomByPercent<T>(IEnumerable<(T item, int chance)> pairs) => GetRandomByPercent(pairs.ToArray());

    /// <summary>A draw by running sum of the chances (which need not add up to 100); a chance of 0 never comes out.</summary>
    public static T GetRandomByPercent<T>((T item, int chance)[] pairs)
    {
        int total = 0;
        foreach (var p in pairs) total += p.chance;
        int roll = total == 0 ? 0 : rnd.Next(0, total);
        int sum = 0;
        foreach (var (item, chance) in pairs)
        {
            sum += chance;
            if (sum >= roll + 1) return item;
        }
        return default!;
    }

    /// <summary>Pairs the items and chances by position; different lengths or no items give the zero value without a draw.</summary>
    public static T GetRandomByPercent<T>(IList<T> items, IList<int> chances)
    {
        if (items.Count == 0 || items.Count != chances.Count) return default!;
        var pairs = new (T, int)[items.Count];
        for (int i = 0; i < pairs.Length; i++) pairs[i] = (items[i], chances[i]);
        return GetRandomByPercent(pairs);
    }
}
