namespace Kestrova.Tests.UI;

/// <summary>The countdown texts of the screens.</summary>
public sealed class CountdownTests
{
    [Theory]
    [InlineData(0f, "00:00")]
    [InlineData(59.9f, "00:59")]
    [InlineData(61f, "01:01")]
    [InlineData(3599f, "59:59")]
    [InlineData(3600f, "01:00")]
    [InlineData(3 * 3600 + 25 * 60 + 40f, "03:25")]
    [InlineData(30 * 3600f, "30:00")]
    [InlineData(-5f, "00:00")]
    public void Hours_and_minutes_from_one_hour_up_else_minutes_and_seconds(float seconds, string expected) =>
        Assert.Equal(expected, CountdownText.Format("{0}:{1}", seconds));
}
