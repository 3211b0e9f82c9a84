/*
 * Compares callback timers with awaited waits by letting both append to one list while a host is
 * stepped by hand. Each test creates its own EngineHost, starts timers through EngineTask, and
 * then advances frames of 0.1 seconds, so the firing order and frame numbers are exact. The timers
 * come from a pool, so the tests also check that reuse carries nothing over and that reserved
 * timers start without allocating.
 */
using Engine.Tasks;

namespace Engine.Tests.Tasks;

/// <summary>The pooled callback timers: they must fire exactly where the awaited waits they replace would resume.</summary>
public class CallbackTimerTests
{
    private const float Dt = 0.1f;

    [Fact]
    public void Timers_and_awaited_delays_made_in_turn_fire_in_that_turn_with_their_state()
    {
        using var host = new EngineHost();
        var order = new List<string>();
        Action<int> timer = n => order.Add("timer " + n);
        EngineTask.RunOnMainLoop(async () => { await EngineTask.Delay(0.3f); order.Add("await a"); });
        EngineTask.After(0.3f, false, timer, 1);
        EngineTask.RunOnMainLoop(async () => { await EngineTask.Delay(0.3f); order.Add("await b"); });
        EngineTask.After(0.1f, false, timer, 2);
        // Stopping game time after some timers are made holds back all but timer 3, which ignores
        // the time scale and is due after 0.2 seconds.
        host.Clock.timeScale = 0f;
        EngineTask.After(0.2f, true, timer, 3);

        host.RunFrames(3, Dt);
        Assert.Equal(["timer 3"], order);
        host.Clock.timeScale = 1f;
        host.RunFrames(3, Dt);

        // Once time runs again, timer 2 is due after one frame. The other three are all due after
        // 0.3 seconds and fire in the order they were made, awaited or not.
        Assert.Equal(["timer 3", "timer 2", "await a", "timer 1", "await b"], order);
        Assert.Equal(0, TaskSystem.For(host).PendingCount);
    }

    [Fact]
    public void End_of_frame_timers_fire_after_late_update_in_turn_with_awaited_end_of_frame_waits()
    {
        using var host = new EngineHost();
        var order = new List<string>();
        Action<int> timer = n => order.Add($"timer {n} at {Time.frameCount}");
        EngineTask.RunOnMainLoop(async () => { await EngineTask.WaitForEndOfFrame(); order.Add($"await at {Time.frameCount}"); });
        EngineTask.AtEndOfFrame(timer, 1);
        EngineTask.AtEndOfFrame(n =>
        {
            timer(n);
            EngineTask.AtEndOfFrame(timer, 3); // made during the end of a frame: the next one's
        }, 2);

        host.Step(Dt);
        // Read between the two steps, so it is the number of the frame in which the first three
        // entries were added.
        int first = host.Clock.frameCount;
        host.Step(Dt);

        // Timer 3 lands one frame later: a timer added while the end-of-frame timers are running
        // is not picked up by that same pass.
        Assert.Equal([$"await at {first}", $"timer 1 at {first}", $"timer 2 at {first}", $"timer 3 at {first + 1}"], order);
    }

    [Fact]
    public void A_destroyed_owner_silences_its_timer_a_failing_callback_is_logged_and_reused_timers_start_clean()
    {
        using var host = new EngineHost();
        var calls = new List<int>();
        Action<int> record = calls.Add;
        var owner = new GameObject("owner");
        var gone = new GameObject("gone");
        // The owner is still alive here and is destroyed after one frame, well before the 0.5
        // seconds are up.
        EngineTask.After(0.5f, owner, false, record, 1);
        EngineTask.After(0.1f, false, _ => throw new InvalidOperationException("timer failed"));
        EngineObject.Destroy(gone);
        // Destroy takes effect at the end of a frame, so this step makes sure the object is really
        // gone before a timer is bound to it.
        host.Step(Dt);
        EngineTask.After(0.1f, gone, false, record, 2); // already destroyed: never called
        EngineObject.Destroy(owner);
        // Ten frames are one second, past the due time of each timer, so an empty list means
        // silenced and not merely late.
        host.RunFrames(10, Dt);

        Assert.Empty(calls);
        Assert.Contains(host.Log.Entries, e => e.type == LogType.Exception && e.message.Contains("timer failed"));

        // the pool hands the same timers out again: no owner, failure or state left over
        EngineTask.After(0.1f, false, record, 3);
        EngineTask.After(0.2f, false, record, 4);
        host.RunFrames(3, Dt);
        Assert.Equal([3, 4], calls);
        Assert.Equal(0, TaskSystem.For(host).PendingCount);
    }

    [Fact]
    public void An_owner_bound_frame_timer_fires_where_an_owner_bound_frame_wait_resumes_and_not_once_the_owner_is_gone()
    {
        using var host = new EngineHost();
        var order = new List<string>();
        var owner = new GameObject("owner");
        var gone = new GameObject("gone");
        Action<int> timer = n => order.Add($"timer {n} at {Time.frameCount}");
        // The awaited wait returns true when its owner's destruction cut it short, so False in the
        // expected text means it ran its full two frames.
        EngineTask.RunOnMainLoop(async () => { bool cut = await EngineTask.DelayFrame(2, owner); order.Add($"await {cut} at {Time.frameCount}"); });
        EngineTask.AfterFrames(2, owner, timer, 1);
        EngineTask.AfterFrames(2, gone, timer, 2);
        // A delay of zero frames fires with the frame number it was made in, so timer 3 comes
        // first although it was made last.
        EngineTask.AfterFrames(0, owner, timer, 3);
        int start = host.Clock.frameCount;
        EngineObject.Destroy(gone);

        host.RunFrames(3, Dt);

        Assert.Equal([$"timer 3 at {start}", $"await False at {start + 2}", $"timer 1 at {start + 2}"], order);
    }

    [Fact]
    public void Timers_reserved_ahead_run_as_many_at_once_without_allocating()
    {
        using var host = new EngineHost();
        int calls = 0;
        // The delegate is created before measuring, since making it inside the loop would count as
        // an allocation.
        Action<int> count = _ => calls++;
        EngineTask.ReserveTimers(64);
        host.Step(Dt);

        // The counter covers this thread only, so work on other threads cannot disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 64; i++) EngineTask.After(0.05f, false, count, i);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // 0.05 seconds is less than one frame of 0.1, so a single step fires all 64.
        host.Step(Dt);

        Assert.Equal(0, allocated);
        Assert.Equal(64, calls);
    }
}
