/*
 * Tests how jobs are run in stages and how the tween-animation jobs and their animator components
 * behave. Async work is started through OnLoop and then moved on by stepping frames, so a task's
 * state can be checked at an exact point in time. Executor tests read the order from a log that
 * the recording jobs share. Animation tests build a rectangle on the main canvas, run a job made
 * from its data object and read back alpha, position and scale, sometimes with game time stopped.
 */
using System.Numerics;
using Engine;
using Engine.Tasks;
using Engine.Tweening;
using Engine.UI;
using Vantrel;
using Vantrel.TweenAnimator;

namespace Kestrova.Tests.UI;

/// <summary>The job executor's stages and the tween-animation jobs and components.</summary>
public sealed class JobTests : UiFixture
{
    /// <summary>
    /// Logs its start and end around either the given body or a wait of two frames. The wait makes
    /// jobs of one stage overlap, which the order of the log then shows. A body that fails leaves
    /// no "end" entry.
    /// </summary>
    private sealed class RecordingJob(int order, string name, List<string> log, Func<Task>? body = null) : Job(order)
    {
        public override async Task ExecuteAsync(CancellationToken cancellationToken)
        {
            log.Add("start " + name);
            if (body is not null) await body();
            else await EngineTask.DelayFrame(2, cancellationToken);
            log.Add("end " + name);
        }
    }

    [Fact]
    public void Jobs_run_stage_by_stage_in_ascending_order_each_stage_started_in_input_order()
    {
        var log = new List<string>();
        // Orders 2, 0, 2, 1 make three stages: b alone, then d, then a and c together in the order
        // they were given.
        var jobs = new IJob[] { new RecordingJob(2, "a", log), new RecordingJob(0, "b", log), new RecordingJob(2, "c", log), new RecordingJob(1, "d", log) };
        var run = OnLoop(() => new JobsExecutor().ExecuteJobsAsync(jobs, CancellationToken.None));
        Host.RunUntil(() => run.IsCompleted, 30, Frame);

        Assert.True(run.IsCompletedSuccessfully);
        // "start c" comes before "end a", so jobs of a stage run side by side, while "start d"
        // waits for "end b".
        Assert.Equal(["start b", "end b", "start d", "end d", "start a", "start c", "end a", "end c"], log);
        // An empty set is complete at once, with no frame run.
        Assert.True(OnLoop(() => new JobsExecutor().ExecuteJobsAsync([], CancellationToken.None)).IsCompletedSuccessfully);
    }

    [Fact]
    public void A_failing_stage_ends_the_run_with_its_failure_and_no_later_stage_starts()
    {
        var log = new List<string>();
        var jobs = new IJob[]
        {
            new RecordingJob(0, "fails", log, () => Task.FromException(new InvalidOperationException("broken"))),
            new RecordingJob(1, "later", log),
        };
        var run = OnLoop(() => new JobsExecutor().ExecuteJobsAsync(jobs, CancellationToken.None));
        Host.RunUntil(() => run.IsCompleted, 30, Frame);

        Assert.True(run.IsFaulted);
        // A task wraps its failure in an AggregateException, so the job's own exception is the
        // inner one.
        Assert.Equal("broken", run.Exception!.InnerException!.Message);
        Assert.DoesNotContain("start later", log);
    }

    private RectTransform MakeRect(bool withGroup = true)
    {
        var go = new GameObject("Animated", typeof(RectTransform));
        go.transform.SetParent(MainCanvas.transform, false);
        if (withGroup) go.AddComponent<CanvasGroup>();
        return (RectTransform)go.transform;
    }

    private static ShowHideMoveJobData ShowHideMove(float fadeFrom, float fadeBy) => new()
    {
        name = "ShowHide",
        fadeFrom = fadeFrom,
        fadeTween = new TweenSettings(0.3f, fadeBy, Ease.Linear),
        initialOffset = new Vector3(0f, -200f, 0f),
        moveTween = new TweenSettings(0.3f, new Vector3(0f, 50f, 0f), Ease.Linear),
    };

    /// <summary>
    /// The end alpha is the start plus the tween's value: 1 + -1 = 0, 1 + 0 = 1 and 0 + 1 = 1.
    /// </summary>
    [Theory]
    [InlineData(1f, -1f, 0f)]
    [InlineData(1f, 0f, 1f)]
    [InlineData(0f, 1f, 1f)]
    public void The_show_hide_move_fade_is_relative_to_its_start_alpha(float fadeFrom, float fadeBy, float endAlpha)
    {
        var rt = MakeRect();
        var job = ShowHideMove(fadeFrom, fadeBy).GetJob<TweenAnimationJob>(rt, 0);
        // The animation must finish on real time, as game time does not move.
        Time.timeScale = 0f;
        var run = OnLoop(() => job.ExecuteAsync(false, 0f, CancellationToken.None));
        // The offset is in place as soon as the job starts, before a frame is run, so the object
        // is not first drawn at its resting place.
        Assert.Equal(new Vector2(0f, -200f), rt.anchoredPosition);
        RunSeconds(0.4f);

        Assert.True(run.IsCompleted);
        Assert.Equal(endAlpha, rt.GetComponent<CanvasGroup>()!.alpha, 3);
        // The move ends at 50, not at -200 + 50 = -150: the initial offset shifts only the start.
        Assert.Equal(new Vector2(0f, 50f), rt.anchoredPosition);
        Assert.True(rt.gameObject.activeSelf);
    }

