namespace Engine.Tasks;

/// <summary>Yielded from a routine: resumes on the first frame the predicate is true.</summary>
public sealed class WaitUntil(Func<bool> predicate)
{
    public Func<bool> predicate { get; } = predicate ?? throw new ArgumentNullException(nameof(predicate));
}
