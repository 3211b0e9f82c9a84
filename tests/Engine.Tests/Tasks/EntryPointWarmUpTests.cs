using System.Runtime.CompilerServices;
using Engine.Tasks;

namespace Engine.Tests.Tasks;

public sealed class EntryPointWarmUpTests
{
    private static int _initialised;

    /// <summary>Methods nothing has called yet: plain, on a generic class over classes, and generic over classes.</summary>
    private static class Unused
    {
        [MethodImpl(MethodImplOptions.NoInlining)]
        public static int Plain(int a) => a * 3;

        [MethodImpl(MethodImplOptions.NoInlining)]
        public static int Named<T>(T item) where T : class => item.GetHashCode() == 0 ? 1 : 2;
    }

    private sealed class Box<T> where T : class
    {
        private static readonly int Made = Interlocked.Increment(ref _initialised);

        public T? item;

        [MethodImpl(MethodImplOptions.NoInlining)]
        public int Filled() => (item is null ? 0 : 1) + Made - 1;
    }

    [Fact]
    public void Every_method_is_set_up_ahead_without_running_anything_and_its_first_call_compiles_nothing()
    {
        // the test's own types only: the other tests count what their first calls compile
        int prepared = EntryPointWarmUp.Run([typeof(Unused), typeof(Box<>)]);

        Assert.Equal(5, prepared);
        // set up, not run: no static constructor ran
        Assert.Equal(0, _initialised);

        var box = new Box<string> { item = "y" };
        long before = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        int sum = Unused.Plain(2) + Unused.Named("x") + box.Filled();
        long compiled = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - before;
        Assert.Equal(9, sum);
        Assert.Equal(0, compiled);
        Assert.Equal(1, _initialised);
    }

    /// <summary>Generic bases no plain class can close, as a state machine and its states are: a parameter bound to
    /// its own type, and one bound to an interface; their uses are the classes derived from them.</summary>
    private abstract class Machine<T> where T : Machine<T>
    {
        [MethodImpl(MethodImplOptions.NoInlining)]
        public int Step(int n) => n + 1;

        // a helper the compiler makes inside the generic class
        public Func<int, int> Doubler() => static n => n * 2;
    }

    private interface IMarked;

    private sealed class Walker : Machine<Walker>, IMarked;

    private abstract class State<T> where T : class, IMarked
    {
        [MethodImpl(MethodImplOptions.NoInlining)]
        public int Enter(T owner) => owner.GetHashCode() == 0 ? 1 : 2;
    }

    private sealed class Walking : State<Walker>;

    [Fact]
    public void A_generic_base_no_plain_class_can_close_is_set_up_over_the_class_derived_from_it()
    {
        var helper = typeof(Machine<>).GetNestedTypes(System.Reflection.BindingFlags.NonPublic).Single(t => t.IsDefined(typeof(CompilerGeneratedAttribute), false));
        EntryPointWarmUp.Run([typeof(Machine<>), helper, typeof(Walker), typeof(State<>), typeof(Walking)]);

        var walker = new Walker();
        long before = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        int sum = walker.Step(1) + new Walking().Enter(walker) + walker.Doubler()(3);
        long compiled = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - before;
        Assert.Equal(10, sum);
        Assert.Equal(0, compiled);
    }

    [Fact]
    public void A_stopped_run_prepares_nothing() =>
        Assert.Equal(0, EntryPointWarmUp.Run([typeof(Unused)], new CancellationToken(canceled: true)));
}
