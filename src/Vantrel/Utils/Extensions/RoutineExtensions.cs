using System.Collections;
using Engine;
using Engine.Tasks;

namespace Vantrel;

public static class RoutineExtensions
{
    /// <summary>Starts the routine on the component under a <see cref="RoutineController"/> and returns the controller.</summary>
    public static RoutineController StartRoutineEx(this Component aComponent, IEnumerator aRoutine)
    {
        ArgumentNullException.ThrowIfNull(aRoutine, "routine");
        var controller = new RoutineController(aRoutine);
        controller.StartRoutine(aComponent);
        return controller;
    }

    /// <summary>
    /// Waits <paramref name="aDuration"/> seconds of game time, then runs the callback if the component is
    /// enabled at that moment. Stopping the controller first means the callback never runs.
    /// </summary>
    public static RoutineController StartWaitRoutine(this Component aComponent, float aDuration, Action? aCallback)
    {
        var controller = new RoutineController(Wait(aDuration));
        void Finished(RoutineController c)
        {
            c.onFinish -= Finished;
            if (aComponent.enabled) aCallback?.Invoke();
        }
        controller.onFinish += Finished;
        controller.StartRoutine(aComponent);
        return controller;
    }

    private static IEnumerator Wait(float seconds)
    {
        yield return new WaitForSeconds(seconds);
    }
}
