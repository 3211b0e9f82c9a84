/*
 * Checks the tween engine by driving it frame by frame with a fixed time step and comparing
 * values, handle state, callbacks and log entries with numbers worked out by hand. A test makes
 * its EngineHost before its tweens, because Tween.To and the transform extensions take no host
 * argument, yet their tweens show up in TweenSystem.For(host). Creating a tween does not advance
 * it: time passes through RunFrames or Step, so assertions describe the state after a known number
 * of frames. The last tests also measure heap allocation and drive the tween phase directly.
 */
using System.Numerics;
using Engine.Tasks;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

/// <summary>
/// xUnit does not run test classes of one collection in parallel with each other. The tests need
/// that, because Tween, Time and Rng are reached through static members and a test running
/// alongside could disturb them.
/// </summary>
[Collection(ProcessWide.Name)]
public class TweenTests
{
    /// <summary>
    /// Ten frames make one second. Adding 0.1f repeatedly is not exact in floating point, so
    /// several tests run a frame or two beyond the nominal duration before they check an end value.
    /// </summary>
    private const float Dt = 0.1f;

    private static Transform NewTransform(string name = "t") => new GameObject(name).transform;

    /// <summary>
    /// Compares by distance, so the tolerance bounds the combined error of the three axes rather
    /// than each axis separately.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void A_tween_moves_from_its_start_to_its_end_over_its_duration_and_then_ends()
    {
        using var host = new EngineHost();
        float v = 2f;
        var events = new List<string>();
        var tween = Tween.To(() => v, x => v = x, 4f, 1f).SetEase(Ease.Linear)
            .OnStart(() => events.Add("start")).OnComplete(() => events.Add("complete")).OnKill(() => events.Add("kill"));

        // Building the tween has written nothing yet. Five linear frames later half of the second
        // has passed, giving 2 + (4 - 2) * 0.5 = 3.
        Assert.Equal(2f, v);
        host.RunFrames(5, Dt);
        Assert.Equal(3f, v, 4);
        Assert.True(tween.isPlaying);
        host.RunFrames(5, Dt);

        // Compared without tolerance: the last update has to write the end value itself, not an
        // interpolation that comes close to it.
        Assert.Equal(4f, v);
        // A natural end also raises the kill callback, after the complete one. Cleanup placed in
        // OnKill therefore runs for finished tweens as well as for killed ones.
        Assert.Equal(new[] { "start", "complete", "kill" }, events);
        Assert.False(tween.isActive);
        Assert.True(tween.isComplete);
        Assert.Equal(0, TweenSystem.For(host).ActiveCount);
    }

    [Fact]
    public void A_yoyo_of_two_loops_ends_at_the_start_value()
    {
        using var host = new EngineHost();
        var t = NewTransform();
        t.localPosition = new Vector3(1, 2, 0);
        int steps = 0;
        t.TweenLocalPosition(new Vector3(5, 2, 0), 0.5f).SetLoops(2, LoopType.Yoyo).OnStepComplete(() => steps++);

        // One loop lasts 0.5 s, so five frames reach the turning point. The next five would bring
        // the object back, and the sixth absorbs rounding in the summed time.
        host.RunFrames(5, Dt);
        AssertNear(new Vector3(5, 2, 0), t.localPosition);
        host.RunFrames(6, Dt);

        AssertNear(new Vector3(1, 2, 0), t.localPosition);
        Assert.Equal(2, steps);
        // The extension registers the transform as the tween's target, so the tween can be looked
        // up by it without SetId, and the lookup stops matching once the tween ends.
        Assert.False(Tween.IsTweening(t));
    }

    /// <summary>
    /// With a span of 0 to 10, Restart ends each pass at 10 and Incremental adds the span three
    /// times to reach 30. Yoyo depends on parity: three passes go 0, 10, 0, 10 and four finish back
    /// at 0.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 3, 10f)]
    [InlineData(LoopType.Yoyo, 3, 10f)]
    [InlineData(LoopType.Incremental, 3, 30f)]
    [InlineData(LoopType.Yoyo, 4, 0f)]
    public void Loops_end_where_their_kind_says(LoopType type, int loops, float expected)
    {
        using var host = new EngineHost();
        float v = 0f;
        Tween.To(() => v, x => v = x, 10f, 0.5f).SetEase(Ease.Linear).SetLoops(loops, type);
        // A 0.5 s loop takes five frames, so three loops need 15; the two extra frames make sure
        // the last loop has finished.
        host.RunFrames(loops * 5 + 2, Dt);
        Assert.Equal(expected, v, 3);
    }

