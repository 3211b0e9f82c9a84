/*
 * Draws items at random in proportion to integer weights, rebuilding a table on each change so
 * that a draw costs at most two random numbers. Items and weights sit in parallel lists. A mutator
 * passes new weights through FixWeight, edits both lists and ends in Recalculate, which refreshes
 * the totals, the equal-weights flag and the threshold and alias columns. Next only reads that
 * state, so a new mutator must also call Recalculate or draws go by the old weights. Entries added
 * one by one cost a rebuild each; the bulk constructor and bulk Add rebuild once.
 */
using System.Collections;
using System.Collections.ObjectModel;

namespace Vantrel;

/// <summary>
/// Items with positive integer weights, drawn with probability weight / total in constant time through an
/// alias table that is rebuilt after every change. The random source can be given (seeded for replays).
/// </summary>
public sealed class WeightedList<T> : IEnumerable<T>
{
    /// <summary>
    /// Parallel to _weights: index i in both is one entry, so an insert or removal must touch both
    /// at the same position.
    /// </summary>
    private readonly List<T> _list = new();
    private readonly List<int> _weights = new();
    /// <summary>
    /// Thresholds in 0.._totalWeight, not fractions: column i keeps its own item when the second
    /// roll is below _probabilities[i] and gives way to _alias[i] otherwise. Both columns hold only
    /// zeros while _areAllProbabilitiesIdentical is true.
    /// </summary>
    private readonly List<int> _probabilities = new();
    private readonly List<int> _alias = new();
    private Random _rand;
    // the table's working lists, kept: a change allocates nothing once they have grown to the list's size
    private readonly List<int> _scaled = new();
    private readonly List<int> _small = new();
    private readonly List<int> _large = new();
    private int _totalWeight;
    private bool _areAllProbabilitiesIdentical;
    private int _minWeight;
    private int _maxWeight;

    /// <summary>
    /// Applies to weights passed in later; stored ones are not revisited. The bulk constructor runs
    /// before a caller can set this, so there a weight below 1 becomes 1.
    /// </summary>
    public WeightErrorHandlingType BadWeightErrorHandling { get; set; } = WeightErrorHandlingType.SetWeightToOne;

    public WeightedList(Random? random = null)
    {
        _rand = random ?? new Random();
    }

    /// <summary>Appends the entries in order (weights pass the policy) and builds the table once.</summary>
    public WeightedList(IEnumerable<WeightedListItem<T>> listItems, Random? random = null) : this(random)
    {
        foreach (var e in listItems)
        {
            _list.Add(e._item);
            _weights.Add(FixWeight(e._weight));
        }
        Recalculate();
    }

    /// <summary>The random source the draws use.</summary>
    public Random random
    {
        get => _rand;
        set => _rand = value ?? throw new ArgumentNullException(nameof(value));
    }

    public int TotalWeight => _totalWeight;
    public int MinWeight => _minWeight;
    public int MaxWeight => _maxWeight;
    /// <summary>
    /// A read-only wrapper around the live list, so later additions and removals show through it.
    /// </summary>
    public IReadOnlyList<T> Items => new ReadOnlyCollection<T>(_list);
    public int Count => _list.Count;
    public T this[int index] => _list[index];

    /// <summary>An item drawn by weight; the zero value of T when the list is empty.</summary>
    public T Next()
    {
        int n = _list.Count;
        if (n == 0) return default!;
        // Picks a column evenly, then rolls against its threshold to choose between its item and
        // the alias. Equal weights skip the second roll, so a seeded source is asked once or twice
        // depending on the weights.
        int i = _rand.Next(0, n);
        if (_areAllProbabilitiesIdentical) return _list[i];
        int r = _rand.Next(0, _totalWeight);
        if (r >= _probabilities[i]) i = _alias[i];
        return _list[i];
    }

    public void Add(T item, int weight)
    {
        // FixWeight goes first because it may throw, and the two lists must still match then.
        var w = FixWeight(weight);
        _list.Add(item);
        _weights.Add(w);
        Recalculate();
    }

    public void Add(ICollection<WeightedListItem<T>> listItems)
    {
        // Check every weight first, so a refused entry leaves the list as it was.
        var fixedWeights = listItems.Select(e => FixWeight(e._weight)).ToList();
        int k = 0;
        // Relies on the collection enumerating in the same order as in the first pass, since k
        // pairs each entry with its checked weight.
        foreach (var e in listItems)
        {
            _list.Add(e._item);
            _weights.Add(fixedWeights[k++]);
        }
        Recalculate();
    }

    public void Insert(int index, T item, int weight)
    {
        // An index equal to Count is allowed and appends. The cast to uint turns a negative index
        // into a huge one, so one comparison covers both ends.
        if ((uint)index > (uint)_list.Count) throw new ArgumentOutOfRangeException(nameof(index), index, $"index must be 0..{_list.Count}");
        var w = FixWeight(weight);
        _list.Insert(index, item);
        _weights.Insert(index, w);
        Recalculate();
    }

    public void RemoveAt(int index)
    {
        _list.RemoveAt(index);
        _weights.RemoveAt(index);
        Recalculate();
    }

    /// <summary>
    /// Removes the first equal item; for an absent one IndexOf gives -1, which RemoveAt rejects
    /// with an ArgumentOutOfRangeException.
    /// </summary>
    public void Remove(T item)
    {
        RemoveAt(IndexOf(item));
        Recalculate();
    }

