/*
 * Checks in which frame and on which thread awaited waits and tweens resume. The tests step an
 * EngineHost by hand with a fixed delta, so the expected frame numbers follow from the count of
 * steps and not from wall time. The first step is frame 1, and a wait made after it counts on from
 * there. OnOtherThread supplies the foreign thread for the cancellation and refusal tests.
 */
using Engine.Tasks;
using Engine.Tweening;

namespace Engine.Tests.Tasks;

public class MainLoopTests
{
    private const float Dt = 0.1f;

    private sealed class Starter : Component
    {
        public readonly List<string> log = new();

        protected override void Start() => Flow().Forget();

        private async Task Flow()
        {
            log.Add($"start {Time.frameCount}");
            await EngineTask.Delay(0.2f);
            log.Add($"delay {Time.frameCount}");
            float v = 0f;
            await Tween.To(() => v, x => v = x, 1f, 0.2f).AsTask();
            log.Add($"tween {Time.frameCount}");
            await EngineTask.WaitForEndOfFrame();
            log.Add($"end {Time.frameCount}");
        }
    }

    [Fact]
    public void A_flow_started_inside_a_frame_resumes_in_the_phase_of_each_wait()
    {
        using var host = new EngineHost();
        host.Step(Dt);
        // One step has run, so Start falls in frame 2. At 0.1 s a frame the 0.2 s delay ends in
        // frame 4 and the 0.2 s tween in frame 6; the last wait ends within that same frame.
        var starter = new GameObject("s").AddComponent<Starter>();
        host.RunFrames(6, Dt);
        Assert.Equal(new[] { "start 2", "delay 4", "tween 6", "end 6" }, starter.log);
    }

    private static async Task DelayThenLog(List<string> log)
    {
        await EngineTask.Delay(0.2f);
        log.Add($"resumed {Time.frameCount} on {Environment.CurrentManagedThreadId}");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_wait_made_between_frames_resumes_on_the_loop_in_its_frame(bool noContext)
    {
        using var host = new EngineHost();
        host.Step(Dt);
        var log = new List<string>();
        // a headless driver calls game code between steps, with no context current or its own (the test runner's)
        var runner = SynchronizationContext.Current;
        // With null the await finds no context to capture. Either way the 0.2 s wait made after
        // frame 1 must end two steps later, in frame 3.
        if (noContext) SynchronizationContext.SetSynchronizationContext(null);
        try
        {
            DelayThenLog(log).Forget();
            host.RunFrames(2, Dt);
        }
        finally { SynchronizationContext.SetSynchronizationContext(runner); }
        Assert.Equal(new[] { $"resumed 3 on {Environment.CurrentManagedThreadId}" }, log);
    }

    private static void OnOtherThread(Action action)
    {
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            // An exception escaping a raw thread would end the process, so it is kept and rethrown
            // on the caller's thread as an inner exception.
            try { action(); }
            catch (Exception e) { failure = e; }
        });
        thread.Start();
        thread.Join();
        if (failure is not null) throw new InvalidOperationException("the other thread failed", failure);
    }

    [Fact]
    public void A_token_cancelled_on_another_thread_still_resumes_on_the_main_loop()
    {
        using var host = new EngineHost();
        host.Step(Dt);
        using var cts = new CancellationTokenSource();
        int mainThread = Environment.CurrentManagedThreadId;
        int resumedOn = -1;
        float v = 0f;
        var tween = Tween.To(() => v, x => v = x, 1f, 10f);
        int tweenResumedOn = -1;
        EngineTask.RunOnMainLoop(async () =>
        {
            try { await EngineTask.Delay(10f, cts.Token); }
            catch (OperationCanceledException) { resumedOn = Environment.CurrentManagedThreadId; }
        });
        EngineTask.RunOnMainLoop(async () =>
        {
            try { await tween.AsTask(cts.Token); }
            catch (OperationCanceledException) { tweenResumedOn = Environment.CurrentManagedThreadId; }
        });

        // OnOtherThread joins its thread, so a resumption made inside Cancel would already show in
        // resumedOn. Both waits last 10 s, so the single step below can end them only through the
        // token.
        OnOtherThread(cts.Cancel);
        Assert.Equal(-1, resumedOn);
        Assert.True(tween.isActive); // the kill waits for the loop
        host.Step(Dt);

        Assert.Equal(mainThread, resumedOn);
        Assert.Equal(mainThread, tweenResumedOn);
        Assert.False(tween.isActive);
    }

    [Fact]
    public void Waits_and_tweens_made_off_the_main_thread_are_refused()
    {
        using var host = new EngineHost();
        float v = 0f;
        // the systems exist and the loop has run once, as in a game
        EngineTask.NextFrame();
        Tween.To(() => v, x => v = x, 1f, 1f);
        host.Step(Dt);

        // The wrapper thrown by OnOtherThread is an InvalidOperationException for any failure, so
        // only the inner exception proves the refusal.
        var waitError = Record.Exception(() => OnOtherThread(() => EngineTask.DelayFrame(1)));
        var tweenError = Record.Exception(() => OnOtherThread(() => Tween.To(() => v, x => v = x, 1f, 1f)));
        Assert.IsType<InvalidOperationException>(waitError?.InnerException);
        Assert.IsType<InvalidOperationException>(tweenError?.InnerException);
    }
}
