using System.Runtime.CompilerServices;
using Engine.Tasks;

namespace Engine.Tests.Tasks;

public sealed class OptimisedCodeWarmUpTests
{
    private static int _runs;

    /// <summary>A hot path marked to be compiled optimised, beside methods that are not marked or cannot be prepared as they stand.</summary>
    private static class Hot
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization | MethodImplOptions.NoInlining)]
        public static int Sum(int[] values)
        {
            Interlocked.Increment(ref _runs);
            int sum = 0;
            foreach (int v in values) sum += v;
            return sum;
        }

        [MethodImpl(MethodImplOptions.NoInlining)]
        public static int Plain(int a) => a + 1;

        // generic over value types: its code is made per use, so not looked for here
        [MethodImpl(MethodImplOptions.AggressiveOptimization | MethodImplOptions.NoInlining)]
        public static int First<T>(T[] items) where T : struct => items.Length;

        // generic over classes: one code for every use over a class
        [MethodImpl(MethodImplOptions.AggressiveOptimization | MethodImplOptions.NoInlining)]
        public static int Count<T>(List<T> items) where T : class => items.Count;
    }

    // a generic class's code over classes is shared by its uses too; over a value type it is made per use
    private sealed class Box<T>
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization | MethodImplOptions.NoInlining)]
        public bool Holds(T item) => item is not null;
    }

    [Fact]
    public void Only_the_marked_methods_are_compiled_ahead_without_running_and_their_first_call_compiles_nothing()
    {
        // the test's own types only: the other tests count what their first calls compile
        int prepared = OptimisedCodeWarmUp.Run([typeof(Hot), typeof(Box<>)]);

        // Sum, Count over classes and Box's Holds over classes
        Assert.Equal(3, prepared);
        Assert.Equal(0, _runs);

        // the shared code is called over classes the warm-up never named (made first: the box's constructor is not marked)
        var (names, box, address) = (new List<string> { "a", "b" }, new Box<Uri>(), new Uri("http://a"));
        long before = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        int sum = Hot.Sum([1, 2, 3]);
        int count = Hot.Count(names);
        bool holds = box.Holds(address);
        long marked = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - before;
        int plain = Hot.Plain(2);
        long unmarked = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - before - marked;

        Assert.Equal((6, 2, true, 3, 1), (sum, count, holds, plain, _runs));
        Assert.Equal(0, marked);
        // an unmarked method is left to its first call
        Assert.Equal(1, unmarked);
    }

    /// <summary>A hot path of the lobby's frames, compiled by the start-up warm-up, beside one only a battle runs.</summary>
    private static class Lobby
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization | MethodImplOptions.NoInlining), CompiledAtStart]
        public static int Frame(int n) => n * 2;

        [MethodImpl(MethodImplOptions.AggressiveOptimization | MethodImplOptions.NoInlining)]
        public static int Battle(int n) => n * 3;
    }

    [Fact]
    public void A_run_at_the_start_compiles_only_the_methods_marked_for_the_start_and_a_later_run_the_rest()
    {
        Assert.Equal(1, OptimisedCodeWarmUp.Run([typeof(Lobby)], atStart: true));

        long before = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        int frame = Lobby.Frame(2);
        long atStart = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - before;
        Assert.Equal((4, 0L), (frame, atStart));

        // the battle's run takes every marked method; the one compiled already is passed over
        Assert.Equal(2, OptimisedCodeWarmUp.Run([typeof(Lobby)]));
        before = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        int battle = Lobby.Battle(2);
        Assert.Equal((6, 0L), (battle, System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - before));
    }

    [Fact]
    public void A_canceled_run_compiles_nothing() =>
        Assert.Equal(0, OptimisedCodeWarmUp.Run([typeof(Hot)], new CancellationToken(canceled: true)));
}
