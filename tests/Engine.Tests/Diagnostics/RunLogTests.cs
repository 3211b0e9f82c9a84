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
}
