/*
 * Pins how WeightedList and RandomHelper draw items in proportion to integer weights. Some tests
 * draw many times from a seeded generator and compare the shares within a tolerance; others
 * replace Random with a subclass that counts or scripts the numbers handed out, which shows how
 * many a draw takes and makes the shares exact. The rest cover the two policies for weights below
 * one, empty and duplicate entries, and the text form. RandomHelper holds a static generator, so
 * the test that replaces it must put it back.
 */
namespace Vantrel.Tests.Helpers;

public class WeightedListTests
{
    [Fact]
    public void Seeded_draws_follow_the_weight_shares_and_repeat_with_the_seed()
    {
        const int draws = 100_000;
        // The weights add up to 20, so the expected shares are 0.05, 0.10, 0.15 and 0.70.
        var weights = new[] { ("a", 1), ("b", 2), ("c", 3), ("d", 14) };
        var list = new WeightedList<string>(new Random(1234));
        foreach (var (item, w) in weights) list.Add(item, w);

        var counts = new Dictionary<string, int>();
        var first = new List<string>();
        for (int i = 0; i < draws; i++)
        {
            var x = list.Next();
            counts[x] = counts.GetValueOrDefault(x) + 1;
            if (i < 50) first.Add(x);
        }

        // For "d" the range is 0.69 to 0.71. With 100,000 draws the spread of a share is below
        // 0.002, so a tolerance of 0.01 catches a wrong share without failing on chance.
        foreach (var (item, w) in weights)
            Assert.InRange(counts[item] / (double)draws, w / 20.0 - 0.01, w / 20.0 + 0.01);

        // The same seed repeats the draws only if the items are added in the same order and each
        // draw takes its numbers in the same way.
        var again = new WeightedList<string>(new Random(1234));
        foreach (var (item, w) in weights) again.Add(item, w);
        Assert.Equal(first, Enumerable.Range(0, 50).Select(_ => again.Next()));
    }

    [Fact]
    public void Equal_weights_take_one_random_number_per_draw()
    {
        var source = new CountingRandom(7);
        var list = new WeightedList<int>(source);
        list.Add(1, 2);
        list.Add(2, 2);
        list.Add(3, 2);
        var seen = new HashSet<int>();
        for (int i = 0; i < 300; i++) seen.Add(list.Next());
        // With equal weights the column alone decides the item, so no second number is drawn for a
        // threshold.
        Assert.Equal(300, source.Calls);
        Assert.Equal(new[] { 1, 2, 3 }, seen.Order());

        // Weights 5, 2, 2 are no longer equal, so a draw now needs both a column and a threshold.
        // The counter is cleared first so that it shows this one draw.
        list.SetWeightAtIndex(0, 5);
        source.Calls = 0;
        list.Next();
        Assert.Equal(2, source.Calls);
    }

    [Fact]
    public void Weights_below_one_become_one_under_the_default_policy()
    {
        var list = new WeightedList<string>();
        list.Add("zero", 0);
        list.Add("negative", -5);
        Assert.Equal(1, list.GetWeightOf("zero"));
        Assert.Equal(1, list.GetWeightOf("negative"));

        var all = new WeightedList<string>();
        all.Add("x", 3);
        all.Add("y", 12);
        // 3 - 10 gives -7, which is raised to 1, while 12 - 10 gives 2 and stays. Each item is
        // clamped on its own.
        all.AddWeightToAll(-10);
        Assert.Equal(new[] { 1, 2 }, new[] { all.GetWeightAtIndex(0), all.GetWeightAtIndex(1) });
        all.SetWeightOfAll(0);
        Assert.Equal(2, all.TotalWeight);
    }

    [Fact]
    public void The_strict_policy_refuses_bad_weights_and_changes_nothing()
    {
        var list = new WeightedList<string> { BadWeightErrorHandling = WeightErrorHandlingType.ThrowExceptionOnAdd };
        list.Add("x", 3);
        list.Add("y", 12);

        Assert.Equal("Weight cannot be non-positive", Assert.Throws<ArgumentException>(() => list.Add("z", 0)).Message);
        Assert.Equal("Subtracting 10 from all items would set weight to non-positive for at least one element.",
            Assert.Throws<ArgumentException>(() => list.AddWeightToAll(-10)).Message);
        Assert.Equal("Weight cannot be non-positive.", Assert.Throws<ArgumentException>(() => list.SetWeightOfAll(0)).Message);
        // The first item of this batch is valid. The count of 2 checked below shows that it was
        // not left behind when the second one was refused.
        Assert.Throws<ArgumentException>(() => list.Add([new WeightedListItem<string>("ok", 1), new WeightedListItem<string>("bad", -1)]));
        Assert.Throws<ArgumentException>(() => list.Insert(0, "bad", 0));

        Assert.Equal(2, list.Count);
        // Still 3 + 12, so the refused calls did not disturb the cached totals either.
        Assert.Equal(15, list.TotalWeight);
        Assert.Equal(3, list.MinWeight);
    }