    [Fact]
    public void Restart_loops_start_over_and_incremental_ones_carry_on()
    {
        using var host = new EngineHost();
        float restart = 0f, incremental = 0f;
        Tween.To(() => restart, x => restart = x, 10f, 1f).SetEase(Ease.Linear).SetLoops(3, LoopType.Restart);
        Tween.To(() => incremental, x => incremental = x, 10f, 1f).SetEase(Ease.Linear).SetLoops(3, LoopType.Incremental);
        // At 1.3 s one loop is done and the second is 0.3 through. Restart has gone back to 0 and
        // reads 3, while Incremental continues from 10 and reads 13.
        host.RunFrames(13, Dt);
        Assert.Equal(3f, restart, 3);
        Assert.Equal(13f, incremental, 3);
    }

    [Fact]
    public void Endless_loops_go_on_until_killed()
    {
        using var host = new EngineHost();
        float v = 0f;
        var tween = Tween.To(() => v, x => v = x, 1f, 0.2f).SetLoops(-1, LoopType.Yoyo);
        host.RunFrames(200, Dt);
        Assert.True(tween.isActive);
        // 200 frames of 0.1 s are 20 s, which is 100 passes of 0.2 s. Loops that end between two
        // frames must still be counted.
        Assert.Equal(200 * Dt / 0.2f, tween.completedLoops, 1);
        tween.Complete();
        Assert.True(tween.isActive); // an endless tween cannot be completed
        // Unlike Complete, a kill still ends an endless tween even when completion is requested
        // with it.
        tween.Kill(complete: true);
        Assert.False(tween.isActive);
    }

    [Fact]
    public void A_real_time_tween_advances_while_game_time_is_stopped()
    {
        using var host = new EngineHost();
        float real = 0f, game = 0f;
        // SetUpdate(true) puts the tween on real time, so it gets through half its second although
        // the clock's time scale is 0. The other tween follows game time and must not move at all.
        Tween.To(() => real, x => real = x, 1f, 1f).SetEase(Ease.Linear).SetUpdate(true);
        Tween.To(() => game, x => game = x, 1f, 1f).SetEase(Ease.Linear);
        host.Clock.timeScale = 0f;

        host.RunFrames(5, Dt);

        Assert.Equal(0.5f, real, 4);
        Assert.Equal(0f, game);
    }

    [Fact]
    public void A_tweens_own_time_scale_can_change_while_it_runs()
    {
        using var host = new EngineHost();
        float v = 0f;
        var tween = Tween.To(() => v, x => v = x, 10f, 1f).SetEase(Ease.Linear);
        // Speed changes affect only the time still to come. Two frames at normal speed give 2, two
        // at triple speed add 0.6 s and give 8, and two with the clock at half speed add 0.1 s and
        // give 9.
        host.RunFrames(2, Dt);
        tween.timeScale = 3f;
        host.RunFrames(2, Dt);
        Assert.Equal(8f, v, 3);
        host.Clock.timeScale = 0.5f;
        tween.timeScale = 1f;
        host.RunFrames(2, Dt);
        Assert.Equal(9f, v, 3);
        Assert.Throws<ArgumentOutOfRangeException>(() => tween.timeScale = -1f);
    }

    [Fact]
    public void Kill_by_id_with_complete_leaves_the_end_value()
    {
        using var host = new EngineHost();
        float a = 0f, b = 0f, other = 0f;
        bool completed = false;
        Tween.To(() => a, x => a = x, 5f, 2f).SetId("panel-fade").OnComplete(() => completed = true);
        // Still inside its one second delay when the kill arrives after 0.3 s. It must
        // nevertheless be counted and taken to its end value, just like the tween that is already
        // running.
        Tween.To(() => b, x => b = x, 5f, 2f).SetId("panel-fade").SetDelay(1f);
        Tween.To(() => other, x => other = x, 5f, 2f).SetId("other");
        host.RunFrames(3, Dt);

        int killed = Tween.Kill("panel-fade", complete: true);

        Assert.Equal(2, killed);
        Assert.Equal(5f, a);
        Assert.Equal(5f, b);
        Assert.True(completed);
        Assert.InRange(other, 0.01f, 4.9f);
        Assert.False(Tween.IsTweening("panel-fade"));
        Assert.True(Tween.IsTweening("other"));
    }

