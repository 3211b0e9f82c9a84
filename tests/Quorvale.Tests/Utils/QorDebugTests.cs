/*
 * Checks the exact lines QorDebug writes for its entry points, switches and verbosity levels.
 * QorDebug is static, so its settings outlive a test: the constructor resets them and turns
 * logging on, and Dispose resets them again. xUnit creates a new instance for each test case,
 * which gives each one its own EngineHost. A test sets the switches, logs, and then reads Lines
 * from that host's log.
 */
using Engine;
using Quorvale.Utils;

namespace Quorvale.Tests.Utils;

public sealed class QorDebugTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the host already exists when QorDebug
    /// is reset.
    /// </summary>
    private readonly EngineHost _host = new();

    public QorDebugTests()
    {
        QorDebug.Reset();
        QorDebug.enabled = true;
    }

    public void Dispose()
    {
        QorDebug.Reset();
        _host.Dispose();
    }

    /// <summary>
    /// Each access copies the log as it stands, so read it after the last logging call.
    /// </summary>
    private LogEntry[] Lines => _host.Log.Entries.ToArray();

    [Fact]
    public void Verbose_line_with_sender_has_the_exact_format()
    {
        QorDebug.Verbose("Scene loaded", "[LevelLoader]");

        var line = Assert.Single(Lines);
        Assert.Equal(LogType.Log, line.type);
        // The grey tag wraps the whole line and the sender's colour sits inside it, hence two
        // closing tags.
        Assert.Equal("<color=#666666><color=#6b854a>[LevelLoader]</color> ► Scene loaded</color>", line.message);
    }

    [Fact]
    public void Nothing_is_written_while_the_logger_is_off()
    {
        QorDebug.enabled = false;
        QorDebug.Log("a");
        QorDebug.Verbose("b", "[X]");
        QorDebug.Warning("c");
        QorDebug.Error("d");
        // LogForce passes the verbosity filter but not this switch.
        QorDebug.LogForce("e");
        QorDebug.Assert(true, "f");

        Assert.Empty(Lines);
    }

    [Fact]
    public void Plain_line_is_the_message_alone_and_levels_follow_the_entry_point()
    {
        QorDebug.Log("hello");
        QorDebug.Warning("careful", "[AdWrapper]");
        QorDebug.Error("broken");
        // A null message still produces a line, with empty text.
        QorDebug.Log(null);

        Assert.Equal(
            new[]
            {
                (LogType.Log, "hello"),
                (LogType.Warning, "<color=#6b854a>[AdWrapper]</color> ► careful"),
                (LogType.Error, "broken"),
                (LogType.Log, ""),
            },
            Lines.Select(l => (l.type, l.message)));
    }

    /// <summary>
    /// Each step down drops further kinds of line; the forced line passes even at None.
    /// </summary>
    [Theory]
    [InlineData(Verbosity.Verbose, "log,verbose,warning,error,force")]
    [InlineData(Verbosity.Normal, "log,warning,error,force")]
    [InlineData(Verbosity.ErrorsAndWarnings, "warning,error,force")]
    [InlineData(Verbosity.Errors, "error,force")]
    [InlineData(Verbosity.None, "force")]
    public void Verbosity_filters_lines(Verbosity verbosity, string expected)
    {
        QorDebug.verbosity = verbosity;
        // Verbose lines are wrapped in a colour tag, so the tags are stripped to compare bare
        // words.
        QorDebug.stripHtmlTags = true;
        QorDebug.Log("log");
        QorDebug.Verbose("verbose");
        QorDebug.Warning("warning");
        QorDebug.Error("error");
        QorDebug.LogForce("force");

        Assert.Equal(expected.Split(','), Lines.Select(l => l.message));
    }

    [Fact]
    public void Editor_channel_uses_its_own_filter_and_prefix()
    {
        // The two filters are independent: None silences the plain Log below, while the editor
        // channel still lets Log through and drops Verbose.
        QorDebug.verbosity = Verbosity.None;
        QorDebug.editorVerbosity = Verbosity.Normal;
        QorDebug.Editor.Log("shown", "[S]");
        QorDebug.Editor.Verbose("dropped");
        QorDebug.Log("dropped too");

        Assert.Equal(new[] { "[Editor] <color=#6b854a>[S]</color> ► shown" }, Lines.Select(l => l.message));
    }

    [Fact]
    public void Colour_with_or_without_hash_opens_the_same_tag()
    {
        QorDebug.Log("m", null, "ff0000");
        QorDebug.Log("m", null, "#ff0000");

        Assert.All(Lines, l => Assert.Equal("<color=#ff0000>m</color>", l.message));
    }

    [Fact]
    public void Important_and_high_lines_carry_the_star_and_their_closing_tags()
    {
        QorDebug.Important.Log("imp", "[S]");
        QorDebug.Important.High("high");

        // The nesting differs: Log puts bold around sender and message, High puts it inside the
        // size tag.
        Assert.Equal(
            new[]
            {
                "<b><color=#f4c560><size=14>★ </size></color></b><b><color=#785814>[S]</color> ► imp</b>",
                "<b><color=#f4c560><size=14>★ </size></color></b><size=14><b>high</b></size>",
            },
            Lines.Select(l => l.message));
    }

    [Fact]
    public void Stripping_tags_leaves_sender_arrow_and_message()
    {
        QorDebug.stripHtmlTags = true;
        QorDebug.Warning("Ad not ready", "[AdRewarded]");

        Assert.Equal("[AdRewarded] ► Ad not ready", Assert.Single(Lines).message);
    }

    [Fact]
    public void Assert_reports_only_when_its_condition_is_true()
    {
        // The condition names the fault, the reverse of Debug.Assert: false stays silent and true
        // writes an error.
        QorDebug.Assert(false, "fine", "[LevelManager]");
        QorDebug.Assert(true, "no level loader", "[LevelManager]", null, aBreak: true);

        var line = Assert.Single(Lines);
        Assert.Equal(LogType.Error, line.type);
        Assert.Equal("<b>[LevelManager]</b> ► no level loader", line.message);
    }
}
