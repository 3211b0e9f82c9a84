/*
 * Drives the desktop program through Program.Run with a made-up environment, captured output and a
 * game passed in as a function, so no window is opened. The constructor lays out a temporary home,
 * state and data folder, and each test then calls Run and judges the exit code, the captured text
 * and the files left under the state folder. Exit codes carry much of the meaning: 0 for success,
 * 1 for an error thrown by the game, 2 for a refused option or a display that does not answer. The
 * option parser, the display probe and the frame time log are also called directly.
 */
using System.Runtime.CompilerServices;
using Engine.Diagnostics;
using Engine.Raylib;

namespace Kestrova.Desktop.Tests;

/// <summary>The program's own paths that need no window: options, the display probe, the crash report.</summary>
public sealed class ProgramTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so every case gets a folder of its own and
    /// may count the files in it.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "kestrova-desktop-" + Guid.NewGuid().ToString("N"));
    private readonly StringWriter _out = new();
    private readonly StringWriter _err = new();
    /// <summary>
    /// The lookup handed to the program reads this dictionary when it is called, so a test changes
    /// variables before Run. A name that is not in it reads as null, like an unset variable.
    /// </summary>
    private readonly Dictionary<string, string?> _env = new();

    public ProgramTests()
    {
        Directory.CreateDirectory(_root);
        _env["HOME"] = Path.Combine(_root, "home");
        _env["XDG_STATE_HOME"] = Path.Combine(_root, "state");
        _env["KESTROVA_DATA_DIR"] = Path.Combine(_root, "data");
    }

    public void Dispose()
    {
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }

    private string StateFolder => Path.Combine(_root, "state", "kestrova");

    /// <summary>
    /// A null display means one that answers. With no args given, the program sees an empty command
    /// line and goes on to start the game.
    /// </summary>
    private int Run(Func<DesktopOptions, DesktopRun, int> game, Func<Func<string, string?>, bool>? display = null, params string[] args) =>
        Program.Run(args, new DesktopEnvironment(k => _env.GetValueOrDefault(k), _out, _err, display ?? (_ => true), game));

    /// <summary>
    /// An exception from the game turns into exit code 1, so a test expecting 0 or 2 fails if the
    /// game is started after all.
    /// </summary>
    private static int NoGame(DesktopOptions o, DesktopRun r) => throw new InvalidOperationException("the game must not start");

    [Fact]
    public void The_version_option_prints_the_project_version()
    {
        Assert.Equal(0, Run(NoGame, null, "--version"));
        Assert.Equal(Program.VersionLine, _out.ToString().Trim());
        Assert.Matches(@"^\d+\.\d+\.\d+$", Program.Version);
        // built from a repository, as the tests are here: the line names the commit
        if (InRepository()) Assert.Matches(@"^Kestrova \d+\.\d+\.\d+ \(revision [0-9a-f]{12}\)$", _out.ToString().Trim());
    }

    /// <summary>
    /// Walks up from the test binaries to the drive's root. A .git file counts as well as a folder,
    /// because git worktrees and submodules have a file there.
    /// </summary>
    private static bool InRepository()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (Directory.Exists(Path.Combine(d.FullName, ".git")) || File.Exists(Path.Combine(d.FullName, ".git"))) return true;
        return false;
    }

    /// <summary>
    /// Only the first equals sign splits an option, so --data-dir=/tmp/a=b keeps "/tmp/a=b" as its
    /// value. An empty error string marks the rows that must parse.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frames=120", "--data-dir=/tmp/a=b" }, 120, "/tmp/a=b", "")]
    [InlineData(new[] { "--frames", "120", "--data-dir", "/tmp/a=b" }, 120, "/tmp/a=b", "")]
    [InlineData(new[] { "--frames=" }, null, null, "--frames needs a whole number of at least 1, not ''")]
    [InlineData(new[] { "--frames=12", "--frames", "12" }, null, null, "--frames is given more than once")]
    [InlineData(new[] { "--verbose=yes" }, null, null, "--verbose takes no value")]
    [InlineData(new[] { "--fps=60" }, null, null, "unknown option '--fps'")]
    public void An_option_takes_its_value_after_a_space_or_an_equals_sign(string[] args, int? frames, string? dataDir, string error)
    {
        bool ok = DesktopOptions.TryParse(args, out var options, out var message);
        Assert.Equal(error, message);
        Assert.Equal(error == "", ok);
        if (!ok) return;
        Assert.Equal(frames, options.Frames);
        Assert.Equal(dataDir, options.DataDir);
    }

    [Theory]
    [InlineData("DISPLAY", ":7391")]
    [InlineData("WAYLAND_DISPLAY", "wayland-7391")]
    public void A_display_that_does_not_answer_stops_with_the_message_and_exit_2(string variable, string value)
    {
        _env[variable] = value;
        // The runtime folder is the test's own empty one, so no socket named wayland-7391 can be
        // found in it.
        _env["XDG_RUNTIME_DIR"] = _root;
        Assert.False(DisplayProbe.IsAvailable(k => _env.GetValueOrDefault(k)));
        Assert.Equal(2, Run(NoGame, DisplayProbe.IsAvailable));
        Assert.Equal(DisplayProbe.NoDisplayMessage, _err.ToString().Trim());
    }

    [Fact]
    public void An_unhandled_error_leaves_a_log_and_a_crash_report_in_the_state_folder_and_says_where()
    {
        var code = Run((_, run) =>
        {
            // The colour tags must be gone from the written line while the ► survives, which the
            // log and the crash report are both checked for below.
            run.Log!.Write(Engine.LogType.Log, "<color=#6b854a>[Game]</color> ► about to fail");
            throw new InvalidOperationException("forced failure");
        });

        Assert.Equal(1, code);
        // Assert.Single returns the one match and fails on none or several, so it checks the file
        // count and gives the path at once.
        var log = Assert.Single(Directory.GetFiles(StateFolder, RunLog.Prefix + "*" + RunLog.Extension));
        var lines = File.ReadAllLines(log);
        Assert.Contains($"{Program.VersionLine} on ", lines[0]);
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} ", lines[0]);
        Assert.Contains(lines, l => l.EndsWith("[Game] ► about to fail", StringComparison.Ordinal));

        var report = Assert.Single(Directory.GetFiles(StateFolder, CrashReport.Prefix + "*" + CrashReport.Extension));
        var text = File.ReadAllText(report);
        Assert.Contains($"Kestrova {Program.Version}", text);
        Assert.Contains("OS: ", text);
        Assert.Contains("System.InvalidOperationException: forced failure", text);
        Assert.Contains("[Game] ► about to fail", text);
        Assert.Contains(report, _err.ToString());
        Assert.Contains(log, _err.ToString());
    }

    [Fact]
    public void A_failed_task_nobody_waited_for_is_logged_with_its_trace()
    {
        var code = Run((_, _) =>
        {
            // the error is raised when the task is collected, which the pool thread's last hold on it can put off
            // past one collection: collect until it has been raised
            using var raised = new ManualResetEventSlim();
            EventHandler<UnobservedTaskExceptionEventArgs> seen = (_, _) => raised.Set();
            // The event is static and outlives the test, hence the named handler and its removal
            // in the finally block.
            TaskScheduler.UnobservedTaskException += seen;
            try
            {
                LeaveAFailedTask();
                // The exception surfaces from a finalizer, so each round collects and then waits
                // for finalizers. With 10 ms between rounds, the sleeps add up to 2 s at most
                // before the test goes on and fails on the missing log line.
                for (int i = 0; i < 200 && !raised.IsSet; i++)
                {
                    GC.Collect();
                    GC.WaitForPendingFinalizers();
                    if (!raised.IsSet)
                        Thread.Sleep(10);
                }
            }
            finally
            {
                TaskScheduler.UnobservedTaskException -= seen;
            }
            return 0;
        });

        Assert.Equal(0, code);
        var text = File.ReadAllText(Assert.Single(Directory.GetFiles(StateFolder, RunLog.Prefix + "*" + RunLog.Extension)));
        var at = text.IndexOf("EXCEP A task nobody waited for failed: System.InvalidOperationException: lost in a task", StringComparison.Ordinal);
        Assert.True(at >= 0, text);
        // Searching from the message onwards makes sure that the method name comes from the trace
        // belonging to it.
        Assert.Contains(nameof(LeaveAFailedTask), text[at..]);
        Assert.Contains("lost in a task", _err.ToString());
        Assert.Empty(Directory.GetFiles(StateFolder, CrashReport.Prefix + "*"));
    }

    /// <summary>
    /// Kept out of line so that the task's local variable dies with this call; inlined into the
    /// caller, it could keep the task reachable during the collections.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void LeaveAFailedTask()
    {
        var task = Task.Run(() => throw new InvalidOperationException("lost in a task"));
        // waited for without reading its outcome, so the error stays unobserved
        ((IAsyncResult)task).AsyncWaitHandle.WaitOne();
    }

    [Fact]
    public void Without_a_state_home_the_logs_go_under_the_home_folder()
    {
        _env.Remove("XDG_STATE_HOME");
        Run((_, run) => run.Log is null ? 2 : 0);
        Assert.Single(Directory.GetFiles(Path.Combine(_root, "home", ".local", "state", "kestrova"), "*.log"));
    }

    [Fact]
    public void The_content_check_passes_on_the_shipped_content_without_a_display()
    {
        // The display answers no, which would otherwise end in exit code 2, so a 0 shows that the
        // check does not depend on it.
        Assert.Equal(0, Run(NoGame, _ => false, "--check-content"));
        Assert.Matches(@"^content: \d+ data assets, no problem$", _out.ToString().Trim());
    }

    [Theory]
    [InlineData("times.txt")]
    [InlineData("")]
    public void The_frame_times_option_takes_a_csv_path_only(string path)
    {
        Assert.Equal(2, Run(NoGame, null, "--frame-times", path));
        Assert.Contains("--frame-times", _err.ToString());
    }

    [Fact]
    public void The_frame_time_log_writes_one_line_a_frame_in_milliseconds_without_garbage()
    {
        var path = Path.Combine(_root, "frames", "times.csv");
        Assert.True(DesktopOptions.TryParse(["--frame-times", path], out var options, out _));
        Assert.Equal(path, options.FrameTimes);
        // Stopwatch ticks in one millisecond: at a frequency of 1,000,000,000 this is 1,000,000,
        // so tick / 2 is written as 0.500.
        long tick = System.Diagnostics.Stopwatch.Frequency / 1000;
        using (var log = FrameTimeLog.Open(path, out var error)!)
        {
            Assert.Null(error);
            log.Write(0, 0, new Engine.FrameTimes(2 * tick, tick / 2, 3 * tick));
            log.Write(1, 17 * tick, new Engine.FrameTimes(tick, tick, tick));
            // The two writes above come before the measurement, so one-time allocations of the
            // first calls are not counted. The counter covers this thread only.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 2; i < 200; i++) log.Write(i, i * 17 * tick, new Engine.FrameTimes(tick, tick, tick));
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        var lines = File.ReadAllLines(path);
        // One header and the frames 0 to 199 make 201 lines. The file is read after the log is
        // disposed, so everything has been written out.
        Assert.Equal(201, lines.Length);
        Assert.Equal(FrameTimeLog.Header, lines[0]);
        Assert.Equal("0,2.000,0.500,3.000,0.000", lines[1]);
        Assert.Equal("1,1.000,1.000,1.000,17.000", lines[2]);
    }
}
