namespace Engine.Tests.Core;

/// <summary>The log's bounded history: the newest lines in order, and nothing allocated for a line once it runs.</summary>
[Collection(ProcessWide.Name)]
public sealed class LogHubTests
{
    private static string[] Lines(LogHub hub) => hub.Entries.Select(e => e.message).ToArray();

    [Theory]
    [InlineData(3, 0)]
    [InlineData(3, 2)]
    [InlineData(3, 3)]
    [InlineData(3, 10)]
    [InlineData(1, 5)]
    [InlineData(0, 4)]
    public void The_history_keeps_the_newest_lines_up_to_the_capacity_oldest_first(int capacity, int written)
    {
        var hub = new LogHub { Capacity = capacity };
        for (int i = 0; i < written; i++) hub.Write(LogType.Log, "line " + i, i);

        var expected = Enumerable.Range(0, written).Skip(Math.Max(0, written - capacity)).Select(i => "line " + i).ToArray();
        Assert.Equal(expected, Lines(hub));
        Assert.Equal(expected, hub.Messages);
        Assert.Equal(expected.Select((_, k) => written - expected.Length + k), hub.Entries.Select(e => e.frame));
    }

    [Fact]
    public void A_capacity_changed_between_lines_keeps_the_newest_and_a_cleared_log_starts_again()
    {
        var hub = new LogHub { Capacity = 4 };
        for (int i = 0; i < 6; i++) hub.Write(LogType.Log, "a" + i, 0);
        hub.Capacity = 2;
        hub.Write(LogType.Warning, "b", 0);
        Assert.Equal(["a5", "b"], Lines(hub));
        hub.Capacity = 5;
        for (int i = 0; i < 4; i++) hub.Write(LogType.Log, "c" + i, 0);
        Assert.Equal(["b", "c0", "c1", "c2", "c3"], Lines(hub));
        Assert.True(hub.Contains("c2"));

        hub.Clear();
        Assert.Empty(hub.Entries);
        Assert.False(hub.Contains("c2"));
        hub.Write(LogType.Error, "d", 0);
        Assert.Equal(["d"], Lines(hub));
        Assert.Equal(LogType.Error, hub.Entries.Single().type);
    }

    [Fact]
    public void Writing_while_the_history_is_read_is_refused()
    {
        var hub = new LogHub();
        hub.Write(LogType.Log, "one", 0);
        hub.Write(LogType.Log, "two", 0);
        Assert.Throws<InvalidOperationException>(() =>
        {
            foreach (var e in hub.Entries) hub.Write(LogType.Log, "more", 0);
        });
    }

    [Fact]
    public void A_line_allocates_nothing_once_the_history_is_made_even_when_full()
    {
        var hub = new LogHub { Capacity = 50 };
        const string text = "the same warning";
        hub.Write(LogType.Warning, text, 0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 500; i++) hub.Write(LogType.Warning, text, i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(50, hub.Entries.Count());
    }
}
