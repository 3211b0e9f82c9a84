/*
 * Checks routines and TimedCall against the engine's frame counter. Each test creates an
 * EngineHost, puts an Owner component on a GameObject, starts work on it and advances the host in
 * 0.1 s frames, so a delay becomes a frame number that can be asserted. Steps is the body the
 * reuse tests share, while the timed call tests pass callbacks that log or count. The last test
 * measures bytes allocated on the current thread after a warm-up cycle.
 */
using System.Collections;
using Engine.Tasks;

namespace Engine.Tests.Tasks;

/// <summary>Routines started again in their old handle, and the timed calls pooled objects run on every activation.</summary>
[Collection(ProcessWide.Name)]
public class TimedCallTests
{
    private const float Dt = 0.1f;

    private sealed class Owner : Component { }

    /// <summary>
    /// The part before the first yield runs inside StartRoutine: a routine started at frame 0 logs
    /// step 0 there and step 1 at frame 1.
    /// </summary>
    private static IEnumerator Steps(List<string> log, string name, int steps)
    {
        for (int i = 0; i < steps; i++)
        {
            log.Add($"{name}{i} at {Time.frameCount}");
            yield return null;
        }
    }

    [Fact]
    public void A_reused_routine_runs_its_new_body_once_a_frame_in_the_place_of_a_new_routine()
    {
        using var host = new EngineHost();
        var c = new GameObject("a").AddComponent<Owner>();
        var log = new List<string>();
        var a = c.StartRoutine(Steps(log, "a", 5));
        c.StartRoutine(Steps(log, "b", 5));
        host.Step(Dt);
        // stopped and started again in one frame: its old place in the step order must not run it as well
        a.Stop();
        // Passing the stopped handle puts the new body into it. c0 is logged during this call and
        // then cleared, so c1 at frame 2 is the first entry left, and it follows b2 because the
        // reused handle now steps after b.
        var again = c.StartRoutine(Steps(log, "c", 2), a);
        log.Clear();
        host.RunFrames(3, Dt);

        Assert.Same(a, again);
        Assert.Equal(["b2 at 2", "c1 at 2", "b3 at 3", "b4 at 4"], log);
        // c ended on its own at frame 3, so the handle reports that end and not the earlier stop
        // of a.
        Assert.False(a.IsRunning);
        Assert.True(a.Completion.IsCompletedSuccessfully);
    }

    [Fact]
    public void Only_an_ended_routine_of_the_same_component_is_reused()
    {
        using var host = new EngineHost();
        var c = new GameObject("a").AddComponent<Owner>();
        var other = new GameObject("b").AddComponent<Owner>();
        var log = new List<string>();
        var running = c.StartRoutine(Steps(log, "a", 3));
        // The task is complete from the start, yet the handle of an async body is still not taken
        // over below.
        var asyncBody = c.StartRoutine(_ => Task.CompletedTask);

        Assert.NotSame(running, c.StartRoutine(Steps(log, "b", 3), running));
        Assert.True(running.IsRunning);
        Assert.NotSame(asyncBody, c.StartRoutine(Steps(log, "c", 1), asyncBody));
        running.Stop();
        // An ended handle of another component is an error, whereas the two cases above quietly
        // return a new handle.
        Assert.Throws<ArgumentException>(() => other.StartRoutine(Steps(log, "d", 1), running));
    }

    [Fact]
    public void A_timed_call_fires_where_the_routine_it_stands_for_resumes_and_not_once_stopped_or_destroyed()
    {
        using var host = new EngineHost();
        var c = new GameObject("a").AddComponent<Owner>();
        var log = new List<string>();
        var call = new TimedCall(c, () => log.Add($"call at {Time.frameCount}"));
        IEnumerator Same()
        {
            yield return new WaitForSeconds(0.3f);
            log.Add($"routine at {Time.frameCount}");
        }

        // Both 0.3 s waits end at frame 3, and the call is logged first because it was started
        // first.
        call.Start(new WaitForSeconds(0.3f));
        c.StartRoutine(Same());
        Assert.True(call.IsPending);
        host.RunFrames(5, Dt);
        Assert.False(call.IsPending);

        // Started at frame 5 and due at frame 7, but stopped at frame 6, so it adds nothing to the
        // log.
        call.Start(new WaitForSeconds(0.2f));
        host.Step(Dt);
        call.Stop();
        host.RunFrames(5, Dt);

        call.Start(new WaitForSeconds(0.3f));
        EngineObject.Destroy(c.gameObject); // taken apart at the end of the next frame
        host.RunFrames(5, Dt);

        Assert.Equal(["call at 3", "routine at 3"], log);
        Assert.False(call.IsPending);
    }

    [Fact]
    public void A_timed_call_started_again_from_its_own_callback_is_a_run_of_its_own_and_a_stop_there_stops_only_that()
    {
        using var host = new EngineHost();
        var c = new GameObject("a").AddComponent<Owner>();
        var log = new List<int>();
        TimedCall call = null!;
        int runs = 0;
        call = new TimedCall(c, () =>
        {
            log.Add(Time.frameCount);
            call.Stop(); // as a pooled object's deactivation does: the run calling back has nothing left to stop
            // Start(null) waits one frame, so starts at frames 0, 1 and 2 fire at 1, 2 and 3. The
            // stop has to come before this line, or it would cancel the new run.
            if (++runs < 3) call.Start(null);
        });

        call.Start(null);
        host.RunFrames(5, Dt);

        Assert.Equal([1, 2, 3], log);
        Assert.Equal(0, TaskSystem.For(host).RoutineCount);
    }

    [Fact]
    public void Timed_calls_started_on_every_activation_allocate_nothing()
    {
        using var host = new EngineHost();
        var calls = new TimedCall[50];
        var wait = new WaitForSeconds(0.2f);
        int fired = 0;
        for (int i = 0; i < calls.Length; i++)
            calls[i] = new TimedCall(new GameObject("o" + i).AddComponent<Owner>(), () => fired++);
        void Cycle()
        {
            foreach (var call in calls) call.Start(wait);
            host.Step(Dt);
            // Stops the 25 calls with an even index one frame before they are due; the other 25
            // fire in the next frame.
            for (int i = 0; i < calls.Length; i += 2) calls[i].Stop();
            host.RunFrames(3, Dt);
        }
        Cycle(); // warm up: lists reach their size, code is compiled

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) Cycle();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The warm-up and 20 measured cycles fire 25 calls each: 21 * 50 / 2 = 525.
        Assert.Equal(21 * calls.Length / 2, fired);
    }
}
