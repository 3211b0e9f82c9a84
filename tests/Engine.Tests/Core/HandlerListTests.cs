/*
 * Runs the same scripts of adds, removes and calls against a plain multicast delegate and a
 * HandlerList, and compares the logs they leave. The delegate is the reference, so no expected log
 * is written out by hand. Two further tests measure allocation on the current thread, once the
 * list has grown through use or through EnsureCapacity.
 */
namespace Engine.Tests.Core;

/// <summary>A handler list must call exactly as the multicast delegate it replaces: each script runs against both.</summary>
[Collection(ProcessWide.Name)]
public class HandlerListTests
{
    /// <summary>The two kinds of event under test, driven through the same steps.</summary>
    private interface IEvent
    {
        void Add(Action a);
        void Remove(Action a);
        void Call();
    }

    private sealed class Multicast : IEvent
    {
        private Action? _event;
        public void Add(Action a) => _event += a;
        public void Remove(Action a) => _event -= a;
        /// <summary>
        /// A delegate with its last handler removed is null, so calling an empty event does
        /// nothing.
        /// </summary>
        public void Call() => _event?.Invoke();
    }

    private sealed class Listed : IEvent
    {
        private readonly HandlerList<Action> _list = new();
        public void Add(Action a) => _list.Add(a);
        public void Remove(Action a) => _list.Remove(a);
        public void Call() => _list.Invoke();
    }

    private sealed class Target(List<string> log, string name)
    {
        public void Handle() => log.Add(name);
    }

