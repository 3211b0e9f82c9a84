namespace Vantrel;

/// <summary>
/// Runs jobs in stages: every job of the lowest order together, then, once all of them finished, the next
/// order, and so on. The first failure (or cancellation) of a stage ends the run; later stages do not start.
/// </summary>
public sealed class JobsExecutor
{
    public async Task ExecuteJobsAsync(IEnumerable<IJob> jobs, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(jobs);
        // OrderBy is stable: a stage keeps the input order
        foreach (var stage in jobs.GroupBy(j => j.executionOrder).OrderBy(g => g.Key))
        {
            var running = new List<Task>();
            foreach (var job in stage)
            {
                Task task;
                try { task = job.ExecuteAsync(cancellationToken) ?? Task.CompletedTask; }
                catch (Exception e) { task = Task.FromException(e); }
                running.Add(task);
            }
            await FirstFailureOrAll(running);
        }
    }

    public Task ExecuteJobAsync(IJob job, CancellationToken cancellationToken) =>
        ExecuteJobsAsync([job ?? throw new ArgumentNullException(nameof(job))], cancellationToken);

    /// <summary>Ends when every task has finished, or at once with the first one that fails or is cancelled.</summary>
    private static async Task FirstFailureOrAll(List<Task> tasks)
    {
        var pending = new List<Task>(tasks);
        while (pending.Count > 0)
        {
            var done = await Task.WhenAny(pending);
            if (done.IsFaulted || done.IsCanceled) await done; // raises the failure or the cancellation
            pending.Remove(done);
        }
    }
}
