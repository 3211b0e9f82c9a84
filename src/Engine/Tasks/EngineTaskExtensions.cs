namespace Engine.Tasks;

public static class EngineTaskExtensions
{
    /// <summary>
    /// Lets a task run without awaiting it. A failure is written to the engine log when it happens (on the main
    /// loop: by the end of the frame phase it failed in); a cancellation is a normal end and is not logged. On
    /// the main loop this allocates nothing once warm: the task system keeps the pending tasks in a list.
    /// </summary>
    public static void Forget(this Task task)
    {
        ArgumentNullException.ThrowIfNull(task);
        if (task.IsCompleted) { Report(task); return; }
        if (EngineHost.Current?.FindSystem<TaskSystem>() is { } system && system.Watch(task)) return;
        task.ContinueWith(static t => Report(t), CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>As <see cref="Forget(Task)"/>; one that completed at once costs nothing.</summary>
    public static void Forget<T>(this ValueTask<T> task)
    {
        if (task.IsCompletedSuccessfully)
        {
            _ = task.Result;
            return;
        }
        task.AsTask().Forget();
    }

    internal static void Report(Task task)
    {
        if (!task.IsFaulted) return;
        foreach (var e in task.Exception!.InnerExceptions)
            if (e is not OperationCanceledException) Debug.LogException(e);
    }
}
