/*
 * Checks EaseFunctions as plain functions of progress from 0 to 1, without a host. Two theories
 * run over the values of the Ease enum and test end points, continuity and range. The others pin
 * known points, overshoot, flashing, reversal and the refusal of undefined values.
 */
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class EaseTests
{
    /// <summary>
    /// Reads the enum itself, so a newly added ease is covered without touching the tests.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_0_and_ends_at_1(Ease ease)
    {
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1f), 5);
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_is_continuous_and_stays_in_a_sane_range(Ease ease)
    {
        // Samples 1001 points and compares neighbours, so a change of 0.06 or more within a
        // thousandth of the run counts as a jump.
        float previous = EaseFunctions.Evaluate(ease, 0f);
        for (int i = 1; i <= 1000; i++)
        {
            float v = EaseFunctions.Evaluate(ease, i / 1000f);
            Assert.InRange(v, -0.5f, 1.5f);
            // bounce, elastic and flash move fast, never jump
            Assert.True(MathF.Abs(v - previous) < 0.06f, $"{ease} jumps from {previous} to {v} at {i / 1000f}");
            previous = v;
        }
    }

    /// <summary>
    /// The numbers come from the formulas: InSine at 0.5 is 1 - cos(45°) = 0.29289 and OutExpo is 1
    /// - 2^-5 = 0.96875. Unset gives the same 0.75 as OutQuad.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.Unset, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InOutBack, 0.5f, 0.5f)]
    [InlineData(Ease.InOutFlash, 0.5f, 0.5f)]
    public void Eases_follow_their_curves(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, EaseFunctions.Evaluate(ease, t), 4);
    }

    [Theory]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.OutElastic)]
    public void Overshooting_eases_go_past_the_end(Ease ease)
    {
        // Looks at the peak over the whole run, since these eases pass 1 and then come back to it.
        float max = 0f;
        for (int i = 0; i <= 100; i++) max = MathF.Max(max, EaseFunctions.Evaluate(ease, i / 100f));
        Assert.True(max > 1.01f);
    }

    [Fact]
    public void Flash_eases_come_back_to_the_start_between_flashes()
    {
        // The scan starts at 0.2, because the value 0 at the very start would satisfy the check
        // without any flash.
        float min = 1f;
        for (int i = 20; i <= 80; i++) min = MathF.Min(min, EaseFunctions.Evaluate(Ease.Flash, i / 100f));
        Assert.True(min < 0.05f);
        // the fading flashes settle: the dips near the end stay high
        float late = 1f;
        for (int i = 80; i <= 100; i++) late = MathF.Min(late, EaseFunctions.Evaluate(Ease.OutFlash, i / 100f));
        Assert.True(late > 0.5f);
    }

    /// <summary>
    /// In and Out variants swap, while symmetric eases and Unset map to themselves.
    /// </summary>
    [Theory]
    [InlineData(Ease.InSine, Ease.OutSine)]
    [InlineData(Ease.OutBounce, Ease.InBounce)]
    [InlineData(Ease.InFlash, Ease.OutFlash)]
    [InlineData(Ease.InOutQuad, Ease.InOutQuad)]
    [InlineData(Ease.Linear, Ease.Linear)]
    [InlineData(Ease.Unset, Ease.Unset)]
    public void Reverse_swaps_in_and_out(Ease ease, Ease reversed)
    {
        Assert.Equal(reversed, EaseFunctions.Reverse(ease));
    }

    [Fact]
    public void Unknown_eases_are_refused()
    {
        // 99 is not a defined Ease; the cast compiles, so the refusal has to happen at run time.
        Assert.Throws<ArgumentOutOfRangeException>(() => EaseFunctions.Evaluate((Ease)99, 0.5f));
        Assert.Throws<ArgumentOutOfRangeException>(() => EaseFunctions.Reverse((Ease)99));
    }
}
