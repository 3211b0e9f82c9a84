/*
 * Checks LogHub's bounded history by writing lines, as strings or from a StringBuilder, and
 * reading them back through Entries and Messages. Expected contents are either worked out from the
 * capacity and the number of lines written, or taken from a second hub given the same lines as
 * strings. The allocation tests first write enough to build the buffers, then require the current
 * thread's allocated byte count not to move at all. Anything that allocates for the test's own
 * sake, such as LINQ over the entries, must therefore stay outside the measured span.
 */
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
        // The frame number equals the line's index, so it identifies which lines survived.
        for (int i = 0; i < written; i++) hub.Write(LogType.Log, "line " + i, i);

        var expected = Enumerable.Range(0, written).Skip(Math.Max(0, written - capacity)).Select(i => "line " + i).ToArray();
        Assert.Equal(expected, Lines(hub));
        Assert.Equal(expected, hub.Messages);
        // The k-th kept entry must carry its own frame: for 10 written and 3 kept, 10 - 3 + k
        // gives 7, 8 and 9.
        Assert.Equal(expected.Select((_, k) => written - expected.Length + k), hub.Entries.Select(e => e.frame));
    }

    [Fact]
    public void A_capacity_changed_between_lines_keeps_the_newest_and_a_cleared_log_starts_again()
    {
        var hub = new LogHub { Capacity = 4 };
        // Six lines into four places leave a2 to a5, so the history has already wrapped when the
        // capacity changes.
        for (int i = 0; i < 6; i++) hub.Write(LogType.Log, "a" + i, 0);
        hub.Capacity = 2;
        hub.Write(LogType.Warning, "b", 0);
        // Shrinking to 2 keeps only the newest: a5 from before, then b.
        Assert.Equal(["a5", "b"], Lines(hub));
        hub.Capacity = 5;
        for (int i = 0; i < 4; i++) hub.Write(LogType.Log, "c" + i, 0);
        // Growing to 5 keeps a5 and b; the four new lines make six in all, so a5 falls out.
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
        // The exception may come from the write or from the enumerator's next step; the test only
        // asks that the loop can't go on.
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
        // The first write makes the history, so its cost falls before the measurement.
        hub.Write(LogType.Warning, text, 0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // 500 lines go through 50 places, so nearly all of them overwrite an older one; the text
        // is a constant, so the loop itself makes no strings.
        for (int i = 0; i < 500; i++) hub.Write(LogType.Warning, text, i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(50, hub.Entries.Count());
    }

    /// <summary>
    /// Lines written from builders (kept as characters) read back as the same lines written as texts would, mixed
    /// with texts, past the capacity and past the kept characters (long lines wrap the buffer and turn the oldest
    /// into texts); a line to cut or escape goes the text way.
    /// </summary>
    [Theory]
    [InlineData(5, 12, 10)]
    [InlineData(2000, 40, 3000)]
    [InlineData(3, 7, 9000)]
    [InlineData(50, 300, 1500)]
    [InlineData(2000, 900, 3000)]
    public void Lines_from_builders_read_back_as_the_same_lines_in_the_same_order(int capacity, int written, int longest)
    {
        // Both hubs get the same lines; the one fed only strings is the reference for the one fed
        // mostly from builders.
        var fromBuilders = new LogHub { Capacity = capacity };
        var fromTexts = new LogHub { Capacity = capacity };
        var b = new System.Text.StringBuilder();
        for (int i = 0; i < written; i++)
        {
            b.Clear().Append("line ").Append(i).Append(' ').Append('x', i * 7919 % longest);
            // Control characters, inside the line here and at its end below, send some lines
            // through escaping.
            if (i % 11 == 3) b.Append("\u0001 bell");
            if (i % 13 == 5) b.Append('\u0007');
            var type = (LogType)(i % 4);
            bool detail = i % 3 == 0;
            // Each fifth line goes in as a string, so both kinds of stored line lie side by side
            // and must keep their order.
            if (i % 5 == 4) fromBuilders.Write(type, b.ToString(), i, detail);
            else fromBuilders.Write(type, b, i, detail);
            fromTexts.Write(type, b.ToString(), i, detail);
        }
        Assert.Equal(fromTexts.Entries.ToArray(), fromBuilders.Entries.ToArray());
        Assert.Equal(fromTexts.Messages, fromBuilders.Messages);
    }

    [Fact]
    public void Listeners_hear_a_builder_line_as_written_and_with_a_text_listener_it_is_a_text()
    {
        var hub = new LogHub();
        var heard = new List<string>();
        hub.LineLogged += (type, message, frame, detail) => heard.Add($"{type} {frame} {detail} {message}");
        var b = new System.Text.StringBuilder("<b>bold</b> line");
        hub.Write(LogType.Log, b, 3, detail: true);
        hub.Write(LogType.Warning, "text line", 4);
        var texts = new List<LogEntry>();
        // Attached after two lines, so it hears only the third, while the line listener goes on
        // hearing that one too.
        hub.MessageLogged += texts.Add;
        hub.Write(LogType.Log, b, 5);
        Assert.Equal(["Log 3 True <b>bold</b> line", "Warning 4 False text line", "Log 5 False <b>bold</b> line"], heard);
        // Only detail: true marks a line as detail; the third write leaves it out and equals an
        // entry built without it.
        Assert.Equal([new LogEntry(LogType.Log, "<b>bold</b> line", 5)], texts);
        Assert.Equal(["<b>bold</b> line", "text line", "<b>bold</b> line"], Lines(hub));
    }

    [OptimizedBuildFact]
    public void A_line_from_a_builder_allocates_nothing_once_warm_even_when_its_kept_characters_wrap()
    {
        var hub = new LogHub { Capacity = 400 };
        var heard = 0;
        // Adds to a captured number instead of keeping the text, so the listener itself allocates
        // nothing during the measurement.
        hub.LineLogged += (_, message, _, _) => heard += message.Length;
        var b = new System.Text.StringBuilder().Append("Sent <b>LevelCompleted</b> (").Append('v', 300).Append(')');
        // warm: the history and the kept characters made to their size
        for (int i = 0; i < 600; i++) hub.Write(LogType.Log, b, i, detail: true);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // 2000 lines replace the 400 kept ones five times over, all inside the measured span.
        for (int i = 0; i < 2000; i++) hub.Write(LogType.Log, b, i, detail: i % 2 == 0);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(400, hub.Entries.Count());
        Assert.All(hub.Messages, m => Assert.Equal(b.ToString(), m));
        // The listener heard the 600 warming lines as well as the 2000 measured ones.
        Assert.Equal(2600 * b.Length, heard);
    }
    [OptimizedBuildFact]
    public void A_line_logged_from_a_builder_through_the_host_allocates_nothing_once_warm()
    {
        using var host = new EngineHost();
        var b = new System.Text.StringBuilder();
        // One lap logs 150 lines through the three builder overloads, with changing numbers so the
        // texts differ in content and length.
        void Lap()
        {
            for (int i = 0; i < 50; i++)
            {
                b.Clear().Append("SpawnUnitWithCooldownActionData: spawn _nextSpawnTime = ").Append(i * 0.25f);
                Debug.Log(b);
                b.Clear().Append("ShootCoroutine: alternative shoot activated name = Slinger alternativeAttackDelay = ").Append(i * 0.5f);
                Debug.LogWarning(b);
                Debug.LogDetail(b);
            }
        }
        Warm.UntilSteady(Lap);
        // Made before the measured calls, as are the line texts; each overload is measured alone,
        // so a failure shows which one allocates.
        long[] single = new long[3];
        for (int k = 0; k < 3; k++)
        {
            b.Clear().Append("line ").Append(k);
            long before = GC.GetAllocatedBytesForCurrentThread();
            switch (k)
            {
                case 0: Debug.Log(b); break;
                case 1: Debug.LogWarning(b); break;
                default: Debug.LogDetail(b); break;
            }
            single[k] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.Equal([0L, 0L, 0L], single);
        // the lines as their texts would have logged them
        b.Clear().Append("bell \u0001 <b>bold</b>");
        Debug.Log(b);
        Debug.LogWarning(new System.Text.StringBuilder().Append('y', LogHub.MaxMessageLength + 5));
        // Copied before the next Lap, whose lines would otherwise be the last five.
        var last = host.Log.Entries.TakeLast(5).ToArray();
        Assert.Equal(0, Warm.FewestBytes(Lap));
        Assert.Equal(["line 0", "line 1", "line 2", "bell \\u0001 <b>bold</b>", LogText.Cap(new string('y', LogHub.MaxMessageLength + 5), LogHub.MaxMessageLength)], last.Select(e => e.message));
        Assert.Equal([LogType.Log, LogType.Warning, LogType.Log, LogType.Log, LogType.Warning], last.Select(e => e.type));
        // Only LogDetail sets the flag, and its line has the ordinary Log type.
        Assert.Equal([false, false, true, false, false], last.Select(e => e.detail));
    }
    /// <summary>
    /// A line logged now and then (a summon's, every few seconds) runs its code unoptimised for a long while, and the
    /// builder's interpolation boxes a number there: the number appended directly reads the same and makes nothing.
    /// </summary>
    [Theory]
    [InlineData(12.75f)]
    [InlineData(0.8f)]
    [InlineData(1e-7f)]
    [InlineData(-1234567.9f)]
    [InlineData(1f / 3f)]
    [InlineData(float.MaxValue)]
    [InlineData(float.NaN)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(-0f)]
    public void A_number_in_a_line_reads_as_an_invariant_interpolation_writes_it_and_makes_no_garbage_from_its_first_calls(float value)
    {
        // 64 characters hold the longest of these lines, about 31, so the builder never has to
        // grow while measured.
        var b = new System.Text.StringBuilder(64);
        // An unmeasured first call takes any one-time cost.
        b.AppendInvariant(value);
        var bytes = new long[3];
        for (int k = 0; k < bytes.Length; k++)
        {
            b.Clear();
            long before = GC.GetAllocatedBytesForCurrentThread();
            b.Append("_nextSpawnTime = ").AppendInvariant(value).Append(' ');
            bytes[k] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // The builder holds the last round's text, which must match the interpolation even for
        // NaN, infinity and negative zero.
        Assert.Equal(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"_nextSpawnTime = {value} "), b.ToString());
        Assert.Equal([0L, 0L, 0L], bytes);
    }
}
