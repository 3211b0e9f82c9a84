/*
 * Checks the countdown formatting on an engine host of its own, which must be current before the
 * localization service is used to pick the language of the units.
 */
using Engine;
using Engine.Services;
using Engine.Storage;

namespace Kestrova.Tests.UI;

/// <summary>
/// The countdown texts of the screens: minutes and seconds below an hour, hours and minutes with their units from
/// one up, so "03:59" can no longer stand for both.
/// </summary>
public sealed class CountdownTests : IDisposable
{
    /// <summary>
    /// Preferences stay in memory, so nothing is stored between runs.
    /// </summary>
    private readonly EngineHost _host = new(new EngineHostOptions { Prefs = new MemoryPreferenceStore() });

    public CountdownTests() => _host.MakeCurrent();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Fractions are cut, not rounded: 59.9 gives "00:59". From an hour up the seconds drop out, so
    /// 14380 s gives "3h 59m"; hours run past 24, and negative input shows as zero.
    /// </summary>
    [Theory]
    [InlineData("en", 0f, "00:00")]
    [InlineData("en", 59.9f, "00:59")]
    [InlineData("en", 61f, "01:01")]
    [InlineData("en", 3599f, "59:59")]
    [InlineData("en", 3600f, "1h 00m")]
    [InlineData("en", 3 * 3600 + 59 * 60 + 40f, "3h 59m")]
    [InlineData("en", 30 * 3600f, "30h 00m")]
    [InlineData("en", -5f, "00:00")]
    [InlineData("de", 59 * 60 + 58f, "59:58")]
    [InlineData("de", 3 * 3600 + 59 * 60f, "3 h 59 min")]
    public void Minutes_and_seconds_below_an_hour_and_hours_with_their_units_from_one_up(string language, float seconds, string expected)
    {
        EngineServices.Get<Localization>().CurrentLanguage = language;
        Assert.Equal(expected, CountdownText.Text(seconds));
        Assert.Equal("Ready in " + expected, CountdownText.Format("Ready in {0}", seconds));
    }

    [Fact]
    public void The_text_is_made_again_only_when_a_shown_number_changes()
    {
        var countdown = new CountdownText();
        Assert.Equal("01:05", countdown.Update("{0}", 65.9f));
        // 65.9 and 65.2 both show 65 seconds, so null reports that the old text still holds.
        Assert.Null(countdown.Update("{0}", 65.2f));
        Assert.Equal("01:04", countdown.Update("{0}", 64.9f));
    }
}
