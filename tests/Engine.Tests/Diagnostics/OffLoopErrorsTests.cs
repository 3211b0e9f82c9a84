using System.Collections.Concurrent;
using Engine.Diagnostics;

namespace Engine.Tests.Diagnostics;

/// <summary>Errors off the main loop: a task nobody waited for and an error nobody handled on another thread.</summary>
[Collection(ProcessWide.Name)]
public sealed class OffLoopErrorsTests
{
    private readonly ConcurrentQueue<string> _lines = new();
    private readonly ConcurrentQueue<Exception> _fatal = new();

    private OffLoopErrors Watch() => new(_lines.Enqueue, _fatal.Enqueue);

    [Fact]
    public void A_failed_task_nobody_waited_for_is_logged_with_its_trace_and_a_cancelled_one_is_not()
    {
        using var watch = Watch();
        watch.ReportUnobserved(new AggregateException(Thrown(new InvalidOperationException("lost")), new OperationCanceledException()));

        var line = Assert.Single(_lines);
        Assert.StartsWith("A task nobody waited for failed: System.InvalidOperationException: lost", line);
        Assert.Contains(nameof(Thrown), line);
        Assert.Empty(_fatal);
    }

    [Fact]
    public void An_error_that_ends_the_process_names_its_thread_and_writes_the_crash_report_once()
    {
        using var watch = Watch();
        var thread = new Thread(() =>
        {
            watch.ReportUnhandled(Thrown(new IOException("disk gone")), ending: true);
            watch.ReportUnhandled(new IOException("and again"), ending: true);
        })
        { Name = "promo stand-in" };
        thread.Start();
        thread.Join();

        Assert.Equal(2, _lines.Count);
        Assert.All(_lines, l => Assert.StartsWith("An error nobody handled on the thread \"promo stand-in\" ends the game: System.IO.IOException", l));
        Assert.Contains(nameof(Thrown), _lines.First());
        Assert.Equal("disk gone", Assert.Single(_fatal).Message);
    }

    [Fact]
    public void A_disposed_watch_hears_nothing_more()
    {
        var watch = Watch();
        watch.Dispose();
        LeaveAFailedTask();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Assert.DoesNotContain(_lines, l => l.Contains("after the watch"));
    }

    private static Exception Thrown(Exception e)
    {
        try { throw e; }
        catch (Exception caught) { return caught; }
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void LeaveAFailedTask() =>
        ((IAsyncResult)Task.Run(() => throw new InvalidOperationException("after the watch"))).AsyncWaitHandle.WaitOne();
}
