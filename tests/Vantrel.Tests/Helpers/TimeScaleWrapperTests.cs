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

        TimeScaleWrapper.SetDefaultScale(2, apply: false);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(TimeScaleWrapper.isPaused);

        TimeScaleWrapper.ResumeTime();
        Assert.Equal(2f, Time.timeScale);
        Assert.False(TimeScaleWrapper.isPaused);
    }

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
        TimeScaleWrapper.SetDefaultScale(0, apply: true);
        Assert.Equal(0.01f, TimeScaleWrapper.defaultScale);
        Assert.Equal(0.01f, Time.timeScale);
        Assert.False(TimeScaleWrapper.isPaused);

        TimeScaleWrapper.StopTime();
        TimeScaleWrapper.ResetDefault();
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(1f, TimeScaleWrapper.defaultScale);
        Assert.True(TimeScaleWrapper.isPaused);
    }

    [Fact]
    public void Stopped_time_holds_game_time_while_real_time_goes_on()
    {
        TimeScaleWrapper.StopTime();
        Host.RunFrames(10, 0.1f);
        Assert.Equal(0f, Time.time);
        Assert.True(Time.unscaledTime > 0.9f);
    }
}
