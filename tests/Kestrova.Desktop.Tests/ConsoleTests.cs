/*
 * Checks where a line ends up: on the console's output or error side, in the host's log, or in the
 * log file. Run puts a host and a session around two string writers, performs one action and hands
 * back what each side received. The action runs only once the session exists, since it is the
 * session that is given those writers. The remaining cases cover lines composed in a builder,
 * which must add no garbage once warm, the expansion of ALSA message formats, and the filter for
 * one raylib trace line.
 */
using Engine;
using Engine.Raylib;
using RlTraceLogLevel = Raylib_cs.TraceLogLevel;

namespace Kestrova.Desktop.Tests;

/// <summary>
/// The console shows warnings, errors and the lines the session tells the user; every other line, and what the
/// native libraries print, goes to the log only, unless --verbose asks for it.
/// </summary>
public sealed class ConsoleTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "kestrova-console-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The cases that only format or filter text never create this folder, so it may not be
        // there.
        if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
    }

    private (string output, string errors, List<LogEntry> log) Run(bool verbose, Action act)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        using var host = new EngineHost(new EngineHostOptions { DataPath = _data });
        var log = new List<LogEntry>();
        // Listening starts before the session is made, so entries written while it starts are
        // collected too.
        host.Log.MessageLogged += log.Add;
        Assert.True(DesktopOptions.TryParse(verbose ? ["--verbose"] : [], out var options, out _));
        using var session = new DesktopSession(host, options, new DesktopRun
        {
            DataPath = _data, ContentRoot = _data, Version = "0.1.0", Out = output, Error = errors,
        });
        act();
        // Both texts are taken before the session and the host are disposed, so anything written
        // to the console during disposal is not in them.
        return (output.ToString(), errors.ToString(), log);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Info_lines_reach_the_console_only_when_verbose(bool verbose)
    {
        var (output, errors, log) = Run(verbose, () =>
        {
            Debug.Log("promo service stand-in on http://127.0.0.1:1");
            Debug.LogWarning("audio: no sound device could be opened; the game runs silent");
        });

        Assert.StartsWith("Kestrova 0.1.0", output);
        // Covers both rows: the line must be on the console when verbose and absent when not. The
        // warning and the log entry are expected either way.
        Assert.Equal(verbose, output.Contains("promo service stand-in", StringComparison.Ordinal));
        Assert.Contains("Warning: audio: no sound device", errors);
        Assert.Contains(log, e => e.message.StartsWith("promo service stand-in", StringComparison.Ordinal));
    }

    [Fact]
    public void Native_lines_wait_for_the_host_and_go_to_the_log_with_their_level_but_not_to_the_console()
    {
        // written before the host exists, as the window library does while its window opens
        NativeLog.Add(RaylibTraceLog.TypeOf(RlTraceLogLevel.Info), "raylib: Initializing raylib 5.5");
        NativeLog.Add(RaylibTraceLog.TypeOf(RlTraceLogLevel.Warning), "raylib: FONT: failed to load");
        NativeLog.Add(LogType.Warning, "ALSA lib pcm.c:2666:(snd_pcm_open_noupdate) Unknown PCM default");
        NativeLog.Add(RaylibTraceLog.TypeOf(RlTraceLogLevel.Error), "raylib: SHADER: failed to compile");

        // Flush runs as the action, when the host and its listener exist, and delivers the lines
        // queued above. Verbose shows the most, so a line missing from the console here is held
        // back even then.
        var (output, errors, log) = Run(verbose: true, NativeLog.Flush);

        Assert.Contains(log, e => e is { type: LogType.Log, message: "raylib: Initializing raylib 5.5" });
        Assert.Contains(log, e => e is { type: LogType.Warning, message: "raylib: FONT: failed to load" });
        Assert.Contains(log, e => e.type == LogType.Warning && e.message.StartsWith("ALSA lib", StringComparison.Ordinal));
        Assert.DoesNotContain("ALSA", output + errors);
        Assert.DoesNotContain("FONT", output + errors);
        Assert.DoesNotContain("Initializing", output + errors);
        // an error of the library is one the user may need
        Assert.Contains("Error: raylib: SHADER: failed to compile", errors);
    }

    /// <summary>
    /// A line the game composes in a builder (a summon's, a fallback shot's) reaches the console and the log file as
    /// the same line written as a text does, and a warm desktop log takes it without garbage.
    /// </summary>
    [OptimizedBuildTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_line_from_a_builder_reaches_the_console_and_the_log_file_as_its_text_does_without_garbage(bool verbose)
    {
        // room made ahead, so the console's own growth is not counted
        var output = new StringWriter(new System.Text.StringBuilder(1 << 20));
        var errors = new StringWriter(new System.Text.StringBuilder(1 << 20));
        var state = Path.Combine(_data, "state");
        using var host = new EngineHost(new EngineHostOptions { DataPath = _data });
        Assert.True(DesktopOptions.TryParse(verbose ? ["--verbose"] : [], out var options, out _));
        using var run = new DesktopRun
        {
            DataPath = _data, ContentRoot = _data, Version = "0.1.0", Out = output, Error = errors,
            Log = Engine.Diagnostics.RunLog.Open(state, DateTime.Now),
        };
        using var session = new DesktopSession(host, options, run);
        var b = new System.Text.StringBuilder();
        // Logs 20 rounds of a plain line, a warning and a detail line, all from one reused
        // builder, so the test's own text building does not allocate afresh for each line.
        void Lap()
        {
            for (int i = 0; i < 20; i++)
            {
                Debug.Log(b.Clear().Append("SpawnUnitWithCooldownActionData: spawn _nextSpawnTime = ").AppendInvariant(i * 0.25f));
                Debug.LogWarning(b.Clear().Append("ShootCoroutine: alternative shoot activated name = <b>Slinger</b> alternativeAttackDelay = ").AppendInvariant(0.8f));
                Debug.LogDetail(b.Clear().Append("Sent <b>LevelCompleted</b> ").Append(i));
            }
        }
        // Repeating the lap first gets one-time costs out of the way, so the measurement after it
        // reflects steady logging. The result is checked last, after the text comparisons.
        Warm.UntilSteady(Lap);
        long bytes = Warm.FewestBytes(Lap);

        // Marks where the laps' output ends, so that only the lines written below are compared.
        int outAt = output.GetStringBuilder().Length, errAt = errors.GetStringBuilder().Length;
        // The tags must be gone from both the console and the file. The third line is marked as
        // detail, which sets it apart from a plain one.
        var lines = new (LogType type, string text, bool detail)[]
        {
            (LogType.Log, "<color=#6b854a>[Summon]</color> spawn 12.75", false),
            (LogType.Warning, "<b>fallback</b> shot", false),
            (LogType.Log, "<i>detail</i> only", true),
        };
        foreach (var (type, text, detail) in lines)
        {
            host.Log.Write(type, text, 1, detail);
            // The same text again, this time from the builder, so each expected line appears twice
            // in a row.
            host.Log.Write(type, b.Clear().Append(text), 1, detail);
        }
        var shown = output.ToString()[outAt..];
        var told = errors.ToString()[errAt..];
        // The detail line is missing here even when verbose; only the log file has it.
        Assert.Equal(verbose ? "[Summon] spawn 12.75\n[Summon] spawn 12.75\n" : "", shown);
        Assert.Equal("Warning: fallback shot\nWarning: fallback shot\n", told);
        // Three lines in two forms make the last six. The first 24 characters, which come before
        // the level, are cut off. The run is still open, so this also relies on the lines having
        // been written out already.
        var file = File.ReadAllLines(run.Log!.FilePath).TakeLast(6).Select(l => l[24..]).ToArray();
        Assert.Equal(["INFO  [Summon] spawn 12.75", "INFO  [Summon] spawn 12.75", "WARN  fallback shot", "WARN  fallback shot", "INFO  detail only", "INFO  detail only"], file);
        Assert.Equal(0, bytes);
    }

    /// <summary>
    /// In the long row, %% prints a percent sign and uses up no word, so five words serve six
    /// conversions. The -1 keeps its sign, and 255 comes out as ff.
    /// </summary>
    public static TheoryData<string, object[], string> AlsaMessages => new()
    {
        { "cannot find card '%s'", ["0"], "cannot find card '0'" },
        { "Unknown PCM %s", ["default"], "Unknown PCM default" },
        { "%s:%d: %i%% done, %lu left, 0x%x", ["a", 7, -1, 12, 255], "a:7: -1% done, 12 left, 0xff" },
        { "no arguments at all", [], "no arguments at all" },
        // a kind it does not expand ends the expansion there, the rest kept as it is
        { "stops at a %f kind, %s", [1, "x"], "stops at a %f kind, %s" },
        // more places than words: the rest stays as written, no word is read past the given ones
        { "%s and %s", ["one"], "one and %s" },
    };

    [Theory]
    [MemberData(nameof(AlsaMessages))]
    public void An_alsa_message_is_expanded_from_its_words(string format, object[] args, string expected)
    {
        var texts = new List<nint>();
        // The words are converted inside the try, so strings already allocated are freed even if a
        // later conversion or the check fails.
        try
        {
            // Each word has the size of a pointer: a string becomes the address of a native UTF-8
            // copy, and an int is widened with its sign. ToArray does the conversion at once,
            // before Format reads the words.
            var words = args.Select(a => a is string s ? Keep(System.Runtime.InteropServices.Marshal.StringToCoTaskMemUTF8(s)) : (nint)(int)a).ToArray();
            Assert.Equal(expected, AlsaErrors.Format(format, words));
        }
        finally { texts.ForEach(System.Runtime.InteropServices.Marshal.FreeCoTaskMem); }

        // Notes the address for the finally block and passes it on unchanged.
        nint Keep(nint p) { texts.Add(p); return p; }
    }

    [Theory]
    [InlineData("AUTOMATION PLAY: Frame: %i | Event type: %i | Event parameters: %i, %i, %i", true)]
    [InlineData("AUTOMATION PLAY:", true)]
    [InlineData("AUTOMATION", false)]
    [InlineData("AUDIO: Failed to initialize playback device", false)]
    [InlineData("", false)]
    public void The_window_librarys_note_of_the_replayed_key_hold_is_left_out_of_the_log(string format, bool leftOut)
    {
        // The test works on the raw bytes of the format, before any values are filled in. The
        // prefix up to and including the colon is enough; a shorter or empty text does not match.
        Assert.Equal(leftOut, RaylibTraceLog.IsKeyHoldReplay(System.Text.Encoding.ASCII.GetBytes(format)));
    }
}
