using System.Collections.Concurrent;
using System.Numerics;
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

    private struct Point
    {
        public int x;
    }

    private enum Colour { Red, Green, Blue }

    /// <summary>Made through a static field, as an empty array's holder is: the field is read, no method of the type is called.</summary>
    private static class Shared<T>
    {
        public static readonly List<T> Items = new(4);
    }

    private abstract class Step
    {
        public abstract int Run();
    }

    /// <summary>A generic override over a struct, called through its base class as a tween's start is.</summary>
    private sealed class StepOf<T> : Step where T : struct
    {
        public override int Run()
        {
            var list = new List<T> { default, default };
            return list.Count;
        }
    }

    private interface ISink
    {
        int Take<T>(T value) where T : struct, Enum;
    }

    /// <summary>A generic virtual method called over an enum through an interface, as an analytics adapter's event is.</summary>
    private sealed class Sink : ISink
    {
        public int Take<T>(T value) where T : struct, Enum
        {
            var seen = new List<T> { value };
            return seen.Count;
        }
    }

    /// <summary>Generic over its own subclass, as a state machine over its runner is: its code is shared, what it calls over structs is not.</summary>
    private abstract class Machine<T> where T : Machine<T>
    {
        private static readonly ConcurrentDictionary<(Type, string), bool> Overrides = new();

        [MethodImpl(MethodImplOptions.NoInlining)]
        public int Weigh() => Overrides.GetOrAdd((typeof(T), "run"), true) ? 3 : 0;
    }

    private sealed class Runner : Machine<Runner>;

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int EnumerateStructs()
    {
        int sum = 0;
        foreach (var p in new List<Point> { new() { x = 2 }, new() { x = 3 } }) sum += p.x;
        return sum;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int ReadStaticField() => Shared<Point>.Items.Capacity;

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int RunThroughBase()
    {
        Step step = new StepOf<Point>();
        return step.Run();
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int TakeThroughInterface()
    {
        ISink sink = new Sink();
        return sink.Take(Colour.Blue);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int LookUpByEnum()
    {
        var byColour = new Dictionary<Colour, int> { [Colour.Red] = 1, [Colour.Blue] = 5 };
        return byColour.TryGetValue(Colour.Blue, out int v) ? v : 0;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int RotateByQuaternion()
    {
        // half a turn about z
        var turned = Vector3.Transform(new Vector3(1, 0, 0), new Quaternion(0, 0, 1, 0));
        return (int)turned.X;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int WeighSharedBase() => new Runner().Weigh();

    /// <summary>Each case with its result and the test's own code its first call compiles besides itself (constructors
    /// of its classes, the shared code of a base over classes): nothing of the generic code over value types it runs.</summary>
    public static TheoryData<string, int, int> CodeTheIlDoesNotName => new()
    {
        { "a struct enumerator's dispose, called through a constraint", 5, 0 },
        { "the static constructor of a generic type whose field is read", 4, 0 },
        // the base's constructor
        { "an override over a struct called through its base class", 2, 1 },
        // the sink's constructor
        { "a generic virtual method over an enum called through an interface", 1, 1 },
        { "the default comparer of an enum key", 5, 0 },
        { "a rotation by a quaternion, which the runtime's image lacks", -1, 0 },
        // the runner's constructor and the base's shared constructor, method and static constructor
        { "a closed generic base over its subclass", 3, 4 },
    };

    [Theory]
    [MemberData(nameof(CodeTheIlDoesNotName))]
    public void Code_the_IL_reaches_only_at_run_time_is_compiled_ahead_too(string what, int expected, int ownCode)
    {
        GenericCodeWarmUp.Run([typeof(GenericCodeWarmUpTests).Assembly], runTimeReach: true);
        Func<int> exercise = what switch
        {
            "a struct enumerator's dispose, called through a constraint" => EnumerateStructs,
            "the static constructor of a generic type whose field is read" => ReadStaticField,
            "an override over a struct called through its base class" => RunThroughBase,
            "a generic virtual method over an enum called through an interface" => TakeThroughInterface,
            "the default comparer of an enum key" => LookUpByEnum,
            "a rotation by a quaternion, which the runtime's image lacks" => RotateByQuaternion,
            _ => WeighSharedBase,
        };

        long before = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        int result = exercise();
        long compiled = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - before;

        Assert.Equal(expected, result);
        // the case's own method and its own code
        Assert.Equal(1 + ownCode, compiled);
    }
}
