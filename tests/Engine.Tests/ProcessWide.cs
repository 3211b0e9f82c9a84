namespace Engine.Tests;

/// <summary>
/// The tests that need the process to themselves (allocation counts, cost ratios, process-wide events and
/// settings): they run one at a time, after the others, which run in parallel.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWide
{
    public const string Name = "process-wide";
}
