/*
 * Checks how AnimationCurve evaluates between and outside its keys, how it keeps its key list, and
 * how a tween uses it as an ease. Most tests build a curve and compare Evaluate with known points;
 * the last one runs a tween in an EngineHost.
 */
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class AnimationCurveTests
{
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 1f)]
    [InlineData(1f, 2f)]
    [InlineData(2f, 2f)]
    public void A_linear_curve_is_a_straight_line_held_at_its_ends(float time, float expected)
    {
        var curve = AnimationCurve.Linear(0f, 0f, 1f, 2f);
        Assert.Equal(expected, curve.Evaluate(time), 5);
    }

    [Fact]
    public void Flat_tangents_make_a_smooth_s_curve_through_the_keys()
    {
        // With flat ends the curve follows 3x² - 2x³ over its range, so time 0.2 (x = 0.1) gives
        // 0.028 and time 1.8 gives 0.972.
        var curve = AnimationCurve.EaseInOut(0f, 0f, 2f, 1f);
        Assert.Equal(0.5f, curve.Evaluate(1f), 5);
        Assert.True(curve.Evaluate(0.2f) < 0.1f);
        Assert.True(curve.Evaluate(1.8f) > 0.9f);
    }

    [Fact]
    public void Keys_are_kept_in_time_order_and_pass_through_their_values()
    {
        var curve = new AnimationCurve(new Keyframe(1f, 5f), new Keyframe(0f, 1f), new Keyframe(0.5f, 3f, 4f, 4f));
        Assert.Equal(new[] { 0f, 0.5f, 1f }, curve.keys.Select(k => k.time));
        Assert.Equal(3f, curve.Evaluate(0.5f), 5);
        // A time that already has a key is refused with -1; otherwise AddKey returns the index at
        // which the key was sorted in.
        Assert.Equal(-1, curve.AddKey(0.5f, 9f));
        Assert.Equal(1, curve.AddKey(0.25f, 2f));
        Assert.Equal(4, curve.length);
        curve.RemoveKey(0);
        Assert.Equal(0.25f, curve[0].time);
        Assert.Throws<ArgumentOutOfRangeException>(() => curve.RemoveKey(9));
    }

    [Fact]
    public void An_infinite_tangent_holds_the_value_until_the_next_key()
    {
        var curve = new AnimationCurve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 3f));
        Assert.Equal(1f, curve.Evaluate(0.99f));
        Assert.Equal(3f, curve.Evaluate(1f));
    }

    [Fact]
    public void Changing_the_returned_keys_does_not_change_the_curve()
    {
        var curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        var keys = curve.keys;
        // The getter hands out a copy, so an edit reaches the curve when the array is assigned
        // back.
        keys[1].value = 10f;
        Assert.Equal(1f, curve.Evaluate(1f));
        curve.keys = keys;
        Assert.Equal(10f, curve.Evaluate(1f));
    }

    [Fact]
    public void A_curve_eases_a_tween_over_its_key_range()
    {
        using var host = new EngineHost();
        float v = 0f;
        // a curve over 0..2 s of curve time that reaches 0.75 halfway
        var curve = new AnimationCurve(new Keyframe(0f, 0f, 0.75f, 0.75f), new Keyframe(1f, 0.75f, 0.25f, 0.25f), new Keyframe(2f, 1f, 0.25f, 0.25f));
        // Half of the 1 s tween maps to the middle of the key range, curve time 1, where 0.75 of
        // the way to 10 is 7.5.
        Tween.To(() => v, x => v = x, 10f, 1f).SetEase(curve);
        host.RunFrames(5, 0.1f);
        Assert.Equal(7.5f, v, 3);
    }
}