    [Fact]
    public void Kill_without_complete_leaves_the_value_where_it_was()
    {
        using var host = new EngineHost();
        var t = NewTransform();
        var tween = t.TweenScale(3f, 1f).SetEase(Ease.Linear);
        bool completed = false, killed = false;
        tween.OnComplete(() => completed = true).OnKill(() => killed = true);
        host.RunFrames(5, Dt);

        // The kill count is 1 and the scale stays where 0.5 s left it: 1 + (3 - 1) * 0.5 = 2. The
        // five frames that follow show that nothing writes to it afterwards.
        Assert.Equal(1, t.KillTweens());
        host.RunFrames(5, Dt);

        AssertNear(new Vector3(2f), t.localScale);
        Assert.False(completed);
        Assert.True(killed);
    }

    [Fact]
    public void A_tween_on_a_destroyed_target_is_killed_without_an_exception()
    {
        using var host = new EngineHost();
        var t = NewTransform();
        var sprite = t.gameObject.AddComponent<SpriteRenderer>();
        bool killed = false;
        var move = t.TweenPosition(new Vector3(10, 0, 0), 1f).OnKill(() => killed = true);
        var fade = sprite.TweenFade(0f, 1f);
        // One child scales the object about to be destroyed, the other a separate object. Losing
        // the first child must not take the whole sequence down.
        var seq = Tween.Sequence().Append(t.TweenScale(2f, 1f)).Join(NewTransform("other").TweenScale(2f, 1f));
        host.RunFrames(2, Dt);

        // The position tween targets the transform and the fade targets the sprite component.
        // Destroying their game object has to end both, still raise OnKill, and leave no error in
        // the log.
        EngineObject.Destroy(t.gameObject);
        host.RunFrames(3, Dt);

        Assert.False(move.isActive);
        Assert.False(fade.isActive);
        Assert.True(killed);
        Assert.True(seq.isActive); // the sequence plays on for the other object
        Assert.DoesNotContain(host.Log.Entries, e => e.type is LogType.Exception or LogType.Error);
    }

    [Fact]
    public void A_failing_setter_kills_only_its_own_tween_and_is_logged()
    {
        using var host = new EngineHost();
        float ok = 0f;
        // The exception must not escape RunFrames. The engine logs it and drops this tween, while
        // the one created after it keeps running.
        var bad = Tween.To(() => 0f, _ => throw new InvalidOperationException("setter broke"), 1f, 1f);
        var good = Tween.To(() => ok, x => ok = x, 1f, 1f);
        host.RunFrames(2, Dt);
        Assert.False(bad.isActive);
        Assert.True(good.isActive);
        Assert.True(host.Log.Contains("setter broke"));
    }

    [Fact]
    public void Failing_tweens_between_good_ones_die_alone_and_the_good_ones_keep_their_handles_and_pace()
    {
        using var host = new EngineHost();
        var values = new float[5];
        var tweens = new Tween[5];
        for (int i = 0; i < 5; i++)
        {
            // A for loop has a single variable shared by the lambdas, which would read 5 by the
            // time frames run and index past the array. The copy gives each lambda its own index.
            int k = i;
            tweens[i] = i % 2 == 1
                ? Tween.To(() => 0f, _ => throw new InvalidOperationException($"setter {k} broke"), 1f, 1f)
                : Tween.To(() => values[k], x => values[k] = x, 1f, 1f).SetEase(Ease.Linear);
        }
        var moved = new GameObject("moved").transform;
        var steady = moved.TweenLocalPosition(new Vector3(1f, 0f, 0f), 1f).SetEase(Ease.Linear);
        host.RunFrames(3, Dt);

        // Tweens 1 and 3 fail on their setters. The survivors are 0, 2 and 4 plus the transform
        // tween, hence an active count of 4, and each must have advanced exactly 0.3 s, neither
        // skipped nor updated twice.
        Assert.Equal(new[] { true, false, true, false, true }, tweens.Select(t => t.isActive));
        foreach (int i in new[] { 0, 2, 4 }) Assert.Equal(0.3f, values[i], 5);
        Assert.Equal(0.3f, moved.localPosition.X, 5);
        Assert.True(host.Log.Contains("setter 1 broke") && host.Log.Contains("setter 3 broke"));
        Assert.Equal(4, TweenSystem.For(host).ActiveCount);

        // Killing through a handle after others were removed must hit the right tween: value 4
        // freezes at 0.3, value 2 and the transform tween move on to 0.4, and the count falls to
        // 3.
        tweens[4].Kill();
        host.RunFrames(1, Dt);
        Assert.Equal(0.3f, values[4], 5);
        Assert.Equal(0.4f, values[2], 5);
        Assert.Equal(0.4f, steady.elapsed, 5);
        Assert.Equal(3, TweenSystem.For(host).ActiveCount);
    }

