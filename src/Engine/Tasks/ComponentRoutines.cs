using System.Collections;

namespace Engine.Tasks;

/// <summary>
/// Routines run by a component. A routine's first step runs at once; it then resumes on the main loop
/// until it ends, is stopped, or its component is destroyed (disabling the component does not stop it).
/// </summary>
public static class ComponentRoutines
{
    /// <summary>
    /// Starts a step-wise routine. It may yield null (next frame), <see cref="WaitForSeconds"/>,
    /// <see cref="WaitForSecondsRealtime"/>, <see cref="WaitForEndOfFrame"/>, <see cref="WaitUntil"/>,
    /// <see cref="WaitWhile"/>, another iterator (run inside this one), a <see cref="Routine"/> or a Task
    /// (waited for); anything else waits one frame. Stopping it ends it at once and runs its finally blocks.
    /// </summary>
    public static Routine StartRoutine(this Component component, IEnumerator routine) =>
        TaskSystem.Current.Start(component, routine);

    /// <summary>
    /// As <see cref="StartRoutine(Component, IEnumerator)"/>, but in <paramref name="reuse"/> when that is an ended
    /// step-wise routine of this component: its handle runs again, so only whoever started it may still hold it.
    /// Null, or a routine still running, gets a new routine. For objects that start the same routine on every
    /// activation.
    /// </summary>
    public static Routine StartRoutine(this Component component, IEnumerator routine, Routine? reuse) =>
        TaskSystem.Current.Start(component, routine, reuse);

    /// <summary>
    /// Starts an async routine. The token it gets is cancelled when the routine is stopped or its component
    /// destroyed; waits that take it then end the body with a cancellation, which counts as a normal end.
    /// </summary>
    public static Routine StartRoutine(this Component component, Func<CancellationToken, Task> routine) =>
        TaskSystem.Current.Start(component, routine);

    public static void StopRoutine(this Component component, Routine routine)
    {
        ArgumentNullException.ThrowIfNull(component);
        ArgumentNullException.ThrowIfNull(routine);
        if (!ReferenceEquals(routine.owner, component))
            throw new ArgumentException($"The routine belongs to {routine.owner.name}, not to {component.name}", nameof(routine));
        routine.Stop();
    }

    public static void StopAllRoutines(this Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        TaskSystem.Current.StopAll(component);
    }
}
