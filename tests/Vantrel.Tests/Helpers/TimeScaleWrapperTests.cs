/*
 * Checks the static time scale holder, TimeScaleWrapper, through the scale it writes to the engine
 * and the pause flag it keeps. The first class covers stopping, resuming, clamping and the default
 * scale; the second covers requests for a default speed made under an owner's name. The wrapper is
 * static, so its state would leak from one test to the next. xUnit builds a new instance for each
 * test, so the reset in the constructor and the one in Dispose enclose every test.
 */
using Engine;

namespace Vantrel.Tests.Helpers;

public class TimeScaleWrapperTests : EngineFixture
{
    public TimeScaleWrapperTests() => TimeScaleWrapper.Reset();

    public override void Dispose()
    {
        TimeScaleWrapper.Reset();
        base.Dispose();
    }

    [Fact]
    public void Stop_and_resume_use_the_default_scale()
    {
        TimeScaleWrapper.StopTime();
        Assert.Equal(0f, Time.timeScale);
        Assert.True(TimeScaleWrapper.isPaused);

        // With apply false only the stored default changes, so time stays stopped here; ResumeTime
        // below then takes up the new value 2 instead of 1.
        TimeScaleWrapper.SetDefaultScale(2, apply: false);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(TimeScaleWrapper.isPaused);

        TimeScaleWrapper.ResumeTime();
        Assert.Equal(2f, Time.timeScale);
        Assert.False(TimeScaleWrapper.isPaused);
    }

    /// <summary>
    /// The rows sit on the edges: 0.005 is kept as the scale yet counts as paused, while 0.01 is
    /// the first value that does not. Negative values and NaN end at 0, and infinity is cut to the
    /// largest finite float.
    /// </summary>
    [Theory]
    [InlineData(0.005f, 0.005f, true)]
    [InlineData(-3f, 0f, true)]
    [InlineData(0.01f, 0.01f, false)]
    [InlineData(float.PositiveInfinity, float.MaxValue, false)]
    [InlineData(float.NaN, 0f, true)]
    public void SetTimeScale_clamps_and_marks_pause_below_one_hundredth(float value, float scale, bool paused)
    {
        TimeScaleWrapper.SetTimeScale(value);
        Assert.Equal(scale, Time.timeScale);
        Assert.Equal(paused, TimeScaleWrapper.isPaused);
    }

    [Fact]
    public void The_default_scale_never_goes_below_one_hundredth()
    {
        // A default of 0 is raised to 0.01, the smallest scale that does not count as paused, so
        // applying the default leaves time running.
        TimeScaleWrapper.SetDefaultScale(0, apply: true);
        Assert.Equal(0.01f, TimeScaleWrapper.defaultScale);
        Assert.Equal(0.01f, Time.timeScale);
        Assert.False(TimeScaleWrapper.isPaused);

        TimeScaleWrapper.StopTime();
        // Resetting the default during a stop puts the scale back to 1 but leaves the pause flag
        // set, so the flag cannot be worked out from the scale alone.
        TimeScaleWrapper.ResetDefault();
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(1f, TimeScaleWrapper.defaultScale);
        Assert.True(TimeScaleWrapper.isPaused);
    }

    [Fact]
    public void Stopped_time_holds_game_time_while_real_time_goes_on()
    {
        TimeScaleWrapper.StopTime();
        // Ten frames of 0.1 s make about 1 s of real time; the bound of 0.9 leaves room for float
        // rounding.
        Host.RunFrames(10, 0.1f);
        Assert.Equal(0f, Time.time);
        Assert.True(Time.unscaledTime > 0.9f);
    }
}

/// <summary>The default speed has one owner: every feature asks for its speed by name and the fastest one still on wins.</summary>
public class DefaultSpeedOwnerTests : EngineFixture
{
    private const string Auto = "AutoBattle";
    private const string Boost = "TimeBoost";

    public DefaultSpeedOwnerTests() => TimeScaleWrapper.Reset();

    public override void Dispose()
    {
        TimeScaleWrapper.Reset();
        base.Dispose();
    }

    private static void Switch(string step)
    {
        // A step is a sign followed by a name, so "+auto" requests 1.5 for the first owner. Any
        // name other than "auto" falls to the boost at 2.
        var owner = step[1..] == "auto" ? Auto : Boost;
        float speed = owner == Auto ? 1.5f : 2f;
        if (step[0] == '+') TimeScaleWrapper.RequestDefaultScale(owner, speed, apply: true);
        else TimeScaleWrapper.ReleaseDefaultScale(owner, apply: true);
    }

    [Theory]
    // automatic battle at 1.5, the boost at 2; every order of the two switches
    [InlineData("+auto", 1.5f)]
    [InlineData("+auto -auto", 1f)]
    [InlineData("+boost -boost", 1f)]
    [InlineData("+auto +boost", 2f)]
    [InlineData("+boost +auto", 2f)]
    [InlineData("+auto +boost -auto", 2f)]
    [InlineData("+auto +boost -boost", 1.5f)]
    [InlineData("+boost +auto -boost", 1.5f)]
    [InlineData("+boost +auto -auto", 2f)]
    [InlineData("+auto +boost -auto -boost", 1f)]
    [InlineData("+auto +boost -boost -auto", 1f)]
    [InlineData("+boost +auto -boost -auto", 1f)]
    [InlineData("+boost +auto -auto -boost", 1f)]
    [InlineData("-auto -boost", 1f)]
    [InlineData("+boost +boost -boost", 1f)]
    public void The_speed_is_that_of_the_features_still_on(string steps, float speed)
    {
        // Each row starts from the base speed 1. Doubling a request does not stack, so "+boost
        // +boost -boost" ends at 1, and releasing an owner that never asked changes nothing.
        foreach (var step in steps.Split(' ')) Switch(step);
        Assert.Equal(speed, TimeScaleWrapper.defaultScale);
        Assert.Equal(speed, Time.timeScale);
    }

    [Fact]
    public void A_switch_while_time_is_stopped_takes_effect_when_time_resumes()
    {
        TimeScaleWrapper.StopTime();
        // Even with apply true a request does not restart stopped time; the new speed waits for
        // ResumeTime. The release further down is held back the same way.
        TimeScaleWrapper.RequestDefaultScale(Boost, 2f, apply: true);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(TimeScaleWrapper.isPaused);
        TimeScaleWrapper.ResumeTime();
        Assert.Equal(2f, Time.timeScale);

        TimeScaleWrapper.StopTime();
        TimeScaleWrapper.ReleaseDefaultScale(Boost, apply: true);
        Assert.Equal(0f, Time.timeScale);
        TimeScaleWrapper.ResumeTime();
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void The_base_speed_holds_while_no_feature_asks_and_comes_back_after()
    {
        // The base 3 gives way to the request of 1.5 although it is faster: the base takes no part
        // in the comparison and counts only when no request is left.
        TimeScaleWrapper.SetDefaultScale(3f, apply: false);
        TimeScaleWrapper.RequestDefaultScale(Auto, 1.5f, apply: true);
        Assert.Equal(1.5f, TimeScaleWrapper.defaultScale);
        TimeScaleWrapper.ReleaseDefaultScale(Auto, apply: true);
        Assert.Equal(3f, TimeScaleWrapper.defaultScale);
        Assert.Equal(3f, Time.timeScale);
    }
}