    [Fact]
    public void A_delayed_tween_reads_its_start_value_when_it_begins()
    {
        using var host = new EngineHost();
        float v = 0f;
        Tween.To(() => v, x => v = x, 10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        host.RunFrames(3, Dt);
        v = 6f; // moved by someone else during the delay
        // These frames use up the 0.5 s delay. The tween then starts from 6, not from the 0 seen
        // at creation, so half a second later it is at 6 + (10 - 6) * 0.5 = 8.
        host.RunFrames(2, Dt);
        Assert.Equal(6f, v, 4);
        host.RunFrames(5, Dt);
        Assert.Equal(8f, v, 4);
    }

    [Fact]
    public void From_values_apply_at_the_call_even_with_a_delay()
    {
        using var host = new EngineHost();
        var t = NewTransform();
        t.localScale = new Vector3(2f);
        // From without a value swaps the ends: the given 0 becomes the start and is written
        // immediately, and the current scale of 2 becomes the end. The delay postpones the motion,
        // not that first write.
        t.TweenScale(0f, 1f).SetEase(Ease.Linear).SetDelay(1f).From();
        AssertNear(Vector3.Zero, t.localScale);

        float alpha = 0.5f;
        // From with a value replaces just the start, so the end stays 1 and the earlier 0.5 is
        // discarded.
        Tween.To(() => alpha, x => alpha = x, 1f, 1f).SetEase(Ease.Linear).SetDelay(1f).From(0f);
        Assert.Equal(0f, alpha);

        // 1.5 s is the one second delay plus half the duration, so both tweens are at their
        // midpoints: 1 between 0 and 2, and 0.5 between 0 and 1.
        host.RunFrames(15, Dt);
        AssertNear(new Vector3(1f), t.localScale);
        Assert.Equal(0.5f, alpha, 4);
        host.RunFrames(6, Dt);
        AssertNear(new Vector3(2f), t.localScale);
        Assert.Equal(1f, alpha);
    }

    [Fact]
    public void Relative_tweens_end_at_start_plus_the_given_value()
    {
        using var host = new EngineHost();
        var t = NewTransform();
        t.position = new Vector3(1, 1, 0);
        // Relative adds the given value to the start: (1, 1, 0) + (2, -1, 0) ends at (3, 0, 0).
        t.TweenPosition(new Vector3(2, -1, 0), 0.5f).SetRelative();
        var u = NewTransform("u");
        u.position = new Vector3(3, 0, 0);
        // Combined with From, the offset applies to the start instead. The object jumps to (3, 0,
        // 0) + (1, 0, 0) = (4, 0, 0) and travels back to where it was.
        u.TweenPosition(new Vector3(1, 0, 0), 0.5f).From(relative: true);
        AssertNear(new Vector3(4, 0, 0), u.position);

        host.RunFrames(6, Dt);

        AssertNear(new Vector3(3, 0, 0), t.position);
        AssertNear(new Vector3(3, 0, 0), u.position);
    }

    [Fact]
    public void From_after_the_tween_started_is_refused()
    {
        using var host = new EngineHost();
        float v = 0f;
        var tween = Tween.To(() => v, x => v = x, 1f, 1f);
        // One frame is enough to start the tween. From then has to be refused, since it redefines
        // the start of a motion already under way.
        host.Step(Dt);
        Assert.Throws<InvalidOperationException>(() => tween.From());
    }

    [Fact]
    public void Snapping_writes_whole_numbers()
    {
        using var host = new EngineHost();
        var t = NewTransform();
        t.TweenLocalPosition(new Vector3(10, 0, 0), 1f, snapping: true).SetEase(Ease.Linear);
        // Four frames of 0.115 s give 0.46 s, so the unsnapped value is 4.6. Expecting 5 tells
        // rounding apart from truncation, which would give 4.
        host.RunFrames(4, 0.115f);
        Assert.Equal(5f, t.localPosition.X);
    }

    /// <summary>
    /// Fast takes the shorter way, so 350 to 10 turns +20 and ends at 370, and 10 to 350 turns -20
    /// and ends at -10. FastBeyond360 takes the numbers literally: 720 is two full turns, and 350
    /// to 10 turns back by 340. The axis modes add to the current angle, as in 30 + 90 = 120.
    /// </summary>
    [Theory]
    [InlineData(RotateMode.Fast, 350f, 10f, 370f)]
    [InlineData(RotateMode.Fast, 10f, 350f, -10f)]
    [InlineData(RotateMode.FastBeyond360, 0f, 720f, 720f)]
    [InlineData(RotateMode.FastBeyond360, 350f, 10f, 10f)]
    [InlineData(RotateMode.LocalAxisAdd, 30f, 90f, 120f)]
    [InlineData(RotateMode.WorldAxisAdd, 30f, -45f, -15f)]
    public void Rotation_modes_take_their_way_round(RotateMode mode, float from, float to, float expectedEnd)
    {
        using var host = new EngineHost();
        var t = NewTransform();
        t.localEulerAngles = new Vector3(0, 0, from);
        // Starts as NaN so that the comparison below fails if no update lands on the halfway time,
        // instead of passing on a default of 0.
        float halfway = float.NaN;
        var tween = t.TweenLocalRotation(new Vector3(0, 0, to), 1f, mode).SetEase(Ease.Linear);
        tween.OnUpdate(() => { if (MathF.Abs(tween.elapsed - 0.5f) < 1e-4f) halfway = t.localEulerAngles.Z; });

        host.RunFrames(11, Dt);

        // The end angle alone cannot show the direction taken. From 350 to 10 the short way passes
        // 360 at halfway and the literal way passes 180, although both end at the same
        // orientation.
        float mid = (from + expectedEnd) / 2f;
        Assert.Equal(Wrap(mid), Wrap(halfway), 2);
        Assert.Equal(Wrap(expectedEnd), Wrap(t.localEulerAngles.Z), 2);
        // Checked without wrapping, because in this mode the stored angle must keep its full
        // turns: 720 has to read back as 720, not 0.
        if (mode == RotateMode.FastBeyond360) Assert.Equal(expectedEnd, t.localEulerAngles.Z, 3);
    }

    /// <summary>
    /// The C# remainder keeps the sign of its left operand, so 360 is added to lift negatives: -10
    /// becomes 350. The second remainder brings values that were already positive back into range,
    /// so 370 gives 10 rather than 370.
    /// </summary>
    private static float Wrap(float deg) => ((deg % 360f) + 360f) % 360f;

    [Fact]
    public void A_jump_lands_on_its_target_after_rising_by_its_power()
    {
        using var host = new EngineHost();
        var t = NewTransform();
        float peak = float.MinValue;
        // The height is sampled after each update, because the top of the arc lies between the
        // start and the landing and would not show in the final position. The later check allows
        // for samples that just miss the exact top.
        t.TweenJump(new Vector3(4, 0, 0), 2f, 2, 1f).SetEase(Ease.Linear).OnUpdate(() => peak = MathF.Max(peak, t.position.Y));
        host.RunFrames(6, 0.05f);
        Assert.True(t.position.Y > 1f);
        host.RunFrames(16, 0.05f);

        AssertNear(new Vector3(4, 0, 0), t.position);
        Assert.Equal(2f, peak, 1);
    }

    [Fact]
    public void Punch_and_shake_move_about_and_settle_on_the_start()
    {
        using var host = new EngineHost();
        var a = NewTransform("a");
        var b = NewTransform("b");
        a.localPosition = new Vector3(1, 1, 0);
        b.localPosition = new Vector3(-1, 0, 0);
        float aMax = 0f, bMax = 0f;
        a.TweenPunchPosition(new Vector3(0, 2, 0), 1f, vibrato: 5).OnUpdate(() => aMax = MathF.Max(aMax, a.localPosition.Y - 1f));
        b.TweenShakePosition(1f, 0.5f, vibrato: 20).OnUpdate(() => bMax = MathF.Max(bMax, Vector3.Distance(b.localPosition, new Vector3(-1, 0, 0))));

        // 40 frames at 30 per second last about 1.33 s, past the end of both one second effects,
        // so the objects must be back at rest.
        host.RunFrames(40, 1f / 30f);

        AssertNear(new Vector3(1, 1, 0), a.localPosition);
        AssertNear(new Vector3(-1, 0, 0), b.localPosition);
        Assert.True(aMax > 0.5f);
        // A single strength shakes X and Y by up to 0.5 each, so the furthest offset is the
        // diagonal, 0.5 * sqrt(2), or about 0.707. The lower bound rules out a shake that barely
        // moves, and Z must stay untouched.
        Assert.InRange(bMax, 0.05f, 0.5f * MathF.Sqrt(2f) + 1e-3f);
        Assert.Equal(0f, b.localPosition.Z);
    }

    [Fact]
    public void A_seeded_run_shakes_the_same_way()
    {
        static List<Vector3> Run()
        {
            using var host = new EngineHost();
            // The same seed is set before the shake is created, so both runs start from an
            // identical random state on a fresh host.
            Rng.InitState(7);
            var t = NewTransform();
            var path = new List<Vector3>();
            t.TweenShakePosition(0.5f, new Vector3(1, 1, 1)).OnUpdate(() => path.Add(t.localPosition));
            host.RunFrames(6, Dt);
            return path;
        }
        // The generator is static and outlives the host, so the finally block resets it even when
        // an assertion fails; otherwise the seed would leak into later tests.
        try
        {
            var first = Run();
            Assert.Equal(first, Run());
            // Two motionless runs would also be equal, so at least one sample has to differ from
            // the origin.
            Assert.Contains(first, p => p != Vector3.Zero);
        }
        finally { Rng.Reset(); }
    }

    [Fact]
    public void A_replayed_shake_allocates_nothing_and_shakes_like_its_first_play()
    {
        using var host = new EngineHost();
        var t = NewTransform();
        var shake = t.TweenShakePosition(0.5f, new Vector3(1, 1, 0));
        var paths = new List<Vector3>[3];
        long allocated = 0;
        try
        {
            for (int play = 0; play < 3; play++)
            {
                // The first play runs the tween as created. Later ones rewind it after it has
                // passed its 0.5 s end, with an explicit start of zero. Reseeding comes after the
                // restart, so each play's frames begin from the same random state.
                if (play > 0) shake.Restart(Vector3.Zero);
                Rng.InitState(11);
                // Allocated before the measurement, with room for the seven samples, so that
                // growth of the list is not counted against the tween.
                paths[play] = new List<Vector3>(8);
                long before = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < 7; i++)
                {
                    host.RunFrames(1, Dt);
                    paths[play].Add(t.localPosition);
                }
                // Overwritten on each play, so the assertion judges the third one. One-time
                // allocations of the first plays do not count.
                allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            }
        }
        finally { Rng.Reset(); }
        Assert.Equal(0, allocated);
        Assert.Equal(paths[0], paths[2]);
        Assert.Contains(paths[0], p => p != Vector3.Zero);
        Assert.Equal(Vector3.Zero, t.localPosition);
    }

