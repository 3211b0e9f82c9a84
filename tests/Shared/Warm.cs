namespace TestSupport;

/// <summary>
/// For the tests that count a steady state's allocations: the code they measure is first compiled unoptimised
/// and recompiled optimised once it is hot, in the background, and unoptimised code allocates where optimised code
/// does not (a boxed value, a closure the optimiser keeps on the stack). On a busy machine the recompiling can lag
/// behind a fixed warm-up, so the warm-up goes on until a lap of it allocates nothing.
/// </summary>
public static class Warm
{
    /// <summary>
    /// Runs <paramref name="lap"/> until a run of it allocates nothing on this thread, at most <paramref name="laps"/>
    /// times; returns how many times it ran.
    /// </summary>
    public static int UntilSteady(Action lap, int laps = 20)
    {
        for (int i = 0; i < laps; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            lap();
            if (GC.GetAllocatedBytesForCurrentThread() == before) return i + 1;
        }
        return laps;
    }

    /// <summary>Runs <paramref name="lap"/> until it reports that it allocated nothing, at most <paramref name="laps"/> times.</summary>
    public static void UntilNothingAllocated(Func<long> lap, int laps = 20)
    {
        for (int i = 0; i < laps && lap() != 0; i++) { }
    }
    /// <summary>
    /// The fewest bytes this thread allocated in one of at most <paramref name="runs"/> runs of
    /// <paramref name="measured"/>, stopping at a run that allocated none. The recompiling can lag past the warm-up
    /// on a busy machine, so one run now and then shows a few hundred bytes of code not yet optimised; code that
    /// allocates does so in every run.
    /// </summary>
    public static long FewestBytes(Action measured, int runs = 3)
    {
        long fewest = long.MaxValue;
        for (int run = 0; run < runs && fewest > 0; run++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            measured();
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return fewest;
    }
}
