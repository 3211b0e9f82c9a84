/*
 * Checks the random, array, list and vector helpers of the engine, with the random ones made
 * predictable by replacing the global Rng.source. ScriptedRandom feeds chosen draws to the code
 * under test and records the ranges it asked for, so both the result and the number of draws can
 * be compared. Rng is shared static state, therefore Dispose resets it after each test. The last
 * tests use the real seeded generator to check repeatability and the ends of its ranges.
 */
using System.Numerics;
using Engine;

namespace Vantrel.Tests.Utils;

/// <summary>Replays a fixed list of integer draws and records each requested range.</summary>
public sealed class ScriptedRandom(params int[] draws) : IRandomSource
{
    /// <summary>
    /// Index of the next scripted draw. It only moves forward, so code that draws more often than
    /// scripted runs past the array and fails the test with an exception.
    /// </summary>
    private int _next;
    /// <summary>
    /// Integer requests in call order; float draws are not recorded.
    /// </summary>
    public readonly List<(int min, int max)> Requests = new();
    public float FloatValue = 0.5f;

    public int Next(int minInclusive, int maxExclusive)
    {
        Requests.Add((minInclusive, maxExclusive));
        // The draw is returned without a check against the range, so the test has to script values
        // that fit.
        return draws[_next++];
    }

    public float NextFloat() => FloatValue;
}

public sealed class CollectionExtensionsTests : IDisposable
{
    /// <summary>
    /// Without this a scripted source would stay in place for later tests and run out of draws
    /// there.
    /// </summary>
    public void Dispose() => Rng.Reset();

    [Fact]
    public void Shuffle_is_forward_fisher_yates_with_one_draw_per_position()
    {
        // Traced: draw 2 swaps a and c to give c b a d, draw 1 leaves b in place, and draw 3 swaps
        // a and d to give c b d a. The last position has no choice left, so four elements take
        // three draws.
        var rng = new ScriptedRandom(2, 1, 3);
        Rng.source = rng;
        var source = new[] { 'a', 'b', 'c', 'd' };

        var shuffled = source.Shuffle();

        Assert.Equal(new[] { (0, 4), (1, 4), (2, 4) }, rng.Requests);
        Assert.Equal(new[] { 'c', 'b', 'd', 'a' }, shuffled);
        Assert.Equal(new[] { 'a', 'b', 'c', 'd' }, source);
    }

    [Fact]
    public void List_shuffle_works_in_place_with_the_same_draws()
    {
        Rng.source = new ScriptedRandom(2, 1, 3);
        var list = new List<char> { 'a', 'b', 'c', 'd' };

        list.Shuffle();

        Assert.Equal(new[] { 'c', 'b', 'd', 'a' }, list);
    }

    [Fact]
    public void Shuffle_of_tiny_arrays_draws_nothing_and_returns_a_copy()
    {
        // The script is empty, so a single integer draw would already throw.
        var rng = new ScriptedRandom();
        Rng.source = rng;
        int[] one = [7], none = [];

        Assert.NotSame(one, one.Shuffle());
        Assert.Equal(one, one.Shuffle());
        Assert.Empty(none.Shuffle());
        Assert.Empty(rng.Requests);
    }

    [Fact]
    public void Seeded_generator_replays_the_same_picks()
    {
        var deck = Enumerable.Range(0, 20).ToArray();
        Rng.InitState(99);
        var first = (deck.Shuffle(), deck.GetRandom(), new Vector2(1, 5).GetRandom());
        // Restarting from the same seed repeats the results only because the calls below come in
        // the same order as above; each takes its draws from one shared sequence.
        Rng.InitState(99);
        var second = (deck.Shuffle(), deck.GetRandom(), new Vector2(1, 5).GetRandom());

        Assert.Equal(first.Item1, second.Item1);
        Assert.Equal(first.Item2, second.Item2);
        Assert.Equal(first.Item3, second.Item3);
    }

    [Fact]
    public void Random_picks_of_empty_collections_give_the_default()
    {
        Assert.Null(Array.Empty<string>().GetRandom());
        Assert.Equal(0, new List<int>().GetRandom());
        // For value types the default cannot be told from a stored zero, so callers who care must
        // check the count first.
        Assert.Equal(0, new List<int>().PopRandom());
        Assert.Equal("x", new[] { "x" }.GetRandom());
    }

    [Fact]
    public void PopRandom_removes_the_drawn_element()
    {
        Rng.source = new ScriptedRandom(1);
        var list = new List<int> { 10, 20, 30 };

        Assert.Equal(20, list.PopRandom());
        Assert.Equal(new[] { 10, 30 }, list);
    }

    [Fact]
    public void Array_building_functions_never_change_their_argument()
    {
        int[] source = [1, 2];

        Assert.Equal(new[] { 1, 2, 3 }, source.Add(3));
        Assert.Equal(new[] { 9, 1, 2 }, source.Insert(0, 9));
        // An index equal to the length is allowed and appends; 3 is one beyond it and throws.
        Assert.Equal(new[] { 1, 2, 9 }, source.Insert(2, 9));
        Assert.Equal(new[] { 1, 2 }, source);
        // A null array counts as empty, so adding to it gives a new array of one element.
        Assert.Equal(new[] { 5 }, ((int[]?)null).Add(5));
        Assert.Throws<ArgumentOutOfRangeException>(() => source.Insert(3, 9));
        Assert.Throws<ArgumentOutOfRangeException>(() => source.Insert(-1, 9));
    }