    /// <summary>
    /// Each name must match a case in Run: one without a case leaves both logs empty, and the
    /// comparison passes without testing anything.
    /// </summary>
    public static TheoryData<string> Scripts => new()
    {
        "duplicates",
        "remove takes the last equal one",
        "remove a run of handlers",
        "remove what is not there",
        "add during a call",
        "remove others and itself during a call",
        "call again during a call",
        "a throwing handler stops the call",
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void A_handler_list_calls_what_a_multicast_delegate_calls(string script)
    {
        Assert.Equal(Run(new Multicast(), script), Run(new Listed(), script));
    }

    /// <summary>
    /// Plays one script on the given event and returns the log. The log holds the handlers' names
    /// in call order, between a labelled opening bracket and a closing one for each call, so it
    /// also shows which call a handler ran in.
    /// </summary>
    private static List<string> Run(IEvent e, string script)
    {
        var log = new List<string>();
        // The three delegates share a method but differ in target, which is what makes them
        // unequal.
        Action a = new Target(log, "a").Handle, b = new Target(log, "b").Handle, c = new Target(log, "c").Handle;
        void Call(string label)
        {
            log.Add("[" + label);
            // A handler's exception becomes a log entry, so where it cut the call short is
            // compared as well.
            try { e.Call(); }
            catch (InvalidOperationException x) { log.Add("threw " + x.Message); }
            log.Add("]");
        }
        switch (script)
        {
            case "duplicates":
                e.Add(a); e.Add(b); e.Add(a); e.Add(c);
                Call("1");
                // The last a goes, leaving a, b, c.
                e.Remove(a);
                Call("2");
                break;
            case "remove takes the last equal one":
                // a delegate made again from the same method and target is equal
                e.Add(a); e.Add(b); e.Add(a); e.Add(b);
                e.Remove(new Action(((Target)b.Target!).Handle));
                Call("1");
                break;
            case "remove a run of handlers":
                e.Add(a); e.Add(b); e.Add(c); e.Add(a); e.Add(b);
                // A combined delegate is removed as one unbroken run, the last that matches: a, b,
                // c, a, b becomes a, b, c.
                e.Remove((Action)Delegate.Combine(a, b)!);
                Call("1");
                e.Remove((Action)Delegate.Combine(c, b)!); // not a run that is there
                Call("2");
                // A combined delegate adds its parts one by one, so the list is now a, b, c, c, c.
                e.Add((Action)Delegate.Combine(c, c)!);
                Call("3");
                break;
            case "remove what is not there":
                e.Remove(a);
                e.Add(b);
                e.Remove(a);
                Call("1");
                break;
            case "add during a call":
            {
                Action adder = null!;
                // A call runs the handlers present when it began: c is first heard in call 2, and
                // the c added during call 2 is not heard in it.
                adder = () => { log.Add("adder"); e.Add(c); };
                e.Add(a); e.Add(adder); e.Add(b);
                Call("1");
                Call("2");
                break;
            }
            case "remove others and itself during a call":
            {
                Action remover = null!;
                // Call 1 still reaches b and c, as the removals count only from the next call.
                // Call 2 runs b alone, and call 3 runs b, then a.
                remover = () => { log.Add("remover"); e.Remove(remover); e.Remove(c); e.Remove(a); };
                e.Add(a); e.Add(remover); e.Add(b); e.Add(c);
                Call("1");
                Call("2");
                e.Add(a);
                Call("3");
                break;
            }
            case "call again during a call":
            {
                int depth = 0;
                Action nested = null!;
                nested = () =>
                {
                    log.Add("nested " + depth);
                    // Only the first entry goes on to change the list and call again; without this
                    // return the nesting would never end.
                    if (depth++ > 0) return;
                    e.Add(c);
                    // The inner call sees the new c and logs a, nested 1, b, c. The outer call
                    // then finishes its own older list with b, and the last call logs nested 2, b,
                    // c.
                    Call("inner");
                    e.Remove(a);
                };
                e.Add(a); e.Add(nested); e.Add(b);
                Call("outer");
                Call("after");
                break;
            }
            case "a throwing handler stops the call":
                e.Add(a);
                e.Add(() => throw new InvalidOperationException("boom"));
                e.Add(b);
                Call("1");
                break;
        }
        return log;
    }

    [Fact]
    public void Handlers_that_come_and_go_allocate_nothing_once_the_array_has_grown()
    {
        var list = new HandlerList<Action<int>>();
        int sum = 0;
        var handlers = Enumerable.Range(0, 8).Select(i => new Action<int>(v => sum += v * i)).ToArray();
        Action<int> leaving = null!;
        leaving = _ => list.Remove(leaving); // a part leaving during the call that deactivates it
        void Cycle()
        {
            foreach (var h in handlers) list.Add(h);
            list.Add(leaving);
            list.Invoke(1);
            // The odd handlers leave from the back and the even ones later from the front, so
            // removal is tried at both ends and in the middle.
            for (int i = handlers.Length - 1; i >= 0; i -= 2) list.Remove(handlers[i]);
            list.Invoke(1);
            for (int i = 0; i < handlers.Length; i += 2) list.Remove(handlers[i]);
        }
        // One cycle before measuring lets the array grow and the code run once, so the count
        // covers only repeated use.
        Cycle();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) Cycle();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(0, list.Count);
        // Each of the 101 cycles adds 0 + 1 + ... + 7 = 28 in the first call and 0 + 2 + 4 + 6 =
        // 12 in the second.
        Assert.Equal(101 * (28 + 12), sum);
    }

    [Fact]
    public void Room_made_ahead_takes_as_many_handlers_without_allocating_and_keeps_those_there_were()
    {
        var list = new HandlerList<Action>();
        var log = new List<int>();
        var handlers = Enumerable.Range(0, 40).Select(i => new Action(() => log.Add(i))).ToArray();
        // One handler is in place before the room is made, to show that growing keeps it and its
        // position.
        list.Add(handlers[0]);
        list.EnsureCapacity(40);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 1; i < handlers.Length; i++) list.Add(handlers[i]);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // The call comes after the measurement because the log list itself allocates as it grows.
        list.Invoke();

        Assert.Equal(0, allocated);
        Assert.Equal(Enumerable.Range(0, 40), log);
    }
}