    [Fact]
    public void A_rotation_shake_with_one_strength_turns_only_the_z_angle()
    {
        using var host = new EngineHost();
        var t = NewTransform();
        float maxZ = 0f, maxOther = 0f;
        t.TweenShakeRotation(0.5f, 30f).OnUpdate(() =>
        {
            var e = t.localEulerAngles;
            maxOther = MathF.Max(maxOther, MathF.Abs(e.X) + MathF.Abs(e.Y));
            // Small negative turns can read back as angles just under 360. Mapping 350 to -10
            // measures a swing of 10 instead of 350, which would break the upper limit of 30.
            maxZ = MathF.Max(maxZ, MathF.Abs(e.Z > 180f ? e.Z - 360f : e.Z));
        });
        host.RunFrames(10, Dt);
        Assert.InRange(maxZ, 1f, 30f);
        Assert.Equal(0f, maxOther);
        Assert.Equal(0f, t.localEulerAngles.Z, 3);
    }

    [Fact]
    public void Blendable_moves_add_up()
    {
        using var host = new EngineHost();
        var t = NewTransform();
        // Blendable tweens add their own change to whatever position is there. X gains 2, the yoyo
        // raises Y by 3 and takes it back, and the Z step made by hand in the middle survives,
        // giving (2, 0, 1).
        t.TweenBlendablePosition(new Vector3(2, 0, 0), 1f);
        t.TweenBlendablePosition(new Vector3(0, 3, 0), 0.5f).SetLoops(2, LoopType.Yoyo);
        t.TweenBlendableLocalRotation(new Vector3(0, 0, 45f), 0.5f);
        host.RunFrames(3, Dt);
        t.position += new Vector3(0, 0, 1); // someone else moves it too

        host.RunFrames(10, Dt);

        AssertNear(new Vector3(2, 0, 1), t.position);
        Assert.Equal(45f, t.localEulerAngles.Z, 2);
    }

