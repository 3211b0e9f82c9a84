/*
 * Checks how a Sequence lays tweens, gaps and callbacks on one timeline and plays them. Tests
 * build the sequence first, then step an EngineHost in 0.1 s frames and compare values, event
 * order and frame numbers with the layout worked out by hand. A sequence is open for building
 * until it starts to play; from then on its clock, time scale, loops and ease govern the tweens
 * inside it. The later tests cover killing, completing and the calls a sequence refuses.
 */
using System.Numerics;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class SequenceTests
{
    private const float Dt = 0.1f;

    /// <summary>
    /// A linear ease makes the value equal to the fraction of the duration played, so the expected
    /// numbers below can be read straight off the timeline.
    /// </summary>
    private static Tweener<float> Linear(Func<float> get, Action<float> set, float to, float duration) =>
        Tween.To(get, set, to, duration).SetEase(Ease.Linear);

    [Fact]
    public void A_tween_inserted_at_half_a_second_starts_at_half_a_second()
    {
        using var host = new EngineHost();
        float a = 0f, b = 0f;
        float startedAt = -1f;
        var seq = Tween.Sequence();
        seq.Append(Linear(() => a, x => a = x, 1f, 1f));
        seq.Insert(0.5f, Linear(() => b, x => b = x, 1f, 1f).OnStart(() => startedAt = seq.elapsed));

        // Four frames reach 0.4 s, short of the insert point, so b is untouched; the fifth reaches
        // 0.5 s and starts it. At 1.0 s b is halfway, and the length is the latest end, 0.5 + 1 =
        // 1.5 s.
        host.RunFrames(4, Dt);
        Assert.Equal(0f, b);
        Assert.Equal(-1f, startedAt);
        host.Step(Dt);
        Assert.Equal(0.5f, startedAt, 4);
        host.RunFrames(5, Dt);
        Assert.Equal(0.5f, b, 4);
        Assert.Equal(1.5f, seq.fullDuration, 4);
    }

    [Fact]
    public void Append_join_intervals_and_callbacks_lay_out_one_timeline()
    {
        using var host = new EngineHost();
        var events = new List<string>();
        float a = 0f, b = 0f, c = 0f;
        void Mark(string what) => events.Add($"{what}@{Time.frameCount}");
        Tween.Sequence()
            .AppendCallback(() => Mark("begin"))
            .Append(Linear(() => a, x => a = x, 1f, 0.3f).OnComplete(() => Mark("a done")))
            .Join(Linear(() => b, x => b = x, 1f, 0.5f).OnStart(() => Mark("b start")))
            .AppendInterval(0.2f)
            .AppendCallback(() => Mark("after gap"))
            .Append(Linear(() => c, x => c = x, 1f, 0.2f).OnStart(() => Mark("c start")))
            .InsertCallback(0.1f, () => Mark("early"))
            .OnComplete(() => Mark("sequence done"));

        // b joins at the start of a and ends at 0.5 s, later than a, so the gap is counted from
        // there: 0.5 + 0.2 = 0.7 s puts the next callback and c at frame 7, and c ends at 0.9 s.
        // The callback at time 0 fires in the first frame, before the one inserted at 0.1 s.
        host.RunFrames(12, Dt);

        Assert.Equal(new[]
        {
            "begin@1", "b start@1", "early@1", "a done@3", "after gap@7", "c start@7", "sequence done@9",
        }, events);
        Assert.Equal((1f, 1f, 1f), (a, b, c));
    }

    [Fact]
    public void The_sequence_clock_overrides_its_tweens_clocks()
    {
        using var host = new EngineHost();
        float inGame = 0f, inReal = 0f;
        // The unscaled clock and the speed of 5 are set on the inner tween, where they have no
        // effect: its sequence runs on game time, which is stopped. The next line sets the clock
        // on the sequence itself, which does count.
        Tween.Sequence().Append(Linear(() => inGame, x => inGame = x, 1f, 1f).SetUpdate(true).SetTimeScale(5f));
        Tween.Sequence().Append(Linear(() => inReal, x => inReal = x, 1f, 1f)).SetUpdate(true);
        host.Clock.timeScale = 0f;

        host.RunFrames(5, Dt);

        Assert.Equal(0f, inGame);
        Assert.Equal(0.5f, inReal, 4);
    }

    [Fact]
    public void The_sequence_time_scale_speeds_up_everything_in_it()
    {
        using var host = new EngineHost();
        float a = 0f;
        var seq = Tween.Sequence().Append(Linear(() => a, x => a = x, 1f, 1f));
        host.RunFrames(2, Dt);
        seq.timeScale = 0.15f * 0.15f;
        host.RunFrames(4, Dt);
        // Two frames at normal speed give 0.2; four more at 0.15 * 0.15 = 0.0225 add 0.4 * 0.0225
        // = 0.009.
        Assert.Equal(0.2f + 0.4f * 0.0225f, a, 4);
    }

    [Fact]
    public void A_tweens_own_delay_counts_as_part_of_its_place()
    {
        using var host = new EngineHost();
        float scale = 0f, move = 0f;
        float scaleStart = -1f, moveStart = -1f;
        var seq = Tween.Sequence();
        seq.Insert(0f, Linear(() => scale, x => scale = x, 1f, 0.5f).SetDelay(0.1f + 0.3f).OnStart(() => scaleStart = seq.elapsed));
        seq.Insert(0f, Linear(() => move, x => move = x, 1f, 0.5f).SetDelay(0.1f).OnStart(() => moveStart = seq.elapsed));
        // OnStart fires when the delay is over, not at the insert point 0. The length includes the
        // delay: 0.4 + 0.5 = 0.9 s, longer than the 0.6 s of the move.
        host.RunFrames(10, Dt);
        Assert.Equal(0.4f, scaleStart, 4);
        Assert.Equal(0.1f, moveStart, 4);
        Assert.Equal(0.9f, seq.fullDuration, 4);
    }

    [Fact]
    public void A_yoyo_sequence_plays_back_and_ends_at_the_start()
    {
        using var host = new EngineHost();
        var t = new GameObject("t").transform;
        int runs = 0;
        Tween.Sequence()
            .Append(t.TweenLocalPosition(new Vector3(2, 0, 0), 0.5f))
            .Append(t.TweenScale(2f, 0.5f))
            .SetLoops(2, LoopType.Yoyo)
            .OnStepComplete(() => runs++);

        // Ten frames play the first run to its end. The next five run backwards through the scale
        // half, so the position has not moved yet. The last six include one frame more than the 2
        // s need, which lets the sequence finish.
        host.RunFrames(10, Dt);
        Assert.Equal(new Vector3(2, 0, 0), t.localPosition);
        Assert.Equal(2f, t.localScale.X, 4);
        host.RunFrames(5, Dt);
        Assert.Equal(new Vector3(2, 0, 0), t.localPosition);
        Assert.True(t.localScale.X < 2f);
        host.RunFrames(6, Dt);

        Assert.Equal(Vector3.Zero, t.localPosition);
        Assert.Equal(Vector3.One, t.localScale);
        Assert.Equal(2, runs);
    }

    [Fact]
    public void A_restarting_sequence_rewinds_its_tweens_and_fires_its_callbacks_each_run()
    {
        using var host = new EngineHost();
        float a = 0f;
        int begins = 0;
        var seq = Tween.Sequence()
            .AppendCallback(() => begins++)
            .Append(Linear(() => a, x => a = x, 1f, 0.5f))
            .SetLoops(3, LoopType.Restart);

        // At 0.7 s the second run is 0.2 s into its 0.5 s, so a is 0.4 again after a rewind, and
        // the callback at time 0 has fired twice.
        host.RunFrames(7, Dt);
        Assert.Equal(0.4f, a, 4);
        Assert.Equal(2, begins);
        host.RunFrames(10, Dt);
        Assert.Equal(1f, a);
        Assert.Equal(3, begins);
        Assert.False(seq.isActive);
    }

    [Fact]
    public void An_endless_tween_inside_a_sequence_plays_once_per_run()
    {
        using var host = new EngineHost();
        float a = 0f;
        var inner = Linear(() => a, x => a = x, 1f, 0.5f).SetLoops(-1, LoopType.Yoyo);
        var seq = Tween.Sequence().Append(inner);
        // An endless tween has no end to place later items after, so appending it cuts its loops
        // to one.
        Assert.Equal(1, inner.loops);
        host.RunFrames(6, Dt);
        Assert.Equal(1f, a);
        Assert.False(seq.isActive);
    }

    [Fact]
    public void Sequences_nest()
    {
        using var host = new EngineHost();
        float a = 0f, b = 0f;
        var inner = Tween.Sequence().AppendInterval(0.2f).Append(Linear(() => a, x => a = x, 1f, 0.3f));
        Tween.Sequence().Append(inner).Append(Linear(() => b, x => b = x, 1f, 0.5f)).SetLoops(2, LoopType.Yoyo);

        // The inner sequence starts its tween after a 0.2 s gap, so at 0.4 s a is 0.2 / 0.3 = 2/3.
        // At 0.8 s b, which starts at 0.5 s, is at 0.3 / 0.5 = 0.6. The yoyo run then takes both
        // back to 0.
        host.RunFrames(4, Dt);
        Assert.Equal(2f / 3f, a, 3);
        host.RunFrames(4, Dt);
        Assert.Equal(1f, a);
        Assert.Equal(0.6f, b, 4);
        host.RunFrames(20, Dt);
        Assert.Equal(0f, a);
        Assert.Equal(0f, b);
    }

    [Fact]
    public void A_sequence_ease_shapes_its_whole_timeline()
    {
        using var host = new EngineHost();
        float a = 0f;
        Tween.Sequence().Append(Linear(() => a, x => a = x, 1f, 1f)).SetEase(Ease.InQuad);
        // Half the timeline eased with InQuad is timeline position 0.25, and the linear tween
        // shows that position directly.
        host.RunFrames(5, Dt);
        Assert.Equal(0.25f, a, 4);
    }

    [Fact]
    public void Killing_a_sequence_kills_its_tweens_and_they_cannot_be_controlled_alone()
    {
        using var host = new EngineHost();
        float a = 0f;
        bool innerKilled = false;
        var inner = Linear(() => a, x => a = x, 1f, 1f).OnKill(() => innerKilled = true);
        var seq = Tween.Sequence().Append(inner).SetId("intro");
        host.RunFrames(3, Dt);

        // The kill on the inner tween is refused with a log message; the tween stays active and
        // goes on with its sequence.
        inner.Kill();
        Assert.True(inner.isActive);
        Assert.True(host.Log.Contains("part of a sequence"));

        // Killing by id counts the sequence once, without its tween. The value stays at 0.3,
        // because a kill does not complete.
        Assert.Equal(1, Tween.Kill("intro"));
        Assert.False(seq.isActive);
        Assert.True(innerKilled);
        Assert.Equal(0.3f, a, 4);
    }

    [Fact]
    public void Sequences_refuse_what_cannot_be_laid_out()
    {
        using var host = new EngineHost();
        float v = 0f;
        var seq = Tween.Sequence();
        var tween = Tween.To(() => v, x => v = x, 1f, 1f);
        seq.Append(tween);

        // Refused while still building: a tween that already has a place, the sequence itself, and
        // a negative time.
        Assert.Throws<InvalidOperationException>(() => seq.Append(tween));
        Assert.Throws<InvalidOperationException>(() => seq.Append(seq));
        Assert.Throws<ArgumentOutOfRangeException>(() => seq.Insert(-1f, Tween.To(() => v, x => v = x, 1f, 1f)));
        var playing = Tween.To(() => v, x => v = x, 1f, 1f);
        // This frame starts both the lone tween and the sequence. A tween that has played cannot
        // be appended any more, and a sequence that has played takes no more items.
        host.Step(Dt);
        Assert.Throws<InvalidOperationException>(() => Tween.Sequence().Append(playing));
        Assert.Throws<InvalidOperationException>(() => seq.Append(Tween.To(() => v, x => v = x, 1f, 1f)));
        Assert.Throws<InvalidOperationException>(() => seq.AppendCallback(() => { }));
    }

    [Fact]
    public void Completing_a_sequence_fires_what_it_had_not_reached()
    {
        using var host = new EngineHost();
        float a = 0f;
        var events = new List<string>();
        var seq = Tween.Sequence()
            .Append(Linear(() => a, x => a = x, 1f, 1f).OnComplete(() => events.Add("tween")))
            .AppendCallback(() => events.Add("callback"))
            .OnComplete(() => events.Add("sequence"))
            .OnKill(() => events.Add("killed"));
        host.RunFrames(2, Dt);
        // Jumps from 0.2 s to the end. What was skipped still fires in timeline order, then the
        // sequence's own completion and last its kill callback.
        seq.Complete();
        Assert.Equal(new[] { "tween", "callback", "sequence", "killed" }, events);
        Assert.Equal(1f, a);
    }
}
