using Engine;
using Engine.Tasks;

namespace Vantrel;

/// <summary>
/// Awaitable delays on the engine's frame loop. The token forms raise the cancellation to the awaiting code;
/// the owner forms end quietly when the owner is destroyed and return true for that, false when the wait ran out.
/// </summary>
public static class AwaitEx
{
    /// <summary>Waits <paramref name="duration"/> seconds of game time, or of real time with <paramref name="ignoreTimeScale"/>.</summary>
    public static Task Delay(float duration, CancellationToken token, bool ignoreTimeScale = false) =>
        EngineTask.Delay(duration, ignoreTimeScale, token);

    public static Task Delay(float duration, bool ignoreTimeScale, CancellationToken token) =>
        EngineTask.Delay(duration, ignoreTimeScale, token);

    /// <summary>Waits unless <paramref name="owner"/> is destroyed first; true when it was.</summary>
    public static Task<bool> Delay(float duration, Component owner, bool ignoreTimeScale = false) =>
        EngineTask.Delay(duration, owner, ignoreTimeScale);

    /// <summary>Waits <paramref name="frameCount"/> frame updates unless <paramref name="owner"/> is destroyed first; true when it was.</summary>
    public static Task<bool> DelayFrame(int frameCount, Component owner) =>
        EngineTask.DelayFrame(frameCount, owner);
}
