/*
 * Covers the awaitable waits of EngineTask: delays by time and by frames, conditions,
 * combinations, cancellation, owners and Forget. A host is stepped by hand on the test's own
 * thread, and waits finish only as frames pass, so tests count frames and do not wait for real
 * time. Track records the frame a flow ended in, and Done reads a result that must be there
 * already. The last tests measure allocations, with all setup done before the counter is read.
 */
using Engine.Tasks;

namespace Engine.Tests.Tasks;

/// <summary>
/// xUnit does not run test classes of the same collection in parallel with each other.
/// </summary>
[Collection(ProcessWide.Name)]
public class EngineTaskTests
{
    private const float Dt = 0.1f;

    /// <summary>Makes a wait without awaiting it (the call itself is what is tested).</summary>
    private static void Start(Func<Task> make) => make();

    /// <summary>The result of a task that must have finished already (frames are stepped, never waited for).</summary>
    private static T Done<T>(Task<T> task)
    {
        // Checked before Result is read, because Result on an unfinished task would block the very
        // thread that has to step the frames.
        Assert.True(task.IsCompletedSuccessfully, $"the task is {task.Status}");
        return task.Result;
    }

    /// <summary>Starts a flow on the host's loop and records the frame it finished in.</summary>
    private static (Task task, Func<int> finishedFrame) Track(Func<Task> flow)
    {
        // -1 stands for not finished. The returned function reads the captured variable afresh on
        // each call, so callers can poll it between frames.
        int frame = -1;
        var task = EngineTask.RunOnMainLoop(async () =>
        {
            await flow();
            frame = Time.frameCount;
        });
        return (task, () => frame);
    }

    [Fact]
    public void Game_time_delay_waits_while_time_is_stopped_and_a_real_time_one_does_not()
    {
        using var host = new EngineHost();
        host.Clock.timeScale = 0f;
        var game = EngineTask.Delay(1f);
        var real = EngineTask.Delay(1f, ignoreTimeScale: true);

        // Thirty frames make 3 seconds of real time but no game time, so only the delay that
        // ignores the scale can finish.
        host.RunFrames(30, Dt);

        Assert.True(real.IsCompletedSuccessfully);
        Assert.False(game.IsCompleted);
        host.Clock.timeScale = 1f;
        // Ten frames of 0.1 now supply the full second of game time; nothing was credited for the
        // time spent stopped.
        host.RunFrames(10, Dt);
        Assert.True(game.IsCompletedSuccessfully);
    }

    /// <summary>
    /// The frame count is the duration divided by the frame length, such as 0.5 / 0.02 = 25. A
    /// delay of zero still takes one frame.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.1f, 10)]
    [InlineData(1f, 1f / 60f, 60)]
    [InlineData(0.5f, 0.02f, 25)]
    [InlineData(0f, 0.1f, 1)]
    public void A_delay_is_measured_from_the_frame_it_was_made_in(float seconds, float dt, int expectedFrames)
    {
        using var host = new EngineHost();
        // Moves the clock off zero first. A delay wrongly measured from time zero would end early,
        // for example after 7 frames and not 10 in the first case.
        host.RunFrames(3, dt);
        int start = host.Clock.frameCount;
        var (_, finished) = Track(() => EngineTask.Delay(seconds));

        host.RunUntil(() => finished() >= 0, 1000, dt);

        Assert.Equal(start + expectedFrames, finished());
    }

    [Fact]
    public void Game_time_follows_the_scale_and_the_clipped_frame_length()
    {
        using var host = new EngineHost();
        host.Clock.timeScale = 2f;
        var (_, finished) = Track(() => EngineTask.Delay(1f));
        host.RunUntil(() => finished() >= 0, 100, Dt);
        // At scale 2 each frame adds 0.2 seconds of game time, so one second takes 5 frames. The
        // host is new, so its frame number equals the frames run.
        Assert.Equal(5, finished());
    }

    [Fact]
    public void Destroying_the_owner_ends_an_owner_bound_delay_early_with_true()
    {
        using var host = new EngineHost();
        var owner = new GameObject("owner");
        var other = new GameObject("other");
        var cut = EngineTask.Delay(5f, owner);
        var ranOut = EngineTask.Delay(0.5f, other);

        host.RunFrames(2, Dt);
        EngineObject.Destroy(owner);
        host.Step(Dt); // destroyed at the end of this frame
        // The owner still counts as alive while this frame runs its waits, so the cut only shows
        // in the next one.
        Assert.False(cut.IsCompleted);
        host.Step(Dt);

        Assert.True(cut.IsCompletedSuccessfully);
        Assert.True(Done(cut));
        host.RunFrames(5, Dt);
        Assert.True(ranOut.IsCompletedSuccessfully);
        // False means the time ran out with the owner alive. True is kept for a wait cut short, so
        // callers can tell the two apart.
        Assert.False(Done(ranOut));
    }