    [Fact]
    public void A_second_run_kills_the_first_whose_task_then_ends_at_once()
    {
        var go = MakeRect().gameObject;
        // The object stays inactive until the component's fields are filled, so that it does not
        // come alive half configured.
        go.SetActive(false);
        var animator = go.AddComponent<TweenAnimatorShowHide>();
        animator.animationRect = (RectTransform)go.transform;
        animator.tweenAnimationJobData = ShowHideMove(0f, 1f);
        animator.hideTweenAnimationJobData = ShowHideMove(1f, -1f);
        go.SetActive(true);

        var first = OnLoop(() => animator.Show(false, 0f));
        Run(3);
        Assert.False(first.IsCompleted);
        // Starting the second show completes the first task straight away, so whoever awaits it is
        // not left hanging. The second needs 0.1 s of delay and 0.3 s of tween, within the 0.5 s
        // run below.
        var second = OnLoop(() => animator.Show(false, 0.1f));
        Assert.True(first.IsCompleted);
        Assert.False(second.IsCompleted);
        RunSeconds(0.5f);
        Assert.True(second.IsCompleted);

        // An instant hide is complete without a frame, with the alpha already at its end value of
        // 1 + -1 = 0.
        var hidden = OnLoop(() => animator.Hide(true, 0f));
        Assert.True(hidden.IsCompleted);
        Assert.Equal(0f, go.GetComponent<CanvasGroup>()!.alpha);
    }

    [Fact]
    public void A_collect_of_scale_and_fade_needs_no_target_while_a_move_without_one_is_refused()
    {
        var rt = MakeRect();
        // The move has no target but is disabled, so it is passed over and the other two
        // animations run.
        var data = new CollectJobData
        {
            name = "Collect",
            animations =
            [
                new CollectJobData.Animation { isEnabled = true, animationType = CollectJobData.AnimationType.Scale, tween = new TweenSettings(0.2f, new Vector3(0.5f, 0.5f, 1f), Ease.Linear) },
                new CollectJobData.Animation { isEnabled = true, animationType = CollectJobData.AnimationType.Fade, tween = new TweenSettings(0.2f, 0.25f, Ease.Linear) },
                new CollectJobData.Animation { isEnabled = false, animationType = CollectJobData.AnimationType.Move },
            ],
        };
        var job = data.GetJob<TweenAnimationJob>(rt, 0);
        var run = OnLoop(() => job.ExecuteAsync(false, 0f, CancellationToken.None));
        RunSeconds(0.3f);
        Assert.True(run.IsCompletedSuccessfully);
        Assert.Equal(0.5f, rt.localScale.X, 3);
        Assert.Equal(0.25f, rt.GetComponent<CanvasGroup>()!.alpha, 3);

        // The job already exists, yet the change takes effect, because it reads the data object
        // when it is run.
        data.animations[2].isEnabled = true;
        // the job fails as it is started, before it hands back a task
        var e = Record.Exception(() => { _ = job.ExecuteAsync(false, 0f, CancellationToken.None); });
        Assert.IsType<InvalidOperationException>(e);
        Assert.Contains("no target", e.Message);

        var cancelled = new CancellationTokenSource();
        var target = MakeRect();
        target.anchoredPosition = new Vector2(300f, 300f);
        // Initialize supplies the target that the move lacked. Cancelling in mid-flight must end
        // the task as cancelled, not as completed.
        var flight = OnLoop(() => job.Initialize(target).ExecuteAsync(false, 0f, cancelled.Token));
        Run(2);
        cancelled.Cancel();
        Run(1);
        Assert.True(flight.IsCanceled);

        // The overload without the instant flag and delay throws from the call itself, so there is
        // no task to await.
        Assert.IsType<NotImplementedException>(Record.Exception(() => { _ = job.ExecuteAsync(CancellationToken.None); }));
    }

    [Fact]
    public void A_looping_shake_starts_after_its_delay_then_repeats_on_game_time_until_disabled()
    {
        var go = MakeRect().gameObject;
        go.SetActive(false);
        var shake = go.AddComponent<TweenAnimatorShake>();
        shake.animationRect = (RectTransform)go.transform;
        shake.tweenAnimationJobData = new ScaleMoveShakeJobData
        {
            name = "Shake",
            scaleTween = new TweenSettings(0.1f, new Vector3(0.9f, 0.9f, 1f), Ease.Linear),
            moveTween = new TweenSettings(0.1f, new Vector3(0f, 20f, 0f), Ease.Linear),
        };
        shake.playOnStart = true;
        shake.isLooped = true;
        go.SetActive(true);

        // a shake shows as the object's tweens coming alive
        bool was = false;
        // Steps one frame at a time and counts the moments when tweening begins. The last state
        // lives outside the function, so a shake that spans two calls is counted once.
        int Shakes(float seconds)
        {
            int n = 0;
            for (int i = 0; i < (int)MathF.Round(seconds / Frame); i++)
            {
                Run(1);
                bool now = Tween.IsTweening(go.transform);
                if (now && !was) n++;
                was = now;
            }
            return n;
        }

        // No shake in 0.95 s and one in the next 0.1 s put the first at about one second; two more
        // in the following 2 s give a spacing of roughly a second.
        Assert.Equal(0, Shakes(0.95f));
        Assert.Equal(1, Shakes(0.1f));
        Assert.Equal(2, Shakes(2.0f));
        Time.timeScale = 0f;
        // Stopped game time holds the loop back; once it runs again, the next shake comes within a
        // second, with no burst to catch up.
        Assert.Equal(0, Shakes(3f));
        Time.timeScale = 1f;
        Assert.Equal(1, Shakes(1f));

        // Disabling the component ends the loop, though the object itself stays active.
        shake.enabled = false;
        Assert.Equal(0, Shakes(3f));
    }
}
