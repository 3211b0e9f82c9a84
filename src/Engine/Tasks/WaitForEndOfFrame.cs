namespace Engine.Tasks;

/// <summary>Yielded from a routine: resumes at the end of this frame, after LateUpdate.</summary>
public sealed class WaitForEndOfFrame
{
}
