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
        t.localPosition = start;
        t.localEulerAngles = start;
        var v = start;
        Tweener<Vector3> engine = kind switch
        {
            "move" => t.TweenLocalPosition(to, 0.35f),
            "turn" => t.TweenLocalRotation(to, 0.35f, RotateMode.FastBeyond360),
            _ => t.TweenBlendableLocalPosition(to, 0.35f),
        };
        var plain = kind == "blend" ? Tween.Blend(() => v, x => v = x, to, 0.35f) : Tween.To(() => v, x => v = x, to, 0.35f);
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

        for (int frame = 0; frame < 24; frame++)
        {
            host.Step(Dt * 0.7f);
            var written = kind == "turn" ? t.localEulerAngles : t.localPosition;
            if (kind == "turn") AssertNear(v, written, 1e-2f);
            else Assert.Equal(v, written);
        }
        Assert.Equal(plain.isActive, engine.isActive);
        Assert.Equal(plain.completedLoops, engine.completedLoops);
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

        float[] expected = { 2f, 6f, 2f, 3f, 6f };
        for (int i = 0; i < 5; i++) AssertNear(new Vector3(expected[i], 0, 0), ts[i].localPosition);
        AssertNear(new Vector3(-3, 0, 0), late.localPosition);
        Assert.Equal(0.2f, tweens[0].elapsed, 4);
        Assert.False(tweens[2].isActive);
        Assert.False(tweens[3].isPlaying);
        Assert.Equal(0.3f, tweens[3].elapsed, 4);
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
                    int k = i;
                    Tween.To(() => values[k], x => values[k] = x, 1f, 0.5f).SetEase(Ease.Linear);
                }
                Tween.To(() => shared, x => shared = x, -100f, 2f).OnUpdate(() => lastWrittenByNewer = shared);
            });

        host.Step(Dt);
        Assert.Equal(0.5f, v, 4);
        Assert.All(values, x => Assert.Equal(0f, x));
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
        host.RunFrames(3, Dt);
        Assert.False(tween.isActive);

        other.TweenLocalPosition(new Vector3(5, 0, 0), 1f).SetEase(Ease.Linear);
        Assert.Same(tween, tween.Restart(new Vector3(3, 0, 0)));
        host.RunFrames(2, Dt);
        AssertNear(new Vector3(3, 0, 0), t.localPosition);
        Assert.False(tween.isActive);

        tween.Restart(Vector3.Zero);
        host.Step(Dt);
        AssertNear(new Vector3(1.5f, 0, 0), t.localPosition);
        tween.Kill();
        tween.Restart(new Vector3(5, 0, 0));
        host.Step(Dt);
        AssertNear(new Vector3(3.25f, 0, 0), t.localPosition);
        host.Step(Dt);

        AssertNear(new Vector3(5, 0, 0), t.localPosition);
        AssertNear(new Vector3(2.5f, 0, 0), other.localPosition);
        Assert.Equal((4, 4), (starts, kills));
        Assert.True(tween.isComplete);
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
        host.RunFrames(2, Dt);
        Assert.Equal(0.2f, a.elapsed, 4);
        Assert.False(a.isComplete);
        Assert.Equal(0f, b.elapsed);

        host.RunFrames(3, Dt);
        Assert.True(a.isComplete);
        Assert.True(a.isActive); // it ends with its sequence
        Assert.Equal(0.1f, b.elapsed, 4);
        Assert.True(Tween.IsTweening(second));

        EngineObject.Destroy(second.gameObject);
        host.RunFrames(2, Dt);
        Assert.False(b.isActive);
        Assert.True(seq.isActive);
        host.RunFrames(3, Dt);

        Assert.False(seq.isActive);
        Assert.False(a.isActive);
        AssertNear(new Vector3(4, 0, 0), first.localPosition);
    }
}
