using System.Globalization;
using Engine.Diagnostics;

namespace Engine.Tests.Diagnostics;

/// <summary>The run log and the crash report: what a user finds in the state folder.</summary>
public sealed class RunLogTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kestrova-runlog-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void Lines_are_timestamped_stripped_of_colour_tags_and_cut_when_huge()
    {
        var hub = new LogHub();
        using (var log = RunLog.Open(_folder, new DateTime(2026, 12, 27, 1, 2, 3))!)
        {
            log.Attach(hub);
            hub.Write(LogType.Warning, "<color=#6b854a>[RemoteConfig]</color> ► <b>slow</b> List<int>", 1);
            hub.Write(LogType.Log, new string('x', 10_000_000), 2);
        }
        var lines = File.ReadAllLines(Path.Combine(_folder, "kestrova-20261227-010203.log"));
        Assert.Equal(2, lines.Length);
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} WARN  \[RemoteConfig\] ► slow List<int>$", lines[0]);
        Assert.True(lines[1].Length < LogHub.MaxMessageLength + 100);
        Assert.EndsWith("more characters)", lines[1]);
    }

    [Fact]
    public void Control_characters_in_log_lines_and_crash_reports_come_out_escaped()
    {
        const string tampered = "unit id \"war\0rior\" \u001b[31mred\r\u0007\u0085\u202Eevil\u2069 tab\tok";
        var hub = new LogHub();
        string? report;
        using (var log = RunLog.Open(_folder, new DateTime(2026, 12, 27, 1, 2, 3))!)
        {
            log.Attach(hub);
            hub.Write(LogType.Warning, tampered, 1);
            log.Write(LogType.Exception, "direct " + tampered + "\nsecond line");
            report = CrashReport.Write(_folder, "Kestrova", "1", new InvalidOperationException(tampered), log.Tail(10), new DateTime(2026, 12, 27, 1, 2, 4));
        }
        Assert.Contains(@"war\u0000rior", Assert.Single(hub.Messages));
        foreach (var file in new[] { Path.Combine(_folder, "kestrova-20261227-010203.log"), report! })
        {
            var text = File.ReadAllText(file);
            Assert.DoesNotContain(text, c => (char.IsControl(c) && c is not ('\n' or '\t')) || c is '\u202E' or '\u2069');
            Assert.Contains(@"war\u0000rior", text);
            Assert.Contains(@"\u001B[31mred\u000D\u0007\u0085\u202Eevil\u2069 tab" + "\tok", text);
        }
        // a line break still breaks the line, so a trace reads as one
        Assert.Equal(3, File.ReadAllLines(Path.Combine(_folder, "kestrova-20261227-010203.log")).Length);
        var plain = tampered[..6];
        Assert.Same(plain, LogText.EscapeControl(plain));
    }

    [Fact]
    public void Only_the_newest_runs_and_reports_are_kept()
    {
        for (int i = 0; i < RunLog.KeptRuns + 3; i++)
        {
            RunLog.Open(_folder, new DateTime(2026, 1, 1, 0, 0, i))!.Dispose();
            CrashReport.Write(_folder, "Kestrova", "1", new InvalidOperationException("boom " + i), ["a line"], new DateTime(2026, 1, 1, 0, 0, i));
            // the write times order them even on a coarse clock
            foreach (var f in Directory.GetFiles(_folder)) if (f.EndsWith(i.ToString("00", CultureInfo.InvariantCulture) + ".log", StringComparison.Ordinal) || f.EndsWith(i.ToString("00", CultureInfo.InvariantCulture) + ".txt", StringComparison.Ordinal)) File.SetLastWriteTimeUtc(f, new DateTime(2026, 1, 1, 0, 0, i));
        }
        Assert.Equal(RunLog.KeptRuns, Directory.GetFiles(_folder, "kestrova-*.log").Length);
        Assert.Equal(CrashReport.KeptReports, Directory.GetFiles(_folder, "crash-*.txt").Length);
        Assert.True(File.Exists(Path.Combine(_folder, "kestrova-20260101-000007.log")));
        Assert.Contains("boom 7", File.ReadAllText(Path.Combine(_folder, "crash-20260101-000007.txt")));
    }
    private string FilePath => Path.Combine(_folder, "kestrova-20261227-010203.log");

    private static readonly System.Text.RegularExpressions.Regex Stamp = new(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} ", System.Text.RegularExpressions.RegexOptions.Multiline);

    private static string Kind(LogType type) => type switch
    {
        LogType.Warning => "WARN ",
        LogType.Error => "ERROR",
        LogType.Exception => "EXCEP",
        _ => "INFO ",
    };

    // the file while the run goes on, as a reader beside the game opens it
    private string ReadOpenFile()
    {
        using var reader = new StreamReader(new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete));
        return reader.ReadToEnd();
    }

    [Fact]
    public void The_file_holds_each_line_of_the_log_without_its_tags_whether_the_line_came_as_a_text_or_from_a_builder()
    {
        var lines = new (LogType type, string text, bool detail)[]
        {
            (LogType.Warning, "<color=#6b854a>[RemoteConfig]</color> ► <b>slow</b> List<int>", false),
            (LogType.Log, "SpawnUnitWithCooldownActionData: spawn _nextSpawnTime = 12.75", false),
            (LogType.Log, "Sent <b>LevelCompleted</b> (level=3, <i>stars</i>=2)", true),
            (LogType.Error, "unit id \"war\0rior\" \u001b[31mred\r\u0007\u0085\u202Eevil\u2069 tab\tok <B>loud</B>", false),
            (LogType.Exception, "System.InvalidOperationException: boom\n   at Kestrova.Battle.Run()\n   at <size=3>x</size>", false),
            (LogType.Log, "<sprite=3><mark=#ff0>marked</mark><noparse><b></noparse> <Undefined> a < b > c", true),
            (LogType.Warning, new string('w', LogHub.MaxMessageLength), false),
            (LogType.Log, new string('x', 10_000_000), false),
            (LogType.Error, "\u0001" + new string('e', LogHub.MaxMessageLength - 1), false),
            (LogType.Log, "", false),
        };
        var hub = new LogHub();
        var b = new System.Text.StringBuilder();
        using (var log = RunLog.Open(_folder, new DateTime(2026, 12, 27, 1, 2, 3))!)
        {
            log.Attach(hub);
            foreach (var fromBuilder in new[] { false, true })
                foreach (var (type, text, detail) in lines)
                {
                    if (fromBuilder) hub.Write(type, b.Clear().Append(text), 7, detail);
                    else hub.Write(type, text, 7, detail);
                }
        }
        var file = File.ReadAllText(FilePath);
        Assert.Equal(2 * lines.Length, Stamp.Count(file));
        // each line as the log holds it (cut and escaped), its tags stripped, escaped again as every line the file takes
        var expected = string.Concat(hub.Entries.Select(e => Kind(e.type) + " " + LogText.EscapeControl(LogText.StripRichText(e.message)) + "\n"));
        Assert.Equal(expected, Stamp.Replace(file, ""));
        // a line the log cut counts the characters cut from the line written, once
        Assert.Contains("x… (9992000 more characters)\n", file);
        Assert.DoesNotContain("(27 more characters)", file);
    }

    [Fact]
    public void A_crash_report_gets_the_newest_lines_as_the_file_already_holds_them()
    {
        var hub = new LogHub();
        var b = new System.Text.StringBuilder();
        using var log = RunLog.Open(_folder, new DateTime(2026, 12, 27, 1, 2, 3))!;
        log.Attach(hub);
        for (int i = 0; i < RunLog.TailLines + 57; i++)
        {
            // long and short lines by turns, so the kept lines' room grows for some of them
            b.Clear().Append("<b>line</b> ").Append(i).Append(' ').Append('z', i * 37 % 700);
            if (i % 3 == 0) hub.Write(LogType.Warning, b.ToString(), i);
            else hub.Write(LogType.Log, b, i, detail: i % 2 == 0);
        }
        log.Write(LogType.Exception, "direct <b>last</b> line");
        var written = ReadOpenFile().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(RunLog.TailLines + 58, written.Length);
        Assert.Equal(written[^CrashReport.LogLines..], log.Tail(CrashReport.LogLines));
        Assert.Equal(written[^RunLog.TailLines..], log.Tail(RunLog.TailLines + 50));
        Assert.Empty(log.Tail(0));
        Assert.EndsWith(" EXCEP direct last line", log.Tail(1)[0]);
        var report = CrashReport.Write(_folder, "Kestrova", "1", new InvalidOperationException("boom"), log.Tail(CrashReport.LogLines), new DateTime(2026, 12, 27, 1, 2, 4))!;
        Assert.Contains("Last log lines:\n" + string.Join("\n", written[^CrashReport.LogLines..]) + "\n", File.ReadAllText(report));
    }

    [OptimizedBuildFact]
    public void A_line_reaches_the_file_without_garbage_once_warm_from_a_builder_or_a_kept_text()
    {
        var hub = new LogHub { Capacity = 300 };
        using var log = RunLog.Open(_folder, new DateTime(2026, 12, 27, 1, 2, 3))!;
        log.Attach(hub);
        var b = new System.Text.StringBuilder();
        const string kept = "ShootCoroutine: alternative shoot activated name = <b>Slinger</b> alternativeAttackDelay = 0.8 ";
        void Lap()
        {
            for (int i = 0; i < 100; i++)
            {
                b.Clear().Append("SpawnUnitWithCooldownActionData: spawn <color=#fff>_nextSpawnTime</color> = ").AppendInvariant(i * 0.25f);
                hub.Write(LogType.Log, b, i, detail: i % 2 == 0);
                hub.Write(LogType.Warning, b, i);
                hub.Write(LogType.Warning, kept, i);
            }
        }
        Warm.UntilSteady(Lap);
        Assert.Equal(0, Warm.FewestBytes(Lap));
        Assert.EndsWith(" WARN  ShootCoroutine: alternative shoot activated name = Slinger alternativeAttackDelay = 0.8 ", log.Tail(1)[0]);
    }
}
