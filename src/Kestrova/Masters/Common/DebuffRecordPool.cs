namespace Kestrova;

/// <summary>
/// Debuff records whose unit is gone, by debuff id, for the next unit that gets the same debuff: a runner's
/// self-targeted explosion comes with every runner, and its record and action copy then serve again.
/// </summary>
public sealed class DebuffRecordPool
{
    private readonly Dictionary<string, Stack<DebuffState>> _free = new(StringComparer.Ordinal);

    /// <summary>A record last used for <paramref name="debuffId"/>, or null when none is free.</summary>
    public DebuffState? Take(string debuffId) =>
        _free.TryGetValue(debuffId, out var stack) && stack.Count > 0 ? stack.Pop() : null;

    /// <summary>Keeps a record nothing holds any more.</summary>
    public void Give(DebuffState record)
    {
        if (!_free.TryGetValue(record.debuffId, out var stack)) _free[record.debuffId] = stack = new Stack<DebuffState>(8);
        stack.Push(record);
    }
}