    [Fact]
    public void Colour_and_alpha_tweens_of_renderers_blend_their_channels()
    {
        using var host = new EngineHost();
        var go = new GameObject("art");
        var sprite = go.AddComponent<SpriteRenderer>();
        var shape = go.AddComponent<ShapeRenderer>();
        var text = go.AddComponent<WorldText>();
        // Colour and fade run on the same sprite together, and neither may undo the other.
        // Halfway, red has gone from 1 to 0.5 and alpha from 1 to 0.5; at the end alpha is 0
        // although the colour target asked for 1.
        sprite.TweenColor(new Color(0, 0, 0, 1), 1f).SetEase(Ease.Linear);
        sprite.TweenFade(0f, 1f).SetEase(Ease.Linear);
        shape.TweenColor(Color.red, 1f);
        text.TweenFade(0.2f, 1f);

        host.RunFrames(5, Dt);
        Assert.Equal(0.5f, sprite.color.r, 3);
        Assert.Equal(0.5f, sprite.color.a, 3);
        host.RunFrames(6, Dt);

        Assert.Equal(new Color(0, 0, 0, 0), sprite.color);
        Assert.Equal(Color.red, shape.color);
        Assert.Equal(new Color(1, 1, 1, 0.2f), text.color);
    }

    [Fact]
    public void Generic_tweens_cover_vectors_doubles_and_colours()
    {
        using var host = new EngineHost();
        Vector2 v2 = Vector2.Zero;
        Vector3 v3 = Vector3.One;
        double big = 0;
        Color c = Color.black;
        Tween.To(() => v2, x => v2 = x, new Vector2(2, 4), 0.5f);
        Tween.To(() => v3, x => v3 = x, new Vector3(3), 0.5f);
        // A float cannot hold this number exactly, so the comparison without tolerance shows that
        // double tweens are not narrowed to float on the way.
        Tween.To(() => big, x => big = x, 9_007_199_254.0, 0.5f);
        Tween.To(() => c, x => c = x, Color.white, 0.5f);
        host.RunFrames(6, Dt);
        Assert.Equal(new Vector2(2, 4), v2);
        Assert.Equal(new Vector3(3), v3);
        Assert.Equal(9_007_199_254.0, big);
        Assert.Equal(Color.white, c);
    }