    [Fact]
    public void Contains_on_missing_or_empty_arrays_is_false()
    {
        Assert.False(((string[]?)null).Contains("a"));
        Assert.False(Array.Empty<string>().Contains("a"));
        Assert.True(new[] { "a", "b" }.Contains("b"));
    }

    [Fact]
    public void List_queue_operations_give_the_default_when_empty()
    {
        var list = new List<string> { "a", "b", "c" };
        Assert.Equal("a", list.First());
        Assert.Equal("c", list.Last());
        Assert.Equal("a", list.PopFirst());
        Assert.Equal("c", list.PopLast());
        Assert.Equal(new[] { "b" }, list);

        var empty = new List<string>();
        // LINQ's First and Last throw on an empty list; these helpers are expected to return null
        // instead.
        Assert.Null(empty.First());
        Assert.Null(empty.Last());
        Assert.Null(empty.PopFirst());
        Assert.Null(empty.PopLast());
    }

    [Fact]
    public void Pop_and_Swap_ignore_indices_out_of_range()
    {
        var list = new List<int> { 1, 2, 3 };

        // The valid indices are 0 to 2, so 3 and -1 lie just outside on either side. Pop answers
        // with the default and leaves the list alone.
        Assert.Equal(0, list.Pop(3));
        Assert.Equal(0, list.Pop(-1));
        list.Swap(0, 3);
        list.Swap(-1, 0);
        list.Swap(1, 1);
        Assert.Equal(new[] { 1, 2, 3 }, list);

        list.Swap(0, 2);
        Assert.Equal(new[] { 3, 2, 1 }, list);
        Assert.Equal(2, list.Pop(1));
        Assert.Equal(new[] { 3, 1 }, list);
    }

    [Fact]
    public void Clone_shares_elements_but_not_the_list()
    {
        var item = new object();
        var list = new List<object> { item };
        var clone = list.Clone();

        clone.Add(new object());
        Assert.Single(list);
        Assert.Same(item, clone[0]);
    }

    [Fact]
    public void ArrayEx_replaces_the_array_on_every_change()
    {
        // The single draw serves PopRandom. By then the array is 2 3 4, after 5 was added and 1
        // and 5 were popped, so index 1 takes out the 3.
        Rng.source = new ScriptedRandom(1);
        int[] a = [1, 2, 3, 4];
        // Keeps the first array reachable, because the calls below point the variable a at new
        // arrays through ref.
        var original = a;

        ArrayEx.Add(ref a, 5);
        Assert.Equal(1, ArrayEx.PopFirst(ref a));
        Assert.Equal(5, ArrayEx.PopLast(ref a));
        Assert.Equal(3, ArrayEx.PopRandom(ref a));
        // Index 7 is out of range and has to be ignored, just as Pop with 9 returns 0 and removes
        // nothing.
        ArrayEx.RemoveAt(ref a, 7);
        Assert.Equal(0, ArrayEx.Pop(ref a, 9));

        Assert.Equal(new[] { 2, 4 }, a);
        Assert.Equal(new[] { 1, 2, 3, 4 }, original);
        Assert.Equal(2, ArrayEx.First(a));
        Assert.Equal(4, ArrayEx.Last(a));
        Assert.Equal(0, ArrayEx.First(Array.Empty<int>()));
    }

    [Fact]
    public void Points_convert_to_triples_and_back()
    {
        var points = new[] { new Vector3(1, 2, 3), new Vector3(-1, 0, 5) };
        Assert.Equal(points, points.ToTuple().ToVector3());
        Assert.Equal((1f, 2f, 3f), points.ToTuple()[0]);
    }

    /// <summary>
    /// The result goes from x at a draw of 0 to y at a draw of 1. The last row shows that x may be
    /// the larger end: halfway from 4 to 2 is 3.
    /// </summary>
    [Theory]
    [InlineData(3f, 3f, 0.7f, 3f)]
    [InlineData(2f, 4f, 0f, 2f)]
    [InlineData(2f, 4f, 1f, 4f)]
    [InlineData(4f, 2f, 0.5f, 3f)]
    public void Float_range_includes_both_ends(float x, float y, float r, float expected)
    {
        Rng.source = new ScriptedRandom { FloatValue = r };
        Assert.Equal(expected, new Vector2(x, y).GetRandom());
    }

    [Fact]
    public void Shared_generator_float_draws_reach_both_ends()
    {
        Rng.source = new SeededRandom(5);
        // Each starts at the opposite end of the range, so that the draws have to pull them apart.
        float min = 1, max = 0;
        for (var i = 0; i < 200_000; i++)
        {
            var v = Rng.value;
            Assert.InRange(v, 0f, 1f);
            min = MathF.Min(min, v);
            max = MathF.Max(max, v);
        }
        // About 200 of the 200,000 draws are expected in each outer thousandth, and the fixed seed
        // makes the outcome the same on each run.
        Assert.True(min < 0.001f && max > 0.999f);
        // Unlike the float draw, the integer range leaves out its upper end, so Range(3, 6) gives
        // 3 to 5.
        Assert.All(Enumerable.Range(0, 1000).Select(_ => Rng.Range(3, 6)), v => Assert.InRange(v, 3, 5));
    }
}
