namespace Engine.Diagnostics;

/// <summary>
/// Reports the errors that escape off the main loop, each as one log line with its trace: a failed task nobody
/// waited for (found when the collector reclaims it) and an error nobody handled on another thread. The second
/// kind ends the process, so it also gets the crash report.
/// </summary>
public sealed class OffLoopErrors : IDisposable
{
    private readonly Action<string> _log;
    private readonly Action<Exception> _fatal;
    private int _fatalReported;

    /// <param name="log">Writes one error line; called on the thread of the error.</param>
    /// <param name="fatal">Writes the crash report of an error that ends the process; called once at most.</param>
    public OffLoopErrors(Action<string> log, Action<Exception> fatal)
    {
        _log = log;
        _fatal = fatal;
        TaskScheduler.UnobservedTaskException += OnUnobserved;
        AppDomain.CurrentDomain.UnhandledException += OnUnhandled;
    }

    public void Dispose()
    {
        TaskScheduler.UnobservedTaskException -= OnUnobserved;
        AppDomain.CurrentDomain.UnhandledException -= OnUnhandled;
    }

    private void OnUnobserved(object? sender, UnobservedTaskExceptionEventArgs e)
    {
        ReportUnobserved(e.Exception);
        e.SetObserved();
    }

    private void OnUnhandled(object sender, UnhandledExceptionEventArgs e) => ReportUnhandled(e.ExceptionObject, e.IsTerminating);

    /// <summary>Logs the errors of a task nobody waited for; a cancellation is a normal end and is left out.</summary>
    public void ReportUnobserved(AggregateException error)
    {
        foreach (var inner in error.Flatten().InnerExceptions)
            if (inner is not OperationCanceledException) _log("A task nobody waited for failed: " + inner);
    }

    /// <summary>Logs an error nobody handled on the calling thread; one that ends the process also gets the crash report.</summary>
    public void ReportUnhandled(object error, bool ending)
    {
        var thread = Thread.CurrentThread;
        var name = thread.Name is { Length: > 0 } n ? $"the thread \"{n}\""
            : thread.IsThreadPoolThread ? "a pool thread" : $"thread {thread.ManagedThreadId}";
        _log($"An error nobody handled on {name}{(ending ? " ends the game" : "")}: {error}");
        if (ending && Interlocked.Exchange(ref _fatalReported, 1) == 0)
            _fatal(error as Exception ?? new InvalidOperationException("a thrown object that is no exception: " + error));
    }
}