    [Fact]
    public void Owner_bound_waits_of_a_destroyed_owner_end_before_any_update_of_the_next_frame()
    {
        using var host = new EngineHost();
        var probe = new GameObject("probe").AddComponent<UpdateProbe>();
        var owner = new GameObject("owner").AddComponent<UpdateProbe>();
        var order = new List<string>();
        probe.onUpdate = () => order.Add("update");
        EngineTask.RunOnMainLoop(async () =>
        {
            bool cancelled = await EngineTask.DelayFrame(100, owner);
            order.Add(cancelled ? "cut short" : "ran out");
        });
        host.Step(Dt);
        // Drops the update recorded by the first step, so the list holds the next frame only.
        order.Clear();
        // Takes effect at once, between two frames, so the very next frame must already notice it.
        EngineObject.DestroyImmediate(owner.gameObject);

        host.Step(Dt);

        // The flow resumes before the probe's Update, so its code has seen the cancellation before
        // components run in that frame.
        Assert.Equal(new[] { "cut short", "update" }, order);
    }

    [Fact]
    public void An_owner_already_destroyed_cuts_the_wait_short_at_once()
    {
        using var host = new EngineHost();
        var owner = new GameObject("owner");
        EngineObject.DestroyImmediate(owner);

        // No frame is stepped here: Done requires each wait to be complete on return, with true
        // for cut short.
        Assert.True(Done(EngineTask.Delay(1f, owner)));
        Assert.True(Done(EngineTask.DelayFrame(3, owner)));
        Assert.True(Done(EngineTask.WaitUntil(() => false, owner)));
    }

    [Fact]
    public void A_cancelled_token_throws_into_the_awaiting_code()
    {
        using var host = new EngineHost();
        using var cts = new CancellationTokenSource();
        Exception? caught = null;
        // Tells a wait that threw from one that simply returned early after the cancellation.
        bool resumed = false;
        EngineTask.RunOnMainLoop(async () =>
        {
            try
            {
                await EngineTask.Delay(10f, cts.Token);
                resumed = true;
            }
            catch (Exception e) { caught = e; }
        });
        host.RunFrames(3, Dt);
        cts.Cancel();
        host.Step(Dt);

        Assert.False(resumed);
        // Awaiting a cancelled task usually throws TaskCanceledException, a subclass, so the check
        // accepts derived types.
        Assert.IsAssignableFrom<OperationCanceledException>(caught);
        // The cancelled delay must also leave the pending list, or it would be checked for the
        // rest of its 10 seconds.
        Assert.Equal(0, TaskSystem.For(host).PendingCount);
    }

    [Fact]
    public void Waits_on_an_already_cancelled_token_end_cancelled_at_once()
    {
        using var host = new EngineHost();
        var token = new CancellationToken(canceled: true);
        Task[] waits =
        {
            EngineTask.Delay(1f, token), EngineTask.DelayFrame(2, token), EngineTask.NextFrame(token),
            EngineTask.WaitForEndOfFrame(token), EngineTask.WaitUntil(() => false, token), EngineTask.WaitWhile(() => true, token),
        };
        // Checked without stepping a frame. The calls return cancelled tasks and do not throw
        // themselves.
        Assert.All(waits, t => Assert.True(t.IsCanceled));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(7)]
    public void A_frame_delay_resumes_on_the_nth_frame(int frames)
    {
        using var host = new EngineHost();
        host.RunFrames(2, Dt);
        int start = host.Clock.frameCount;
        var (_, finished) = Track(() => EngineTask.DelayFrame(frames));

        // Steps all frames but the last and sees no result after each. For 3 frames that is two
        // steps with -1, then the third ends the wait; for 1 the loop is skipped.
        for (int i = 1; i < frames; i++)
        {
            host.Step(Dt);
            Assert.Equal(-1, finished());
        }
        host.Step(Dt);
        Assert.Equal(start + frames, finished());
    }

