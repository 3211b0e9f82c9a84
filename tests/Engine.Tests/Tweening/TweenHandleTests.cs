/*
 * Checks tween and sequence handles through ends, restarts, holds and destroyed targets, mostly by
 * comparing twins. One twin animates a Transform through the engine's own tweens; the other has
 * the same settings but goes through getters and setters, or is built fresh at the moment the
 * first is restarted. Both are stepped by the same EngineHost and compared after each frame, often
 * for exact equality, so the two ways of writing must also round alike. MakeSequence builds the
 * shared sequence shapes through an IMaker, which decides whether transforms or plain values are
 * animated.
 */
using System.Numerics;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

/// <summary>
/// Handles stay bound to their own tween while the system moves tween states about (ends, restarts, tweens made
/// mid-frame, sequences taking their tweens over), and the engine's own tweens write what a getter and setter
/// tween with the same settings writes.
/// </summary>
public class TweenHandleTests
{
    private const float Dt = 0.1f;

    private static Transform NewTransform(string name = "t") => new GameObject(name).transform;

    /// <summary>
    /// Compares by distance, so the tolerance bounds the combined error of the three axes.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData("move", "yoyo")]
    [InlineData("move", "incremental")]
    [InlineData("move", "elastic restart")]
    [InlineData("move", "snapping")]
    [InlineData("move", "curve")]
    [InlineData("move", "delay relative")]
    [InlineData("move", "from")]
    [InlineData("turn", "yoyo")]
    [InlineData("blend", "incremental")]
    [InlineData("blend", "curve")]
    public void A_transform_tween_writes_what_the_same_tween_through_a_getter_and_setter_writes(string kind, string settings)
    {
        using var host = new EngineHost();
        var start = new Vector3(1.25f, -2f, 3f);
        var to = new Vector3(4.5f, -2.75f, 7.5f);
        var t = NewTransform();
        // Position and angles get the same start value as the plain variable v, so one twin can
        // stand in for either kind of tween.
        t.localPosition = start;
        t.localEulerAngles = start;
        var v = start;
        Tweener<Vector3> engine = kind switch
        {
            "move" => t.TweenLocalPosition(to, 0.35f),
            "turn" => t.TweenLocalRotation(to, 0.35f, RotateMode.FastBeyond360),
            _ => t.TweenBlendableLocalPosition(to, 0.35f),
        };
        // A blend takes its vector as an amount to add, the other kinds as an end value, so the
        // twin has to be made by the matching factory.
        var plain = kind == "blend" ? Tween.Blend(() => v, x => v = x, to, 0.35f) : Tween.To(() => v, x => v = x, to, 0.35f);
        // Both tweens receive their settings from the same switch, so a difference later can come
        // from the way they write but not from their setup.
        foreach (var tween in new[] { engine, plain })
        {
            switch (settings)
            {
                case "yoyo": tween.SetLoops(4, LoopType.Yoyo).SetEase(Ease.InOutCubic); break;
                case "incremental": tween.SetLoops(3, LoopType.Incremental); break;
                case "elastic restart": tween.SetLoops(3).SetEase(Ease.OutElastic); break;
                case "snapping": tween.SetSnapping().SetLoops(2, LoopType.Yoyo); break;
                case "curve": tween.SetEase(new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 1.3f), new Keyframe(1f, 1f))).SetLoops(2); break;
                case "delay relative": tween.SetDelay(0.25f).SetRelative(); break;
                case "from": tween.From(new Vector3(-3f, 0.5f, 2f)); break;
            }
        }

        // A frame is 0.07 s, so a run of 0.35 s takes five. The longest case, four yoyo runs,
        // needs 20 of the 24 frames, so the comparison also covers the end and what stays written
        // after it.
        for (int frame = 0; frame < 24; frame++)
        {
            host.Step(Dt * 0.7f);
            // Positions must match exactly; angles are compared within 0.01.
            var written = kind == "turn" ? t.localEulerAngles : t.localPosition;
            if (kind == "turn") AssertNear(v, written, 1e-2f);
            else Assert.Equal(v, written);
        }
        Assert.Equal(plain.isActive, engine.isActive);
        Assert.Equal(plain.completedLoops, engine.completedLoops);
    }

    [Theory]
    [InlineData("move")]
    [InlineData("blend")]
    [InlineData("scale")]
    [InlineData("snapping move")]
    public void A_tween_of_a_transform_under_a_turned_scaled_parent_writes_what_its_getter_and_setter_twin_writes(string kind)
    {
        using var host = new EngineHost();
        // Each call builds its own parent with the same move, turn and scale, so the twins go
        // through the same conversion between world and local space without sharing any state.
        Transform Child()
        {
            var parent = NewTransform("parent");
            parent.localPosition = new Vector3(2f, -1f, 0f);
            parent.localEulerAngles = new Vector3(0f, 0f, 30f);
            parent.localScale = new Vector3(1.5f, 0.5f, 1f);
            var child = NewTransform();
            child.SetParent(parent, false);
            child.localPosition = new Vector3(0.5f, 1f, 0f);
            return child;
        }
        Transform t = Child(), twin = Child();
        var to = new Vector3(3.3f, 4.1f, 0f);
        // Snapping is passed as an argument to the engine tween but through SetSnapping to the
        // plain one, so the two ways of asking for it are compared as well.
        Tweener<Vector3> engine = kind switch
        {
            "blend" => t.TweenBlendablePosition(to, 0.4f),
            "scale" => t.TweenScale(to, 0.4f),
            _ => t.TweenPosition(to, 0.4f, kind == "snapping move"),
        };
        Tweener<Vector3> plain = kind switch
        {
            "blend" => Tween.Blend(() => twin.position, x => twin.position = x, to, 0.4f),
            "scale" => Tween.To(() => twin.localScale, x => twin.localScale = x, to, 0.4f),
            _ => Tween.To(() => twin.position, x => twin.position = x, to, 0.4f).SetSnapping(kind == "snapping move"),
        };
        foreach (var tween in new[] { engine, plain }) tween.SetLoops(3, LoopType.Yoyo).SetEase(Ease.InOutSine);

        // Forty frames of 0.035 s make 1.4 s, past the 1.2 s of the three runs. Local values are
        // compared because they are what is left after the parent's transform has been undone.
        for (int frame = 0; frame < 40; frame++)
        {
            host.Step(Dt * 0.35f);
            Assert.Equal(twin.localPosition, t.localPosition);
            Assert.Equal(twin.localScale, t.localScale);
        }
    }

    [Theory]
    [InlineData(LoopType.Yoyo, Ease.Linear)]
    [InlineData(LoopType.Restart, Ease.InOutSine)]
    [InlineData(LoopType.Incremental, Ease.OutBack)]
    public void A_sequence_of_engine_tweens_writes_what_a_sequence_of_getter_and_setter_tweens_writes(LoopType loops, Ease ease)
    {
        using var host = new EngineHost();
        var t = NewTransform();
        Vector3 position = Vector3.Zero, scale = Vector3.One;
        // The scale ends at 0.45 s, after the joined blend at 0.4 s, so the gap runs to 0.6 s and
        // the two moves of 0.25 s end the run at 1.1 s. Blend and move both write the position, so
        // the order and the start values of the tweens matter too.
        Tween.Sequence()
            .Append(t.TweenScale(new Vector3(0.5f, 2f, 1f), 0.45f).SetEase(Ease.OutCubic))
            .Join(t.TweenBlendableLocalPosition(new Vector3(1f, 2f, 0f), 0.3f).SetDelay(0.1f))
            .AppendInterval(0.15f)
            .Append(t.TweenLocalPosition(new Vector3(-2f, 0f, 0f), 0.25f).SetLoops(2, LoopType.Yoyo))
            .SetLoops(3, loops).SetEase(ease);
        Tween.Sequence()
            .Append(Tween.To(() => scale, x => scale = x, new Vector3(0.5f, 2f, 1f), 0.45f).SetEase(Ease.OutCubic))
            .Join(Tween.Blend(() => position, x => position = x, new Vector3(1f, 2f, 0f), 0.3f).SetDelay(0.1f))
            .AppendInterval(0.15f)
            .Append(Tween.To(() => position, x => position = x, new Vector3(-2f, 0f, 0f), 0.25f).SetLoops(2, LoopType.Yoyo))
            .SetLoops(3, loops).SetEase(ease);

        // Sixty frames of 0.055 s make 3.3 s, just the three runs of 1.1 s, after which nothing
        // may be left in the system.
        for (int frame = 0; frame < 60; frame++)
        {
            host.Step(Dt * 0.55f);
            Assert.Equal(scale, t.localScale);
            Assert.Equal(position, t.localPosition);
        }
        Assert.Equal(0, TweenSystem.For(host).ActiveCount);
    }

    [Fact]
    public void A_handle_keeps_acting_on_its_own_tween_while_others_end_and_new_ones_take_their_place()
    {
        using var host = new EngineHost();
        var ts = Enumerable.Range(0, 5).Select(i => NewTransform($"t{i}")).ToArray();
        var tweens = ts.Select(t => t.TweenLocalPosition(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear)).ToArray();
        host.RunFrames(2, Dt);
        // Kills the first and the third of five, leaving gaps at the front and in the middle of
        // the list for the system to close while the other handles stay in use.
        tweens[0].Kill();
        tweens[2].Kill();
        host.Step(Dt);

        var late = NewTransform("late");
        late.TweenLocalPosition(new Vector3(-10, 0, 0), 1f).SetEase(Ease.Linear);
        tweens[3].Pause();
        // ended handles change nothing, whoever now sits where their tween sat
        tweens[0].Kill(complete: true);
        tweens[2].Play();
        host.RunFrames(3, Dt);

        // The tweens move 1 unit a frame. The killed ones stay at 2 despite the later Kill with
        // complete and Play, the paused one stays at 3, and the untouched ones reach 6 after six
        // frames.
        float[] expected = { 2f, 6f, 2f, 3f, 6f };
        for (int i = 0; i < 5; i++) AssertNear(new Vector3(expected[i], 0, 0), ts[i].localPosition);
        AssertNear(new Vector3(-3, 0, 0), late.localPosition);
        Assert.Equal(0.2f, tweens[0].elapsed, 4);
        Assert.False(tweens[2].isActive);
        Assert.False(tweens[3].isPlaying);
        Assert.Equal(0.3f, tweens[3].elapsed, 4);
        // The paused tween still counts as active, next to the two running ones and the late one.
        Assert.Equal(4, TweenSystem.For(host).ActiveCount);
    }

    [Fact]
    public void Tweens_made_in_a_callback_mid_frame_leave_the_running_tween_intact_and_play_after_the_older_ones()
    {
        using var host = new EngineHost();
        float v = 0f, shared = 0f, lastWrittenByNewer = float.NaN;
        var values = new float[1500];
        int starts = 0;
        var older = Tween.To(() => shared, x => shared = x, 100f, 2f);
        var tween = Tween.To(() => v, x => v = x, 1f, 0.2f).SetEase(Ease.Linear).SetLoops(3, LoopType.Incremental)
            .OnStart(() =>
            {
                // enough new tweens to need fresh storage while this one is half-way through its first update
                starts++;
                for (int i = 0; i < values.Length; i++)
                {
                    // The lambdas need a variable of their own for each pass; capturing i would
                    // make them share the loop counter, which ends at 1500, outside the array.
                    int k = i;
                    Tween.To(() => values[k], x => values[k] = x, 1f, 0.5f).SetEase(Ease.Linear);
                }
                Tween.To(() => shared, x => shared = x, -100f, 2f).OnUpdate(() => lastWrittenByNewer = shared);
            });

        host.Step(Dt);
        // One frame of a 0.2 s run gives 0.5 although the storage grew during that update. The new
        // tweens do not play in the frame that made them, so their values are still 0.
        Assert.Equal(0.5f, v, 4);
        Assert.All(values, x => Assert.Equal(0f, x));
        // Three incremental runs of 0.2 s add 1 each and end at 3 after 0.6 s. The new tweens have
        // had five frames by then, just their 0.5 s. OnStart fired once, not once per run.
        host.RunFrames(5, Dt);

        Assert.Equal(1, starts);
        Assert.Equal(3f, v, 4);
        Assert.False(tween.isActive);
        Assert.Equal(3, tween.completedLoops);
        Assert.All(values, x => Assert.Equal(1f, x, 4));
        // the newer tween of the shared value writes after the older one in every frame
        Assert.True(older.isActive);
        Assert.Equal(lastWrittenByNewer, shared);
    }

    [Fact]
    public void A_restarted_handle_plays_again_from_its_new_start_whether_it_was_swept_or_killed_this_frame()
    {
        using var host = new EngineHost();
        var t = NewTransform();
        var other = NewTransform("other");
        int starts = 0, kills = 0;
        var tween = t.TweenLocalPosition(new Vector3(1, 0, 0), 0.2f).SetEase(Ease.Linear).OnStart(() => starts++).OnKill(() => kills++);
        // The tween ends after two frames; the third leaves it out of the system, so the first
        // restart meets a handle that was already swept.
        host.RunFrames(3, Dt);
        Assert.False(tween.isActive);

        other.TweenLocalPosition(new Vector3(5, 0, 0), 1f).SetEase(Ease.Linear);
        // Plays from where the transform stands now, 1, to the new end 3, and hands back the same
        // handle.
        Assert.Same(tween, tween.Restart(new Vector3(3, 0, 0)));
        host.RunFrames(2, Dt);
        AssertNear(new Vector3(3, 0, 0), t.localPosition);
        Assert.False(tween.isActive);

        tween.Restart(Vector3.Zero);
        host.Step(Dt);
        AssertNear(new Vector3(1.5f, 0, 0), t.localPosition);
        // Killed at 1.5 and restarted before another frame, so the system has had no chance to
        // sweep the old run. The new one goes from 1.5 to 5 and is at 3.25 after half its length.
        tween.Kill();
        tween.Restart(new Vector3(5, 0, 0));
        host.Step(Dt);
        AssertNear(new Vector3(3.25f, 0, 0), t.localPosition);
        host.Step(Dt);

        AssertNear(new Vector3(5, 0, 0), t.localPosition);
        AssertNear(new Vector3(2.5f, 0, 0), other.localPosition);
        // Four plays: the first and three restarts. Two ended alone, one was killed and the last
        // one ended, so start and kill callbacks pair up. The other tween has moved for five
        // frames, 5 * 0.5 = 2.5, undisturbed by them.
        Assert.Equal((4, 4), (starts, kills));
        Assert.True(tween.isComplete);
    }

    [Fact]
    public void A_held_tween_does_nothing_until_restarted_and_then_plays_as_a_tween_made_at_that_moment()
    {
        using var host = new EngineHost();
        var held = NewTransform("held");
        var fresh = NewTransform("fresh");
        int completes = 0;
        var kept = held.TweenLocalPosition(new Vector3(9, 0, 0), 0.3f).SetEase(Ease.InQuad).SetLoops(2, LoopType.Yoyo).OnComplete(() => completes++);
        // Takes the tween out of the system before its first frame: it no longer counts as active
        // or as tweening its target, but the handle keeps its ease, loops and callbacks for a
        // later Restart.
        kept.Hold();
        Assert.False(kept.isActive);
        Assert.False(Tween.IsTweening(held));
        Assert.Equal(0, TweenSystem.For(host).ActiveCount);
        host.RunFrames(5, Dt);
        AssertNear(Vector3.Zero, held.localPosition);
        var playing = fresh.TweenLocalPosition(Vector3.One, 1f);
        host.RunFrames(2, Dt);
        // A tween that has started to play can no longer be held.
        Assert.Throws<InvalidOperationException>(() => playing.Hold());
        playing.Kill();

        // Moves both targets after the hold. The kept tween has to read its start here, at the
        // restart, and not where its target stood when it was made.
        fresh.localPosition = held.localPosition = new Vector3(1, 2, 0);
        var made = fresh.TweenLocalPosition(new Vector3(4, 0, 0), 0.3f).SetEase(Ease.InQuad).SetLoops(2, LoopType.Yoyo);
        kept.Restart(new Vector3(4, 0, 0));
        Assert.True(Tween.IsTweening(held));
        // Two yoyo runs of 0.3 s end at 0.6 s, so eight frames also cover the end. The held tween
        // completes once, since holding is not an end.
        for (int i = 0; i < 8; i++)
        {
            host.Step(Dt);
            AssertNear(fresh.localPosition, held.localPosition, 1e-5f);
        }
        Assert.False(made.isActive);
        Assert.False(kept.isActive);
        Assert.Equal(1, completes);
    }

    /// <summary>
    /// Covers a play longer than the tween was made with, a shorter one, and one of length 0, which
    /// must end like a fresh tween of no length.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.5f)]
    [InlineData(0.45f, 0.4f)]
    [InlineData(0.2f, 0f)]
    public void A_held_tween_restarted_with_another_length_plays_as_a_tween_made_then_with_that_length(float madeWith, float playedWith)
    {
        using var host = new EngineHost();
        var held = NewTransform("held");
        var fresh = NewTransform("fresh");
        var kept = held.TweenScale(Vector3.One, madeWith).SetEase(Ease.OutBack);
        kept.Hold();
        host.RunFrames(3, Dt);

        fresh.localScale = held.localScale = Vector3.Zero;
        var made = fresh.TweenScale(Vector3.One, playedWith).SetEase(Ease.OutBack);
        Assert.Same(kept, kept.Restart(Vector3.One, playedWith));
        // The handle takes over the new length instead of applying it to one play in secret, so
        // later reads of duration agree with what is played.
        Assert.Equal(playedWith, kept.duration);
        for (int i = 0; i < 8; i++)
        {
            host.Step(Dt);
            AssertNear(fresh.localScale, held.localScale, 1e-5f);
        }
        Assert.False(made.isActive);
        Assert.False(kept.isActive);
        // A negative length is refused even though the tween has already ended.
        Assert.Throws<ArgumentOutOfRangeException>(() => kept.Restart(Vector3.One, -1f));
    }

    [Fact]
    public void A_tween_inside_a_running_sequence_reports_its_own_progress_and_dies_with_its_target()
    {
        using var host = new EngineHost();
        var first = NewTransform("first");
        var second = NewTransform("second");
        var a = first.TweenLocalPosition(new Vector3(4, 0, 0), 0.4f).SetEase(Ease.Linear);
        var b = second.TweenScale(2f, 0.4f).SetEase(Ease.Linear);
        var seq = Tween.Sequence().Append(a).Append(b);
        // At 0.2 s the first tween is halfway and the second, placed at 0.4 s, has not begun and
        // reports 0.
        host.RunFrames(2, Dt);
        Assert.Equal(0.2f, a.elapsed, 4);
        Assert.False(a.isComplete);
        Assert.Equal(0f, b.elapsed);

        host.RunFrames(3, Dt);
        // At 0.5 s the first tween is complete but still active, because a yoyo or restart could
        // play it again. The second is 0.1 s into its run.
        Assert.True(a.isComplete);
        Assert.True(a.isActive); // it ends with its sequence
        Assert.Equal(0.1f, b.elapsed, 4);
        Assert.True(Tween.IsTweening(second));

        // The destroyed target ends its own tween alone. The sequence keeps its full length of 0.8
        // s and is still active at 0.7 s, then ends by itself and takes the first tween with it.
        EngineObject.Destroy(second.gameObject);
        host.RunFrames(2, Dt);
        Assert.False(b.isActive);
        Assert.True(seq.isActive);
        host.RunFrames(3, Dt);

        Assert.False(seq.isActive);
        Assert.False(a.isActive);
        AssertNear(new Vector3(4, 0, 0), first.localPosition);
    }

    /// <summary>How the sequences below make their tweens: on a transform, or through getters and setters of plain values.</summary>
    private interface IMaker
    {
        /// <summary>
        /// Makers return the base type Tween, but MakeSequence casts some results of Move and
        /// Scale, so an implementation has to return a Tweener&lt;Vector3&gt; from those two.
        /// </summary>
        Tween Scale(Vector3 to, float duration);
        Tween Move(Vector3 to, float duration);
        /// <summary>
        /// The vector is an amount added to whatever else writes the position, not an end value.
        /// </summary>
        Tween Blend(Vector3 by, float duration);
        Tween Turn(Vector3 to, float duration);
    }

    private sealed class EngineMaker(Transform t) : IMaker
    {
        public Tween Scale(Vector3 to, float duration) => t.TweenScale(to, duration);
        public Tween Move(Vector3 to, float duration) => t.TweenLocalPosition(to, duration);
        public Tween Blend(Vector3 by, float duration) => t.TweenBlendableLocalPosition(by, duration);
        public Tween Turn(Vector3 to, float duration) => t.TweenLocalRotation(to, duration);
    }

    private sealed class PlainMaker : IMaker
    {
        /// <summary>
        /// Starts at zero position and unit scale, as a new Transform does, so the twins agree
        /// before the first frame.
        /// </summary>
        public Vector3 position, scale = Vector3.One;
        public Tween Scale(Vector3 to, float duration) => Tween.To(() => scale, x => scale = x, to, duration);
        public Tween Move(Vector3 to, float duration) => Tween.To(() => position, x => position = x, to, duration);
        public Tween Blend(Vector3 by, float duration) => Tween.Blend(() => position, x => position = x, by, duration);
        public Tween Turn(Vector3 to, float duration) => Tween.To(() => scale, x => scale = x, to, duration);
    }

    /// <summary>
    /// Builds one of the named shapes through the given maker and records its callbacks in heard.
    /// Calling it twice with different makers gives two sequences with the same layout, which the
    /// tests then step side by side. An unknown name yields an empty sequence.
    /// </summary>
    private static Sequence MakeSequence(string shape, IMaker m, List<string> heard)
    {
        var seq = Tween.Sequence();
        switch (shape)
        {
            case "callbacks":
                // One run is 0.4 + 0.3 = 0.7 s. The inserted callback falls in the middle of the
                // scale tween, and both callbacks have to fire again in each of the three runs.
                seq.Append(m.Scale(new Vector3(2f, 0.5f, 1f), 0.4f).SetEase(Ease.Linear))
                    .InsertCallback(0.25f, () => heard.Add("quarter"))
                    .Append(m.Move(new Vector3(3f, 1f, 0f), 0.3f))
                    .AppendCallback(() => heard.Add("end"))
                    .SetLoops(3);
                break;
            case "inserted":
                // The scale is inserted at 0.3 s with a delay of 0.05 s and ends at 0.7 s, which
                // sets the run length. The two blends overlap from 0.1 to 0.3 s and both add to
                // the position.
                seq.Append(m.Blend(new Vector3(1f, -1f, 0f), 0.5f).SetEase(Ease.InOutSine))
                    .Insert(0.3f, m.Scale(new Vector3(0.25f), 0.35f).SetDelay(0.05f))
                    .Insert(0.1f, m.Blend(new Vector3(0f, 2f, 0f), 0.2f))
                    .SetLoops(4, LoopType.Yoyo);
                break;
            case "nested":
                // The inner sequence lasts 0.45 s and is joined to a move of 0.3 s, so the gap
                // that follows starts at 0.45 s and a run is 0.55 s. It writes the scale twice, so
                // running backwards has to undo the two tweens in turn.
                var inner = Tween.Sequence().Append(m.Scale(new Vector3(1.5f), 0.2f)).AppendInterval(0.05f).Append(m.Scale(Vector3.One, 0.2f));
                seq.Append(m.Move(new Vector3(-1f, 2f, 0f), 0.3f)).Join(inner).AppendInterval(0.1f).SetLoops(3, LoopType.Yoyo);
                break;
            case "from, relative and turning":
                // The joined scale ends at 0.1 + 0.25 = 0.35 s, so the callback and the turn come
                // then and a run is 0.65 s. A fixed start, a relative end and a rotation are the
                // cases where a replay could wrongly reuse values from the first play.
                seq.Append(((Tweener<Vector3>)m.Move(new Vector3(1f, 2f, 0f), 0.3f)).From(new Vector3(-2f, 0.5f, 0f)).SetEase(Ease.OutBack))
                    .Join(((Tweener<Vector3>)m.Scale(new Vector3(0.5f, -0.25f, 0f), 0.25f)).SetRelative().SetDelay(0.1f))
                    .AppendCallback(() => heard.Add("half"))
                    .Append(m.Turn(new Vector3(0f, 0f, 300f), 0.3f))
                    .SetLoops(2, LoopType.Yoyo)
                    .OnStart(() => heard.Add("start")).OnComplete(() => heard.Add("complete")).OnKill(() => heard.Add("kill"));
                break;
            case "looping child":
                // The children loop inside the looping sequence: three moves of 0.2 s next to two
                // blends of 0.45 s make a run of 0.9 s. The incremental sequence then carries the
                // offset of one run on to the next.
                seq.Append(m.Move(new Vector3(2f, 0f, 0f), 0.2f).SetLoops(3, LoopType.Yoyo).SetEase(Ease.OutBounce))
                    .Join(m.Blend(new Vector3(0f, 1f, 0f), 0.45f).SetLoops(2, LoopType.Incremental))
                    .SetLoops(3, LoopType.Incremental);
                break;
        }
        return seq;
    }

    [Theory]
    [InlineData("callbacks")]
    [InlineData("inserted")]
    [InlineData("nested")]
    [InlineData("looping child")]
    public void A_linear_sequence_of_engine_tweens_writes_and_calls_back_as_the_same_sequence_of_getter_and_setter_tweens(string shape)
    {
        using var host = new EngineHost();
        var t = NewTransform();
        var plain = new PlainMaker();
        List<string> engineHeard = new(), plainHeard = new();
        var engine = MakeSequence(shape, new EngineMaker(t), engineHeard);
        var reference = MakeSequence(shape, plain, plainHeard);

        // 240 frames at 1/60 s are 4 s, longer than the longest of these shapes, four runs of 0.7
        // s. Callback lists are compared after each frame, so a callback that fires one frame late
        // also fails.
        for (int frame = 0; frame < 240; frame++)
        {
            host.Step(1f / 60f);
            Assert.Equal(plain.scale, t.localScale);
            Assert.Equal(plain.position, t.localPosition);
            Assert.Equal(plainHeard, engineHeard);
            Assert.Equal(reference.isActive, engine.isActive);
        }
        Assert.False(engine.isActive);
    }

    [Theory]
    [InlineData("callbacks", "ended")]
    [InlineData("callbacks", "mid-run")]
    [InlineData("inserted", "mid-run")]
    [InlineData("inserted", "killed")]
    [InlineData("nested", "ended")]
    [InlineData("nested", "killed")]
    [InlineData("looping child", "mid-run")]
    [InlineData("from, relative and turning", "ended")]
    [InlineData("from, relative and turning", "mid-run")]
    [InlineData("from, relative and turning", "killed")]
    public void A_restarted_sequence_plays_frame_by_frame_as_the_same_sequence_built_at_that_moment(string shape, string when)
    {
        using var host = new EngineHost();
        var kept = NewTransform("kept");
        var fresh = NewTransform("fresh");
        var other = NewTransform("other");
        List<string> keptHeard = new(), freshHeard = new();
        var sequence = MakeSequence(shape, new EngineMaker(kept), keptHeard);
        // another tween listed after it, so a restarted sequence is not simply the last one in the list
        other.TweenLocalPosition(new Vector3(9f, 0f, 0f), 5f);
        // 400 frames outlast all shapes, while 17 frames, about 0.28 s, stop within the first run,
        // with the first tween under way.
        host.RunFrames(when == "ended" ? 400 : 17, 1f / 60f);
        if (when == "killed") sequence.Kill();
        // An ended and a killed sequence are both inactive; a restart has to work for those as
        // well as for one still running.
        Assert.Equal(when != "mid-run", !sequence.isActive);

        // The second pass restarts a sequence that was itself restarted and then ended, from the
        // pose its last play left behind.
        for (int play = 0; play < 2; play++)
        {
            // both start where the kept one stands now
            fresh.localPosition = kept.localPosition;
            fresh.localScale = kept.localScale;
            fresh.localRotation = kept.localRotation;
            keptHeard.Clear();
            freshHeard.Clear();
            // The reference is built at the pose the kept transform has now, before the restart.
            // Both then start in the same frame, so elapsed times and callbacks can be compared
            // frame by frame.
            var reference = MakeSequence(shape, new EngineMaker(fresh), freshHeard);
            Assert.Same(sequence, sequence.Restart());
            Assert.True(sequence.isActive);
            Assert.Equal(fresh.localPosition, kept.localPosition);
            // Five seconds cover the longest shape, so the loop also checks that both end in the
            // same frame and stay ended.
            for (int frame = 0; frame < 300; frame++)
            {
                host.Step(1f / 60f);
                Assert.Equal(fresh.localPosition, kept.localPosition);
                Assert.Equal(fresh.localScale, kept.localScale);
                Assert.Equal(fresh.localRotation, kept.localRotation);
                Assert.Equal(freshHeard, keptHeard);
                Assert.Equal(reference.isActive, sequence.isActive);
                Assert.Equal(reference.elapsed, sequence.elapsed);
            }
            Assert.False(sequence.isActive);
        }
        // Two empty lists would also be equal, so this makes sure that the shapes with callbacks
        // really called back.
        if (shape.Contains("callbacks") || shape.Contains("from")) Assert.NotEmpty(keptHeard);
    }

    [Fact]
    public void A_tween_in_a_restarted_sequence_takes_a_new_end_and_only_before_it_plays()
    {
        using var host = new EngineHost();
        var kept = NewTransform("kept");
        var fresh = NewTransform("fresh");
        var move = kept.TweenLocalPosition(new Vector3(2f, 0f, 0f), 0.3f);
        var sequence = Tween.Sequence().Append(move).AppendInterval(0.1f);
        host.RunFrames(3, Dt);
        // After 0.3 s the sequence has played, so its tween's end is fixed, no item can be added,
        // and the tween cannot be restarted apart from its sequence.
        Assert.Throws<InvalidOperationException>(() => move.ChangeEndValue(Vector3.One));
        Assert.Throws<InvalidOperationException>(() => sequence.Append(kept.TweenScale(2f, 0.1f)));
        Assert.Throws<InvalidOperationException>(() => move.Restart(Vector3.One));
        host.RunFrames(3, Dt);

        fresh.localPosition = kept.localPosition;
        Tween.Sequence().Append(fresh.TweenLocalPosition(new Vector3(-1f, 3f, 0f), 0.3f)).AppendInterval(0.1f);
        // The restart opens the short time before the first frame in which a child's end value can
        // be changed again. The move then has to match a fresh one made with that end.
        sequence.Restart();
        Assert.Same(move, move.ChangeEndValue(new Vector3(-1f, 3f, 0f)));
        // a sequence that has played keeps the items it was built with
        Assert.Throws<InvalidOperationException>(() => sequence.AppendInterval(1f));
        for (int frame = 0; frame < 6; frame++)
        {
            host.Step(Dt);
            Assert.Equal(fresh.localPosition, kept.localPosition);
        }
        Assert.Equal(new Vector3(-1f, 3f, 0f), kept.localPosition);
        Assert.False(sequence.isActive);
    }

    [OptimizedBuildFact]
    public void A_sequence_played_again_allocates_nothing_from_its_restart_to_its_end()
    {
        using var host = new EngineHost();
        var t = NewTransform();
        // Room for 64 entries up front, so adding callback names does not grow the list while
        // bytes are counted.
        var heard = new List<string>(64);
        var sequence = MakeSequence("from, relative and turning", new EngineMaker(t), heard);
        var nested = MakeSequence("nested", new EngineMaker(NewTransform("nested")), heard);
        // Two seconds are enough for both shapes, 1.3 s and 1.65 s. Playing, restarting and
        // playing once more before the measurement lets one-time allocations happen first.
        host.RunFrames(120, 1f / 60f);
        sequence.Restart();
        nested.Restart();
        host.RunFrames(120, 1f / 60f);

        long allocated = TestSupport.Warm.FewestBytes(() =>
        {
            // Clearing keeps the list's capacity. Both sequences then restart and run to their end
            // inside the measured action, so the cost of ending is counted too.
            heard.Clear();
            sequence.Restart();
            nested.Restart();
            host.RunFrames(120, 1f / 60f);
        });

        Assert.Equal(0, allocated);
        // Shows that the measured play really reached its end and did not cost nothing because
        // nothing ran.
        Assert.Contains("complete", heard);
        Assert.False(sequence.isActive);
    }

    [Fact]
    public void Settings_changed_while_a_tween_or_sequence_runs_steadily_take_effect_as_they_do_for_getter_and_setter_tweens()
    {
        using var host = new EngineHost();
        var t = NewTransform();
        var other = NewTransform("other");
        var plain = new PlainMaker();
        var plainOther = new PlainMaker();
        var engineMove = t.TweenScale(new Vector3(3f), 0.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        var plainMove = plain.Scale(new Vector3(3f), 0.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        var engineChild = t.TweenLocalPosition(new Vector3(2f, 1f, 0f), 0.6f);
        var plainChild = plain.Move(new Vector3(2f, 1f, 0f), 0.6f);
        // Endless loops keep the pairs running, so the changes below hit tweens that have been
        // moving for a while and not freshly started ones. The plain pair gets the same changes in
        // the same frame.
        var engineSeq = Tween.Sequence().Append(engineChild).Join(other.TweenScale(2f, 0.6f)).SetLoops(-1, LoopType.Yoyo);
        var plainSeq = Tween.Sequence().Append(plainChild).Join(plainOther.Scale(new Vector3(2f), 0.6f)).SetLoops(-1, LoopType.Yoyo);
        int engineUpdates = 0, plainUpdates = 0;

        for (int frame = 0; frame < 150; frame++)
        {
            switch (frame)
            {
                case 40:
                    // past its first run: it ends at once
                    engineMove.SetLoops(1);
                    plainMove.SetLoops(1);
                    break;
                // Changes the ease in the middle of a run, about 1.4 s in; both sequences have to
                // jump to the newly eased position in the same frame.
                case 85:
                    engineSeq.SetEase(Ease.OutQuad);
                    plainSeq.SetEase(Ease.OutQuad);
                    break;
                case 110:
                    // Adds a callback to a child that ran without one until now. Forty frames are
                    // left, so more than 20 calls show that it is picked up at once and keeps
                    // firing.
                    engineChild.OnUpdate(() => engineUpdates++);
                    plainChild.OnUpdate(() => plainUpdates++);
                    break;
            }
            host.Step(1f / 60f);
            Assert.Equal(plain.scale, t.localScale);
            Assert.Equal(plain.position, t.localPosition);
            Assert.Equal(plainOther.scale, other.localScale);
            Assert.Equal(plainMove.isActive, engineMove.isActive);
        }
        Assert.Equal(plainUpdates, engineUpdates);
        Assert.True(engineUpdates > 20);
        Assert.False(engineMove.isActive);
    }

    [Fact]
    public void A_delay_given_to_a_child_mid_run_shows_its_start_while_a_yoyo_sequence_runs_back_through_it()
    {
        using var host = new EngineHost();
        var t = NewTransform();
        var plain = new PlainMaker();
        var engineChild = t.TweenLocalPosition(new Vector3(2f, 1f, 0f), 0.6f);
        var plainChild = plain.Move(new Vector3(2f, 1f, 0f), 0.6f);
        // A run is 0.8 s: the child's 0.6 s and a gap. On the way back the sequence passes the
        // gap, then the child from its end to its start.
        Tween.Sequence().Append(engineChild).AppendInterval(0.2f).SetLoops(-1, LoopType.Yoyo);
        Tween.Sequence().Append(plainChild).AppendInterval(0.2f).SetLoops(-1, LoopType.Yoyo);

        for (int frame = 0; frame < 200; frame++)
        {
            // 15 frames are 0.25 s, so the child is already moving when its delay is set, and both
            // twins have to shift it in the same way. The 200 frames go on through several runs in
            // both directions.
            if (frame == 15)
            {
                engineChild.SetDelay(0.1f);
                plainChild.SetDelay(0.1f);
            }
            host.Step(1f / 60f);
            Assert.Equal(plain.position, t.localPosition);
            // inside its delay, or a rounding short of its end, the child is at its start (not at the end of a run before its first)
            if (frame > 15 && engineChild.elapsed <= 0.1f) Assert.Equal(Vector3.Zero, t.localPosition);
        }
    }

    [Fact]
    public void A_moving_child_whose_target_is_destroyed_dies_in_the_frame_the_same_child_of_a_busy_sequence_dies()
    {
        using var host = new EngineHost();
        var quietTarget = NewTransform("quiet");
        var busyTarget = NewTransform("busy");
        var other = NewTransform("other");
        var plain = new PlainMaker();
        var quietChild = quietTarget.TweenLocalPosition(new Vector3(5f, 0f, 0f), 1f).SetEase(Ease.Linear);
        var busyChild = busyTarget.TweenLocalPosition(new Vector3(5f, 0f, 0f), 1f).SetEase(Ease.Linear);
        int quietKills = 0, busyKills = 0;
        quietChild.OnKill(() => quietKills++);
        busyChild.OnKill(() => busyKills++);
        // This sequence consists of transform tweens, while its counterpart below also holds a
        // getter and setter tween. The first child is the same in both.
        Tween.Sequence().Append(quietChild).Join(other.TweenScale(2f, 1f)).SetLoops(-1, LoopType.Yoyo);
        // a getter and setter tween keeps this one off the quiet path
        Tween.Sequence().Append(busyChild).Join(plain.Scale(new Vector3(2f), 1f)).SetLoops(-1, LoopType.Yoyo);
        host.RunFrames(20, 1f / 60f);

        EngineObject.Destroy(quietTarget.gameObject);
        EngineObject.Destroy(busyTarget.gameObject);
        // Compares the twins after each frame and not just at the end, so a kill that came one
        // frame later in one of them would show.
        for (int frame = 0; frame < 4; frame++)
        {
            host.Step(1f / 60f);
            Assert.Equal(busyKills, quietKills);
            Assert.Equal(busyChild.isActive, quietChild.isActive);
        }
        // The child is killed once, and its sibling goes on: the other transform still has the
        // scale of the plain value in the second sequence.
        Assert.Equal(1, quietKills);
        Assert.Equal(plain.scale, other.localScale);
    }

    [Fact]
    public void A_tween_dies_with_the_target_it_watches_now_whether_moved_to_another_restarted_or_made_on_one_already_gone()
    {
        using var host = new EngineHost();
        var first = NewTransform("first");
        var second = NewTransform("second");
        var gone = NewTransform("gone");
        // Still moves first but watches second from now on, and loops forever, so the death of a
        // target is what can end it here.
        var moved = first.TweenLocalPosition(new Vector3(1f, 0f, 0f), 1f).SetLoops(-1).SetTarget(second);
        var kept = first.TweenScale(2f, 0.5f);
        int keptKills = 0;
        kept.OnKill(() => keptKills++);
        EngineObject.DestroyImmediate(gone.gameObject);
        // Its target is already destroyed when it is set, so the tween must go although no
        // destruction happens while it is listed.
        var late = Tween.To(() => 0f, _ => { }, 1f, 1f).SetTarget(gone);
        // 0.6 s let the 0.5 s scale tween end on its own, which is the first of its two kills.
        host.RunFrames(6, Dt);
        Assert.False(kept.isActive);
        Assert.False(late.isActive);

        // played again after its end, then again while it plays: it watches its target once more
        for (int i = 0; i < 3; i++) kept.Restart(new Vector3(3f));
        host.RunFrames(1, Dt);
        // Ends the restarted scale tween, which watches first. The moved tween lives on although
        // first is the transform it writes, because what counts is the target it watches.
        EngineObject.Destroy(first.gameObject);
        host.RunFrames(2, Dt);
        Assert.True(moved.isActive);
        Assert.False(kept.isActive);
        // One kill from the natural end and one from the destroyed target. Restarting while it
        // played added none, and watching the target several times did not report its death more
        // than once.
        Assert.Equal(2, keptKills);

        // With its watched target gone, the endless tween ends too.
        EngineObject.Destroy(second.gameObject);
        host.RunFrames(2, Dt);
        Assert.False(moved.isActive);
    }
}
