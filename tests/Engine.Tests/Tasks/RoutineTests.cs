/*
 * Checks how routines started on a component run, wait, stop and fail, both as stepwise
 * enumerators and as async delegates taking a cancellation token. Small enumerators write frame
 * numbers or messages into a list, and the tests step an EngineHost by a fixed delta and compare
 * that list. A routine started before any step runs its first part in frame 0, inside
 * StartRoutine, and the steps after it are frames 1, 2 and so on. Stopping or destroying is
 * checked through the finally block of an endless enumerator and through the token of an async
 * routine.
 */
using System.Collections;
using Engine.Tasks;

namespace Engine.Tests.Tasks;

public class RoutineTests
{
    private const float Dt = 0.1f;

    private sealed class Host : Component { }

    /// <summary>
    /// Adds one entry per step but needs one more resumption to leave the loop: with 3 steps it
    /// logs in frames 0, 1 and 2 and ends in frame 3.
    /// </summary>
    private static IEnumerator Counter(List<int> log, int steps)
    {
        for (int i = 0; i < steps; i++)
        {
            log.Add(Time.frameCount);
            yield return null;
        }
    }

    [Fact]
    public void A_stepwise_routine_runs_its_first_step_at_once_then_once_a_frame()
    {
        using var host = new EngineHost();
        var c = new GameObject("a").AddComponent<Host>();
        var log = new List<int>();

        var r = c.StartRoutine(Counter(log, 3));

        Assert.Equal(new[] { 0 }, log);
        host.RunFrames(3, Dt);
        Assert.Equal(new[] { 0, 1, 2 }, log);
        Assert.False(r.IsRunning);
        Assert.True(r.Completion.IsCompletedSuccessfully);
    }

    private static IEnumerator Waits(List<string> log)
    {
        yield return new WaitForSeconds(0.5f);
        log.Add($"game {Time.frameCount}");
        yield return new WaitForSecondsRealtime(0.3f);
        log.Add($"real {Time.frameCount}");
        yield return new WaitForEndOfFrame();
        log.Add($"end {Time.frameCount}");
        // Yielding an enumerator runs it as a nested routine, and this one goes on in the frame
        // where the inner one ends. Inner starts at the end of frame 8 and resumes in frame 9, so
        // both of the last entries carry 9.
        yield return Inner(log);
        log.Add($"after inner {Time.frameCount}");
    }

    private static IEnumerator Inner(List<string> log)
    {
        yield return null;
        log.Add($"inner {Time.frameCount}");
    }

    [Fact]
    public void Stepwise_routines_honour_the_waits_they_yield()
    {
        using var host = new EngineHost();
        var c = new GameObject("a").AddComponent<Host>();
        var log = new List<string>();
        c.StartRoutine(Waits(log));

        // At 0.1 s a frame, 0.5 s of game time ends in frame 5 and 0.3 s of real time three frames
        // later, in frame 8.
        host.RunFrames(12, Dt);

        Assert.Equal(new[] { "game 5", "real 8", "end 8", "inner 9", "after inner 9" }, log);
    }

    [Fact]
    public void Game_time_waits_of_a_routine_stop_with_the_game_clock()
    {
        using var host = new EngineHost();
        var c = new GameObject("a").AddComponent<Host>();
        var log = new List<string>();
        host.Clock.timeScale = 0f;
        c.StartRoutine(Waits(log));
        // Twenty frames make 2 s of unscaled time, four times the first wait of 0.5 s, so an empty
        // log shows that the wait follows the scaled clock.
        host.RunFrames(20, Dt);
        Assert.Empty(log);
    }

    /// <summary>
    /// Never ends by itself, so the log entry appears only when the enumerator is disposed while
    /// suspended inside the try. It must have run its first step for that: disposing an iterator
    /// that has not started skips the finally block.
    /// </summary>
    private static IEnumerator Guarded(List<string> log)
    {
        try
        {
            while (true) yield return null;
        }
        finally { log.Add("cleaned up"); }
    }

    [Fact]
    public void Routines_stop_one_by_one_or_all_and_run_their_finally_blocks()
    {
        using var host = new EngineHost();
        var c = new GameObject("a").AddComponent<Host>();
        var log = new List<string>();
        var first = c.StartRoutine(Guarded(log));
        var second = c.StartRoutine(Guarded(log));
        var third = c.StartRoutine(async ct => await EngineTask.Delay(100f, ct));
        host.Step(Dt);

        // Stopping a stepwise routine takes effect within the call: its finally block has run
        // before any further step, and the second routine goes on.
        c.StopRoutine(first);
        Assert.False(first.IsRunning);
        Assert.True(second.IsRunning);
        Assert.Equal(new[] { "cleaned up" }, log);

        c.StopAllRoutines();
        // The async routine ends through its cancelled token, so a step is given for that to come
        // through before the checks.
        host.Step(Dt);
        Assert.False(second.IsRunning);
        Assert.False(third.IsRunning);
        Assert.Equal(2, log.Count);
        Assert.Equal(0, TaskSystem.For(host).RoutineCount);
        // Cancellation is a normal end for a routine and must not be logged as an exception.
        Assert.DoesNotContain(host.Log.Entries, e => e.type == LogType.Exception);
    }