    [Fact]
    public void A_zero_duration_tween_completes_on_its_first_update()
    {
        using var host = new EngineHost();
        float v = 0f;
        bool done = false;
        // Even with no duration the work waits for the next frame, so callbacks attached after To
        // are not missed. A negative duration is rejected at the call itself.
        Tween.To(() => v, x => v = x, 1f, 0f).OnComplete(() => done = true);
        Assert.False(done);
        host.Step(Dt);
        Assert.True(done);
        Assert.Equal(1f, v);
        Assert.Throws<ArgumentOutOfRangeException>(() => Tween.To(() => v, x => v = x, 1f, -1f));
    }

    [Fact]
    public void A_paused_tween_holds_until_played()
    {
        using var host = new EngineHost();
        float v = 0f;
        var tween = Tween.To(() => v, x => v = x, 1f, 0.5f).SetEase(Ease.Linear).Paused();
        // Time spent paused does not count: after Play the tween still needs its full five frames
        // to reach 1.
        host.RunFrames(5, Dt);
        Assert.Equal(0f, v);
        tween.Play();
        host.RunFrames(5, Dt);
        Assert.Equal(1f, v);
    }

    [Fact]
    public void Callbacks_that_throw_are_logged_and_the_tween_goes_on()
    {
        using var host = new EngineHost();
        float v = 0f;
        bool completed = false;
        // The update callback throws on each frame, yet the tween still completes. This differs
        // from a throwing setter, which ends its tween.
        Tween.To(() => v, x => v = x, 1f, 0.3f).OnUpdate(() => throw new InvalidOperationException("bad update"))
            .OnComplete(() => completed = true);
        host.RunFrames(4, Dt);
        Assert.True(completed);
        Assert.True(host.Log.Contains("bad update"));
    }

