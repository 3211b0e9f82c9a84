using System.Runtime.CompilerServices;
using Engine.Tasks;

namespace Engine.Tests.Tasks;

public sealed class AsyncCodeWarmUpTests
{
    private static int _runs;

    private static async Task<int> WaitFor(Task gate)
    {
        Interlocked.Increment(ref _runs);
        await gate;
        await Task.Yield();
        return 7;
    }

    private static async ValueTask WaitForValue(Task gate) => await gate;

    [OptimizedBuildFact(BuildUnderTest.AsyncMachinesAreClasses)]
    public async Task The_plumbing_of_an_assemblys_async_methods_is_compiled_without_running_them_and_they_work_after()
    {
        int before = _runs;
        int prepared = AsyncCodeWarmUp.Run([typeof(AsyncCodeWarmUpTests).Assembly]);

        // at least the box and the start of this file's two methods
        Assert.True(prepared >= 10, $"prepared {prepared}");
        Assert.Equal(before, _runs);

        var gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var waiting = WaitFor(gate.Task);
        var waitingValue = WaitForValue(gate.Task);
        gate.SetResult();
        Assert.Equal(7, await waiting);
        await waitingValue;

        // a generic async method's machine is an open type, closed over classes when its constraints allow, and a
        // run meets it without failing (checked here, after the first run: a run before it would leave nothing to compile)
        Assert.Contains(typeof(AsyncCodeWarmUpTests).Assembly.GetTypes(), t => t.IsValueType && t.ContainsGenericParameters && typeof(IAsyncStateMachine).IsAssignableFrom(t));
        AsyncCodeWarmUp.Run([typeof(AsyncCodeWarmUpTests).Assembly]);
    }

    private sealed class Parcel
    {
        public int weight = 3;
    }

    private static async Task<int> Carry<T>(T parcel, Task gate) where T : class
    {
        await gate;
        return parcel.GetHashCode() == 0 ? 0 : 1;
    }

    [OptimizedBuildFact(BuildUnderTest.AsyncMachinesAreClasses)]
    public async Task The_plumbing_of_a_generic_async_method_over_classes_is_compiled_ahead()
    {
        AsyncCodeWarmUp.Run([typeof(AsyncCodeWarmUpTests).Assembly]);
        var parcel = new Parcel();
        var gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);

        // up to its first wait, on this thread: only the method's and its machine's own code compile (three
        // methods), not the builder's start, await and box made for that machine (eleven without the warm-up)
        long before = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        var carrying = Carry(parcel, gate.Task);
        long compiled = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - before;
        gate.SetResult();
        Assert.Equal(1, await carrying);
        Assert.True(compiled <= 3, $"compiled {compiled}");
    }

    [Fact]
    public void A_stopped_run_prepares_nothing() =>
        Assert.Equal(0, AsyncCodeWarmUp.Run([typeof(AsyncCodeWarmUpTests).Assembly], new CancellationToken(canceled: true)));

    private static async Task<T> Echo<T>(T value)
    {
        await Task.Yield();
        return value;
    }

    [Fact]
    public async Task A_generic_async_method_still_works() => Assert.Equal("x", await Echo("x"));
}