    [Fact]
    public void Empty_single_and_duplicate_items()
    {
        var list = new WeightedList<string>();
        // An empty list gives the default of its item type, null for a string, and does not throw.
        Assert.Null(list.Next());
        Assert.Equal((0, 0, 0), (list.TotalWeight, list.MinWeight, list.MaxWeight));

        list.Add("only", 9);
        Assert.All(Enumerable.Range(0, 20), _ => Assert.Equal("only", list.Next()));

        list.Add("dup", 2);
        list.Add("dup", 5);
        // Remove takes the first match: the entry with weight 2 goes and the one with weight 5
        // stays, as the weight lookup below confirms.
        list.Remove("dup");
        Assert.Equal(new[] { "only", "dup" }, list.Items);
        Assert.Equal(5, list.GetWeightOf("dup"));
        Assert.Throws<ArgumentOutOfRangeException>(() => list.Remove("absent"));
        Assert.Throws<ArgumentOutOfRangeException>(() => list.GetWeightOf("absent"));
        // Two entries are left at this point, so 5 lies past the end for an insert and 3 for the
        // indexer.
        Assert.Throws<ArgumentOutOfRangeException>(() => list.Insert(5, "x", 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => list[3]);
    }

    [Fact]
    public void ToString_lists_the_entries()
    {
        var list = new WeightedList<string>();
        list.Add("A", 3);
        list.Add("B", 1);
        Assert.Equal("WeightedList<String>: TotalWeight:4, Min:1, Max:3, Count:2, {A:3, B:1}", list.ToString());
    }

    [Fact]
    public void The_alias_table_gives_exact_shares_for_every_pair_of_draws()
    {
        // Enumerate every (column, threshold) outcome: the counts must be exactly weight x n.
        var weights = new[] { 5, 1, 7, 3, 9 };
        // The total is 25, so 5 columns times 25 thresholds make 125 outcomes. Weight 1 must be
        // hit 5 times and weight 9 must be hit 45 times.
        var total = weights.Sum();
        var hits = new int[weights.Length];
        for (int column = 0; column < weights.Length; column++)
            for (int r = 0; r < total; r++)
            {
                // Each outcome needs a new list and generator, because the script hands out its
                // column only on the first call.
                var list = new WeightedList<int>(new ScriptedRandom(column, r));
                // The items are their own indexes, so a drawn item can be used directly to count
                // its hit.
                list.Add(weights.Select((w, i) => new WeightedListItem<int>(i, w)).ToList());
                hits[list.Next()]++;
            }
        Assert.Equal(weights.Select(w => w * weights.Length), hits);
    }

    [Fact]
    public void RandomHelper_never_draws_a_zero_weight_and_follows_the_shares()
    {
        var rng = new Random(99);
        // Only the weights 1 and 3 count, so "rare" has a share of 1/4. If -4 entered the sum, it
        // would cancel the other two.
        var pairs = new[] { ("never", 0), ("rare", 1), ("common", 3), ("negative", -4) };
        var counts = new Dictionary<string, int>();
        for (int i = 0; i < 100_000; i++)
        {
            var x = RandomHelper.GetRandomByWeight(pairs, rng);
            counts[x] = counts.GetValueOrDefault(x) + 1;
        }
        Assert.False(counts.ContainsKey("never"));
        Assert.False(counts.ContainsKey("negative"));
        Assert.InRange(counts["rare"] / 100_000.0, 0.24, 0.26);
        // With no positive weight, or with no items, there is nothing to choose and the result is
        // null.
        Assert.Null(RandomHelper.GetRandomByWeight(new[] { ("x", 0) }, rng));
        Assert.Null(RandomHelper.GetRandomByWeight(Array.Empty<(string, int)>()));
    }

    [Fact]
    public void GetRandomByPercent_uses_the_running_sum()
    {
        // The generator is static, so the finally block must restore it even when an assertion
        // fails; otherwise later tests would go on with this seeded one.
        RandomHelper.rnd = new Random(5);
        try
        {
            var counts = new int[3];
            for (int i = 0; i < 100_000; i++) counts[RandomHelper.GetRandomByPercent(new[] { (0, 0), (1, 50), (2, 50) })]++;
            Assert.Equal(0, counts[0]);
            Assert.InRange(counts[1] / 100_000.0, 0.49, 0.51);
            // Percentages that sum to 0 give the default of the item type. The items are 7 and 8
            // so that the result 0 cannot be mistaken for one of them.
            Assert.Equal(0, RandomHelper.GetRandomByPercent(new[] { (7, 0), (8, 0) }));
            // Lists of different lengths have no valid pairing, so the answer is null, as it is
            // for two empty lists.
            Assert.Null(RandomHelper.GetRandomByPercent(new List<string> { "a", "b" }, new List<int> { 1, 2, 3 }));
            Assert.Null(RandomHelper.GetRandomByPercent(new List<string>(), new List<int>()));
            // The percentages need not reach 100: here they sum to 1 and "b" holds the whole of
            // it.
            Assert.Equal("b", RandomHelper.GetRandomByPercent(new[] { "a", "b" }, new[] { 0, 1 }));
            Assert.Throws<ArgumentOutOfRangeException>(() => RandomHelper.GetRandomByPercent(new[] { ("a", -3) }));
        }
        finally
        {
            RandomHelper.Reset();
        }
    }

    private sealed class CountingRandom(int seed) : Random(seed)
    {
        public int Calls;
        /// <summary>
        /// Only this two-argument overload is counted, so the counts above hold only while the list
        /// draws through it.
        /// </summary>
        public override int Next(int minValue, int maxValue) { Calls++; return base.Next(minValue, maxValue); }
    }

    /// <summary>Gives the column first and the threshold second.</summary>
    private sealed class ScriptedRandom(int column, int threshold) : Random
    {
        private int _n;
        /// <summary>
        /// The first call gives the column; the second and any later one give the threshold.
        /// </summary>
        public override int Next(int minValue, int maxValue) => _n++ == 0 ? column : threshold;
    }
}
