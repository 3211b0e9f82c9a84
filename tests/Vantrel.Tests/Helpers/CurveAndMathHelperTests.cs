/*
 * Checks the curve search, the circle drawing and the small math formulas against values worked
 * out by hand. The tests share no state beyond the fixture, whose warning log shows whether a
 * curve search reported a value out of range.
 */
using System.Numerics;
using Engine;

namespace Vantrel.Tests.Helpers;

public class CurveAndMathHelperTests : EngineFixture
{
    /// <summary>
    /// The curve rises by 10 per unit of time, so 73.3 is reached at 7.33.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(25f, 2.5f)]
    [InlineData(73.3f, 7.33f)]
    [InlineData(100f, 10f)]
    public void GetTimeForValue_finds_the_time_on_a_rising_curve(float value, float time)
    {
        var curve = AnimationCurve.Linear(0, 0, 10, 100);
        Assert.Equal(time, AnimationCurveHelper.GetTimeForValue(curve, value), 3);
        Assert.Empty(Warnings);
    }

    /// <summary>
    /// The curve runs from time 1 to time 4, so the answer is the end time 4 and not the length 3.
    /// </summary>
    [Fact]
    public void A_value_above_the_end_gives_the_last_time_and_one_warning()
    {
        var curve = AnimationCurve.Linear(1, 0, 4, 10);
        Assert.Equal(4f, AnimationCurveHelper.GetTimeForValue(curve, 11));
        Assert.Equal(["GetTimeForValue: value 11 is out of curve range."], Warnings);
    }

    [Theory]
    [InlineData(-5f)]   // below the start: never within reach
    [InlineData(50f)]   // a step the curve jumps over
    public void A_search_that_cannot_meet_the_tolerance_still_ends(float value)
    {
        // The infinite tangent holds the curve at 0 until it jumps to 100 at time 1, so 50 is
        // never met. Only an end to the search and a time within the curve are required.
        var step = new AnimationCurve(new Keyframe(0, 0, 0, float.PositiveInfinity), new Keyframe(1, 100));
        var t = AnimationCurveHelper.GetTimeForValue(step, value);
        Assert.InRange(t, 0f, 1f);
    }

    /// <summary>
    /// Four points on radius 2 lie 90 degrees apart: x = 1 + 2 = 3 first, then y = 2 + 2 = 4, then
    /// x = 1 - 2 = -1. The loop flag closes the circle, so the first point is not repeated.
    /// </summary>
    [Fact]
    public void DrawCircle_lays_a_closed_loop_on_the_circle()
    {
        var line = new GameObject("line").AddComponent<LineRenderer>();
        DrawHelper.DrawCircle(line, new Vector3(1, 2, 3), 4, 2);
        Assert.True(line.loop);
        Assert.Equal(4, line.positionCount);
        Assert.Equal(new Vector3(3, 2, 3), line.GetPosition(0));
        Assert.True(Vector3.Distance(new Vector3(1, 4, 3), line.GetPosition(1)) < 1e-5f);
        Assert.True(Vector3.Distance(new Vector3(-1, 2, 3), line.GetPosition(2)) < 1e-5f);
    }

    [Fact]
    public void MathHelper_formulas()
    {
        // The lower bound itself is outside the range.
        Assert.False(MathHelper.InRange(1, 1, 2));
        Assert.True(MathHelper.InRange(1.5f, 1, 2));
        Assert.Equal(2f, MathHelper.Closest(1.5f, 1, 2));   // a tie goes to the second
        Assert.Equal(1f, MathHelper.Closest(1.2f, 1, 2));
        // Limits the size and keeps the sign, so -7 becomes -3.
        Assert.Equal(-3f, MathHelper.Limit(-7, 3));
        Assert.Equal(25f, MathHelper.Remap(0.5f, 0, 1, 0, 50));
        Assert.Equal(0.25f, MathHelper.LerpInv(0, 4, 1));
        Assert.Equal(4f, MathHelper.LerpClamped(0, 4, 3));
        Assert.Equal(5f, MathHelper.Distance(3, 4));
        // Fits a size into a box and keeps its proportions: 20 x 10 is halved to 10 x 5. A size
        // that already fits, such as 8 x 8, is not enlarged.
        Assert.Equal(new Vector2(10, 5), MathHelper.Resize(20, 10, 10, 10));
        Assert.Equal(new Vector2(2.5f, 10), MathHelper.Resize(5, 20, 10, 10));
        Assert.Equal(new Vector2(8, 8), MathHelper.Resize(8, 8, 10, 10));
        Assert.True(MathHelper.Equal(new Vector3(1, 2, 3), new Vector3(1.05f, 2, 3), 0.1f));
    }
}
