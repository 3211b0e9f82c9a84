using System.Runtime.CompilerServices;
using Engine.Tasks;

namespace Engine.Tests.Tasks;

public sealed class GenericCodeWarmUpTests
{
    private struct Sample
    {
        public int value;
    }

    /// <summary>Generic code over a struct with a static constructor that counts its runs.</summary>
    private static class Holder<T>
    {
        public static readonly List<T> Items = Made();

        private static List<T> Made()
        {
            Interlocked.Increment(ref _initialised);
            return new List<T>();
        }

        public static int Count() => Items.Count;
    }

    private static int _runs;
    private static int _initialised;

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int FillList()
    {
        Interlocked.Increment(ref _runs);
        var list = new List<Sample>();
        for (int i = 0; i < 10; i++) list.Add(new Sample { value = i });
        return list.Count + list[3].value + Holder<Sample>.Count();
    }

    [Fact]
    public void The_generic_code_a_method_calls_over_a_struct_is_compiled_ahead_without_running_anything_and_works_after()
    {
        int runs = _runs;
        int prepared = GenericCodeWarmUp.Run([typeof(GenericCodeWarmUpTests).Assembly]);

        Assert.True(prepared >= 8, $"prepared {prepared}");
        Assert.Equal(runs, _runs);
        // compiled, not run: no static constructor ran
        Assert.Equal(0, _initialised);

        // the list's code and what it calls when it grows are compiled: the first call compiles only the caller
        long before = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        Assert.Equal(13, FillList());
        Assert.Equal(1, System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - before);
        Assert.Equal(1, _initialised);
    }

    private struct Other
    {
        public long value;
    }

    private class Owner
    {
        public int weight = 2;
    }

    /// <summary>A generic method over classes, as a pool's make of a component is, calling code over a struct.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int Weigh<T>(T owner) where T : Owner
    {
        var list = new List<Other>();
        for (int i = 0; i < 10; i++) list.Add(new Other { value = i * owner.weight });
        return (int)list[4].value + list.Count;
    }

    private sealed class Heavy : Owner;

    [Fact]
    public void The_generic_code_a_generic_method_over_classes_calls_over_a_struct_is_compiled_ahead()
    {
        GenericCodeWarmUp.Run([typeof(GenericCodeWarmUpTests).Assembly]);
        var heavy = new Heavy();

        // the shared code of the method itself compiles at its first call, what it calls over the struct does not
        long before = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        int weight = Weigh(heavy);
        long compiled = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - before;
        Assert.Equal(18, weight);
        Assert.Equal(1, compiled);
    }

    [Fact]
    public void A_stopped_run_prepares_nothing() =>
        Assert.Equal(0, GenericCodeWarmUp.Run([typeof(GenericCodeWarmUpTests).Assembly], new CancellationToken(canceled: true)));
}