    [Fact]
    public void A_frame_delay_of_zero_is_done_at_once_and_next_frame_waits_one()
    {
        using var host = new EngineHost();
        // Zero frames complete within the call, unlike a time delay of zero, which takes one
        // frame.
        Assert.True(EngineTask.DelayFrame(0).IsCompletedSuccessfully);
        var next = EngineTask.NextFrame();
        Assert.False(next.IsCompleted);
        host.Step(Dt);
        Assert.True(next.IsCompletedSuccessfully);
    }

    [Fact]
    public void Continuations_run_in_the_update_phase_after_components_and_end_of_frame_after_late_update()
    {
        using var host = new EngineHost();
        var probe = new GameObject("probe").AddComponent<UpdateProbe>();
        var order = new List<string>();
        probe.onUpdate = () => order.Add("update");
        probe.onLateUpdate = () => order.Add("late");
        int thread = Environment.CurrentManagedThreadId;
        // Combined with &= below, so one resumption on a wrong thread keeps it false to the end.
        bool onMainThread = true;
        EngineTask.RunOnMainLoop(async () =>
        {
            await EngineTask.NextFrame();
            order.Add("next frame");
            onMainThread &= Environment.CurrentManagedThreadId == thread;
            await EngineTask.WaitForEndOfFrame();
            order.Add("end of frame");
            onMainThread &= Environment.CurrentManagedThreadId == thread;
        });
        // The flow has run up to its first await by now and must not have recorded anything yet.
        Assert.Empty(order);

        host.Step(Dt);

        // One step is enough for both waits: the end-of-frame wait is made during the update
        // phase, so the end of that same frame completes it.
        Assert.Equal(new[] { "update", "next frame", "late", "end of frame" }, order);
        Assert.True(onMainThread);
    }

    [Fact]
    public void Wait_until_and_wait_while_resume_in_the_frame_the_condition_turns()
    {
        using var host = new EngineHost();
        int counter = 0;
        var probe = new GameObject("probe").AddComponent<UpdateProbe>();
        // The counter rises in Update, before the conditions are checked, so after the third frame
        // it is 3 and the wait ends in that frame.
        probe.onUpdate = () => counter++;
        var until = EngineTask.WaitUntil(() => counter >= 3);
        var whileWait = EngineTask.WaitWhile(() => counter < 5);

        host.RunFrames(2, Dt);
        Assert.False(until.IsCompleted);
        host.Step(Dt);
        Assert.True(until.IsCompletedSuccessfully);
        Assert.False(whileWait.IsCompleted);
        host.RunFrames(2, Dt);
        Assert.True(whileWait.IsCompletedSuccessfully);
        // A condition that already holds needs no frame.
        Assert.True(EngineTask.WaitUntil(() => true).IsCompletedSuccessfully);
    }

    [Fact]
    public void A_throwing_predicate_fails_its_wait_and_leaves_others_running()
    {
        using var host = new EngineHost();
        int frames = 0;
        // The first evaluation gives false and the second throws, so the failure hits a wait that
        // is already pending.
        var failing = EngineTask.WaitUntil(() => ++frames > 1 ? throw new InvalidOperationException("broken") : false);
        var other = EngineTask.DelayFrame(3);

        host.RunFrames(3, Dt);

        Assert.True(failing.IsFaulted);
        Assert.IsType<InvalidOperationException>(failing.Exception!.InnerException);
        // The exception stays in the task of its own wait, and the loop goes on to serve the
        // others.
        Assert.True(other.IsCompletedSuccessfully);
    }

    [Fact]
    public void When_all_and_when_any_combine_waits()
    {
        using var host = new EngineHost();
        var all = EngineTask.WhenAll(EngineTask.DelayFrame(1), EngineTask.DelayFrame(3));
        var any = EngineTask.WhenAny(EngineTask.DelayFrame(4), EngineTask.DelayFrame(2));

        host.RunFrames(2, Dt);
        Assert.False(all.IsCompleted);
        // The result is the index of the wait that ended first: the second argument needs 2 frames
        // against 4, so it is 1.
        Assert.Equal(1, Done(any));
        host.Step(Dt);
        Assert.True(all.IsCompletedSuccessfully);
    }

