namespace Engine.Tasks;

/// <summary>Yielded from a routine: resumes after this many seconds of game time. Reusable.</summary>
public sealed class WaitForSeconds
{
    public float seconds { get; }

    public WaitForSeconds(float seconds) => this.seconds = EngineTask.CheckSeconds(seconds);
}
