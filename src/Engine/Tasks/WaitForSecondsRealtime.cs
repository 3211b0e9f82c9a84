namespace Engine.Tasks;

/// <summary>Yielded from a routine: resumes after this many seconds of real time (ignores timeScale). Reusable.</summary>
public sealed class WaitForSecondsRealtime
{
    public float seconds { get; }

    public WaitForSecondsRealtime(float seconds) => this.seconds = EngineTask.CheckSeconds(seconds);
}