    public void Clear()
    {
        _list.Clear();
        _weights.Clear();
        Recalculate();
    }

    public void SetWeightAtIndex(int index, int newWeight)
    {
        if ((uint)index >= (uint)_weights.Count) throw new ArgumentOutOfRangeException(nameof(index), index, $"index must be 0..{_weights.Count - 1}");
        _weights[index] = FixWeight(newWeight);
        Recalculate();
    }

    public void SetWeight(T item, int newWeight) => SetWeightAtIndex(IndexOf(item), newWeight);

    public int GetWeightAtIndex(int index) => _weights[index];

    public int GetWeightOf(T item)
    {
        var i = IndexOf(item);
        if (i < 0) throw new ArgumentOutOfRangeException(nameof(item), "the item is not in the list");
        return _weights[i];
    }

    /// <summary>
    /// Under the throwing policy the smallest weight decides before anything changes, so a refusal
    /// leaves the weights alone. Otherwise each result is raised to at least 1: subtracting 3 from
    /// weights 2 and 5 gives 1 and 2.
    /// </summary>
    public void AddWeightToAll(int weight)
    {
        if (BadWeightErrorHandling == WeightErrorHandlingType.ThrowExceptionOnAdd && weight + _minWeight <= 0)
            throw new ArgumentException($"Subtracting {-weight} from all items would set weight to non-positive for at least one element.");
        for (int i = 0; i < _weights.Count; i++) _weights[i] = FixWeight(_weights[i] + weight);
        Recalculate();
    }

    public void SubtractWeightFromAll(int weight) => AddWeightToAll(-weight);

    public void SetWeightOfAll(int weight)
    {
        if (BadWeightErrorHandling == WeightErrorHandlingType.ThrowExceptionOnAdd && weight <= 0)
            throw new ArgumentException("Weight cannot be non-positive.");
        var w = FixWeight(weight);
        for (int i = 0; i < _weights.Count; i++) _weights[i] = w;
        Recalculate();
    }

    public bool Contains(T item) => _list.Contains(item);
    public int IndexOf(T item) => _list.IndexOf(item);

    public IEnumerator<T> GetEnumerator() => _list.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public override string ToString()
    {
        var entries = string.Join(", ", _list.Select((item, i) => $"{item}:{_weights[i]}"));
        return $"WeightedList<{typeof(T).Name}>: TotalWeight:{_totalWeight}, Min:{_minWeight}, Max:{_maxWeight}, Count:{_list.Count}, {{{entries}}}";
    }

    private int FixWeight(int weight)
    {
        if (weight >= 1) return weight;
        if (BadWeightErrorHandling == WeightErrorHandlingType.ThrowExceptionOnAdd)
            throw new ArgumentException("Weight cannot be non-positive");
        return 1;
    }

    // Vose's alias method in exact integer arithmetic: each weight is scaled by the item count, so every
    // column of the table holds exactly the total weight.
    private void Recalculate()
    {
        _totalWeight = 0;
        _areAllProbabilitiesIdentical = false;
        _minWeight = 0;
        _maxWeight = 0;
        _alias.Clear();
        _probabilities.Clear();
        int n = _weights.Count;
        var scaled = _scaled;
        var small = _small;
        var large = _large;
        scaled.Clear();
        small.Clear();
        large.Clear();
        for (int i = 0; i < n; i++)
        {
            int w = _weights[i];
            if (i == 0) { _minWeight = w; _maxWeight = w; }
            _minWeight = Math.Min(_minWeight, w);
            _maxWeight = Math.Max(_maxWeight, w);
            // Overflow throws instead of wrapping. The scaled product below is the tighter limit:
            // weight times item count must fit an int.
            _totalWeight = checked(_totalWeight + w);
            scaled.Add(checked(w * n));
            _alias.Add(0);
            _probabilities.Add(0);
        }
        // Equal weights, including a single entry or an empty list (0 and 0), need no table, as a
        // plain even pick is already right.
        if (_minWeight == _maxWeight)
        {
            _areAllProbabilitiesIdentical = true;
            return;
        }
        // Weights 1 and 3 give total 4 and scaled values 2 and 6. Column 0 is small: it gets
        // threshold 2 and alias 1, and item 1 keeps 6 + 2 - 4 = 4, a full column. Item 0 then
        // comes out with 1/2 * 2/4 = 1/4.
        for (int i = 0; i < n; i++) (scaled[i] < _totalWeight ? small : large).Add(i);
        while (small.Count > 0 && large.Count > 0)
        {
            int l = small[^1]; small.RemoveAt(small.Count - 1);
            int g = large[^1]; large.RemoveAt(large.Count - 1);
            _probabilities[l] = scaled[l];
            _alias[l] = g;
            // The large item gives up what column l lacks, _totalWeight - scaled[l], and is sorted
            // again by what it has left.
            scaled[g] = scaled[g] + scaled[l] - _totalWeight;
            (scaled[g] < _totalWeight ? small : large).Add(g);
        }
        // Only full columns can remain, because the scaled values still open sum to _totalWeight
        // times their number. A threshold of _totalWeight lies above any roll, so their alias is
        // not used.
        while (large.Count > 0)
        {
            int g = large[^1]; large.RemoveAt(large.Count - 1);
            _probabilities[g] = _totalWeight;
        }
    }
}
