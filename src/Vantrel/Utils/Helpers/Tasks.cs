using Engine;
using Engine.Tasks;

namespace Vantrel;

/// <summary>The point of the frame loop at which a delayed call checks its deadline.</summary>
public enum UpdateTiming
{
    Update = 0,
    EndOfFrame = 1,
}

public static class Tasks
{
    /// <summary>
    /// Runs the action once <paramref name="aDelay"/> seconds of game time have passed (paused time stretches the
    /// wait), checking once per frame at the given point. A failing action is logged as an error.
    /// </summary>
    public static async Task RunWithDelay(float aDelay, Action? aAction, UpdateTiming aTiming = UpdateTiming.Update)
    {
        var deadline = Time.time + aDelay;
        while (deadline > Time.time)
            await (aTiming == UpdateTiming.EndOfFrame ? EngineTask.WaitForEndOfFrame() : EngineTask.NextFrame());
        try
        {
            aAction?.Invoke();
        }
        catch (Exception e)
        {
            Debug.LogErrorFormat("Task Run> {0} tm: {1}", e, aDelay);
        }
    }
}