    [Fact]
    public void Stopping_a_routine_of_another_component_is_refused()
    {
        using var host = new EngineHost();
        var a = new GameObject("a").AddComponent<Host>();
        var b = new GameObject("b").AddComponent<Host>();
        // The routine belongs to the component that started it; a refused stop must leave it
        // running.
        var r = a.StartRoutine(Guarded(new List<string>()));
        Assert.Throws<ArgumentException>(() => b.StopRoutine(r));
        Assert.True(r.IsRunning);
    }

    [Fact]
    public void Routines_end_when_their_component_is_destroyed()
    {
        using var host = new EngineHost();
        var c = new GameObject("a").AddComponent<Host>();
        var log = new List<string>();
        var stepwise = c.StartRoutine(Guarded(log));
        bool resumed = false;
        var async = c.StartRoutine(async ct =>
        {
            // The cancelled wait throws here, so the assignment below is skipped and resumed stays
            // false.
            await EngineTask.Delay(100f, ct);
            resumed = true;
        });
        host.Step(Dt);

        EngineObject.Destroy(c.gameObject);
        host.Step(Dt);
        host.Step(Dt);

        Assert.False(stepwise.IsRunning);
        Assert.False(async.IsRunning);
        Assert.False(resumed);
        Assert.Equal(new[] { "cleaned up" }, log);
        // A destroyed component accepts no new routines.
        Assert.Throws<InvalidOperationException>(() => c.StartRoutine(Guarded(log)));
    }

    [Fact]
    public void Disabling_the_component_does_not_stop_its_routines()
    {
        using var host = new EngineHost();
        var c = new GameObject("a").AddComponent<Host>();
        var log = new List<int>();
        var r = c.StartRoutine(Counter(log, 5));
        c.enabled = false;
        host.RunFrames(2, Dt);
        Assert.True(r.IsRunning);
        // Entries from frames 0, 1 and 2; five steps are asked for, so the routine is still under
        // way.
        Assert.Equal(3, log.Count);
    }

    private static IEnumerator Failing()
    {
        // Yielding first moves the failure into a frame of the loop, out of the StartRoutine call.
        yield return null;
        throw new InvalidOperationException("routine broke");
    }

    [Fact]
    public void A_failing_routine_is_logged_and_ends_without_disturbing_others()
    {
        using var host = new EngineHost();
        var c = new GameObject("a").AddComponent<Host>();
        var log = new List<int>();
        var failing = c.StartRoutine(Failing());
        var asyncFailing = c.StartRoutine(async _ =>
        {
            await EngineTask.NextFrame(CancellationToken.None);
            throw new InvalidOperationException("async routine broke");
        });
        // Started after the two failing routines, so its entries for frames 0 to 3 show that their
        // exceptions do not cut short the update of later ones.
        var healthy = c.StartRoutine(Counter(log, 4));

        host.RunFrames(3, Dt);

        Assert.False(failing.IsRunning);
        Assert.False(asyncFailing.IsRunning);
        // The failure goes to the log and not into Completion, so code awaiting the routine sees a
        // plain end.
        Assert.True(failing.Completion.IsCompletedSuccessfully);
        Assert.Equal(4, log.Count);
        Assert.Contains("routine broke", host.Log.Entries.First(e => e.type == LogType.Exception).message);
        Assert.True(host.Log.Contains("async routine broke"));
    }

    private static IEnumerator WaitsFor(Routine other, Task task, List<string> log)
    {
        yield return other;
        log.Add($"other done {Time.frameCount}");
        yield return task;
        log.Add($"task done {Time.frameCount}");
        // Resumes in the first frame where the condition is true, here 6; WaitWhile below is the
        // reverse and resumes once its condition is false, in frame 8.
        yield return new WaitUntil(() => Time.frameCount >= 6);
        log.Add($"until {Time.frameCount}");
        yield return new WaitWhile(() => Time.frameCount < 8);
        log.Add($"while {Time.frameCount}");
    }

    [Fact]
    public void A_routine_can_wait_for_another_routine_a_task_and_conditions()
    {
        using var host = new EngineHost();
        var c = new GameObject("a").AddComponent<Host>();
        var log = new List<string>();
        var other = c.StartRoutine(Counter(new List<int>(), 2));
        // The task counts its four frames from here, in frame 0, not from when the routine begins
        // to wait for it. The wait starts in frame 2, once the other routine ends, and is over in
        // frame 4.
        var task = EngineTask.DelayFrame(4);
        c.StartRoutine(WaitsFor(other, task, log));

        host.RunFrames(9, Dt);

        Assert.Equal(new[] { "other done 2", "task done 4", "until 6", "while 8" }, log);
    }

    [Fact]
    public void An_async_routine_started_outside_a_frame_continues_inside_step()
    {
        using var host = new EngineHost();
        var c = new GameObject("a").AddComponent<Host>();
        var frames = new List<int>();
        var r = c.StartRoutine(async ct =>
        {
            for (int i = 0; i < 3; i++)
            {
                // The first wait is made in frame 0, outside any step, and resumes in frame 1; the
                // third resumes in frame 3 and the routine ends there.
                await EngineTask.NextFrame(ct);
                frames.Add(Time.frameCount);
            }
        });

        host.RunFrames(4, Dt);

        Assert.Equal(new[] { 1, 2, 3 }, frames);
        Assert.False(r.IsRunning);
    }
}