    [Fact]
    public void When_any_raises_the_failure_of_the_first_to_end()
    {
        using var host = new EngineHost();
        using var cts = new CancellationTokenSource();
        var any = EngineTask.WhenAny(EngineTask.Delay(1f, cts.Token), EngineTask.DelayFrame(50));
        cts.Cancel();
        host.Step(Dt);
        // The first wait to end is the cancelled one, so the combined task is cancelled too and
        // does not return index 0.
        Assert.True(any.IsCanceled);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void Bad_durations_are_refused(float seconds)
    {
        using var host = new EngineHost();
        // The exception comes out of the call itself and is not stored in the returned task, so
        // even a caller that never awaits sees it.
        Assert.Throws<ArgumentOutOfRangeException>(() => Start(() => EngineTask.Delay(seconds)));
        Assert.Throws<ArgumentOutOfRangeException>(() => Start(() => EngineTask.DelayFrame(-1)));
    }

    [Fact]
    public void Forget_logs_a_failure_when_it_happens_and_not_a_cancellation()
    {
        using var host = new EngineHost();
        using var cts = new CancellationTokenSource();
        EngineTask.RunOnMainLoop(async () =>
        {
            await EngineTask.NextFrame();
            throw new InvalidOperationException("lost flow");
        }).Forget();
        EngineTask.RunOnMainLoop(async () => await EngineTask.Delay(5f, cts.Token)).Forget();
        // Forget logs nothing when it is called; the entry appears only once the flow has failed
        // in the next frame.
        Assert.False(host.Log.Contains("lost flow"));

        host.Step(Dt);
        cts.Cancel();
        host.Step(Dt);

        var errors = host.Log.Entries.Where(e => e.type == LogType.Exception).ToList();
        // Both flows have ended by now, one by failure and one by cancellation, and only the
        // failure is logged.
        Assert.Single(errors);
        Assert.Contains("lost flow", errors[0].message);
    }

    [Fact]
    public void Forgetting_flows_allocates_nothing_once_warm_and_still_logs_each_failure_once()
    {
        using var host = new EngineHost();
        // Called before measuring, so that whatever the system sets up on first use is not
        // counted.
        TaskSystem.For(host);
        var waits = new TaskCompletionSource[200];
        void Round(bool fail)
        {
            // The sources are made outside the measured stretch, which covers the Forget calls
            // alone.
            for (int i = 0; i < waits.Length; i++) waits[i] = new TaskCompletionSource();
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < waits.Length; i++) waits[i].Task.Forget();
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            for (int i = 0; i < waits.Length; i++)
            {
                // Index 7 is not a multiple of 3, so in a clean round it completes normally.
                // Multiples of 3 are cancelled, which must not be logged.
                if (fail && i == 7) waits[i].SetException(new InvalidOperationException("lost flow " + i));
                else if (i % 3 == 0) waits[i].SetCanceled();
                else waits[i].SetResult();
            }
            host.Step(Dt);
            // The failing round also fills the pool, so its allocations are not checked.
            if (!fail) Assert.Equal(0, allocated);
        }

        Round(fail: true); // warms the watchers' pool
        Round(fail: false);
        Round(fail: false);

        var errors = host.Log.Entries.Where(e => e.type == LogType.Exception).ToList();
        // Three rounds of 200 flows contain one failure, so a second entry would mean that a
        // reused watcher reported it again.
        Assert.Single(errors);
        Assert.Contains("lost flow 7", errors[0].message);
    }

    [Fact]
    public void Checking_ten_thousand_pending_delays_allocates_nothing()
    {
        using var host = new EngineHost();
        var system = TaskSystem.For(host);
        using var cts = new CancellationTokenSource();
        var owner = new GameObject("owner");
        for (int i = 0; i < 10_000; i++)
        {
            // Mixes the kinds of wait: even ones carry a token, with every other one of them
            // ignoring the time scale, and odd ones are bound to an owner. At 1000 seconds and
            // more, none can end during the test.
            if (i % 2 == 0) EngineTask.Delay(1000f + i, ignoreTimeScale: i % 4 == 0, cts.Token);
            else EngineTask.Delay(1000f + i, owner);
        }
        // A few ordinary frames come first, so that one-time costs fall outside the measurement.
        host.RunFrames(5, Dt);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            // The phases are run directly on the task system, so allocations by the rest of a
            // frame do not enter the count.
            system.Run(FramePhase.Input);
            system.Run(FramePhase.Update);
            system.Run(FramePhase.EndOfFrame);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // All waits are still pending, which shows that the measured passes had the full list to
        // check.
        Assert.Equal(10_000, system.PendingCount);
    }
}

/// <summary>
/// Passes the frame callbacks on to delegates, so a test can record when components run relative to
/// resumed waits. A delegate left null does nothing, which lets the same component also serve as a
/// plain owner.
/// </summary>
internal sealed class UpdateProbe : Component
{
    public Action? onUpdate;
    public Action? onLateUpdate;

    protected override void Update() => onUpdate?.Invoke();
    protected override void LateUpdate() => onLateUpdate?.Invoke();
}