    [Fact]
    public void Awaiting_a_tween_resumes_when_it_completes_or_is_killed()
    {
        using var host = new EngineHost();
        float a = 0f, b = 0f;
        var first = Tween.To(() => a, x => a = x, 1f, 0.3f);
        var second = Tween.To(() => b, x => b = x, 1f, 5f);
        var log = new List<string>();
        EngineTask.RunOnMainLoop(async () =>
        {
            await first.AsTask();
            log.Add($"first {Time.frameCount}");
            await second.AsTask();
            log.Add($"second {Time.frameCount}");
        });

        host.RunFrames(4, Dt);
        // The kill happens after frame 4 but the waiting code logs frame 5, so the continuation
        // runs in the next step and not inside Kill. A kill without a token ends the wait
        // normally, without an exception.
        second.Kill();
        host.Step(Dt);

        Assert.Equal(new[] { "first 3", "second 5" }, log);
        Assert.True(second.AsTask().IsCompleted);
    }

    [Fact]
    public void A_cancelled_token_kills_the_awaited_tween_and_throws()
    {
        using var host = new EngineHost();
        using var cts = new CancellationTokenSource();
        float v = 0f;
        var tween = Tween.To(() => v, x => v = x, 1f, 5f);
        Exception? caught = null;
        EngineTask.RunOnMainLoop(async () =>
        {
            // Caught inside the async method so the test can inspect it later. Cancelling takes
            // effect by the next step, which must both kill the tween and throw here.
            try { await tween.AsTask(cts.Token); }
            catch (OperationCanceledException e) { caught = e; }
        });
        host.RunFrames(2, Dt);

        cts.Cancel();
        host.Step(Dt);

        Assert.False(tween.isActive);
        Assert.NotNull(caught);
    }

    [Fact]
    public void Kill_all_with_complete_brings_every_tween_to_its_end()
    {
        using var host = new EngineHost();
        float a = 0f, b = 0f;
        Tween.To(() => a, x => a = x, 1f, 3f);
        Tween.Sequence().Append(Tween.To(() => b, x => b = x, 2f, 3f));
        host.Step(Dt);
        // The sequence counts as one and its inner tween is not counted separately, hence 2. The
        // inner tween is still carried to its end value.
        Assert.Equal(2, Tween.KillAll(complete: true));
        Assert.Equal(1f, a);
        Assert.Equal(2f, b);
        Assert.Equal(0, TweenSystem.For(host).ActiveCount);
    }

    [Fact]
    public void Kill_and_complete_by_target_reach_tweens_inside_sequences()
    {
        using var host = new EngineHost();
        var t = NewTransform();
        // No frame has run and the scale tween sits behind a 0.2 s interval, yet the lookup by
        // target finds it. Completing it finishes the whole sequence, which counts as one.
        var seq = Tween.Sequence().AppendInterval(0.2f).Append(t.TweenScale(2f, 1f));
        Assert.True(Tween.IsTweening(t));
        Assert.Equal(1, Tween.Complete(t));
        AssertNear(new Vector3(2f), t.localScale);
        Assert.False(seq.isActive);
        Assert.Throws<ArgumentNullException>(() => Tween.Kill(null!));
    }

    [Fact]
    public void Running_ten_thousand_tweens_allocates_nothing_per_frame()
    {
        using var host = new EngineHost();
        var system = TweenSystem.For(host);
        for (int i = 0; i < 10_000; i++)
        {
            var t = NewTransform();
            switch (i % 5)
            {
                case 0: t.TweenLocalPosition(new Vector3(i, 1, 0), 1f).SetLoops(-1, LoopType.Yoyo); break;
                case 1: t.TweenLocalRotation(new Vector3(0, 0, 720), 2f, RotateMode.FastBeyond360).SetLoops(-1); break;
                case 2: t.TweenScale(2f, 0.7f).SetEase(Ease.OutElastic).SetLoops(-1, LoopType.Incremental).SetUpdate(true); break;
                case 3: t.TweenShakePosition(3f, 1f).SetLoops(-1); break;
                // The two inner tweens belong to their sequence and are not counted, so the active
                // total is 10,000 and not 14,000. Every kind here loops endlessly, so none drops
                // out during the measurement.
                default: Tween.Sequence().Append(t.TweenScale(0.5f, 0.5f)).Join(t.TweenBlendablePosition(Vector3.One, 0.5f)).AppendInterval(0.1f).SetLoops(-1, LoopType.Yoyo); break;
            }
        }
        // Warm-up frames let the tweens start and do their one-time setup before counting begins.
        host.RunFrames(5, Dt);

        long before = GC.GetAllocatedBytesForCurrentThread();
        // Runs the tween phase alone, so allocations made elsewhere in a frame cannot blur the
        // result. The counter covers the current thread only.
        for (int i = 0; i < 60; i++) system.Run(FramePhase.Tweens);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(10_000, system.ActiveCount);
    }
}
