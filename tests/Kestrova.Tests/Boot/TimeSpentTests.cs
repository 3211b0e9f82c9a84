/*
 * Checks how play time and the first start day carry over from one engine run to the next. The
 * preference store belongs to the test and not to the host, so the values a first run writes are
 * there for the second. Run adds a counter object and steps frames of 0.1 s, while Restart quits,
 * disposes and builds a new host over the same store, resetting the facades in between.
 */
using System.Globalization;
using Engine;
using Engine.Storage;

namespace Kestrova.Tests.Boot;

public sealed class TimeSpentTests : IDisposable
{
    private const float Frame = 0.1f;
    private readonly MemoryPreferenceStore _prefs = new();
    private EngineHost _host;

    public TimeSpentTests()
    {
        Facades.ResetAll();
        _host = new EngineHost(new EngineHostOptions { Prefs = _prefs });
    }

    public void Dispose()
    {
        _host.Dispose();
        Facades.ResetAll();
    }

    private TimeSpent Run(int frames)
    {
        var counter = new GameObject("Play Time").AddComponent<TimeSpent>();
        _host.RunFrames(frames, Frame);
        return counter;
    }

    private void Restart()
    {
        _host.RequestQuit();
        _host.Dispose();
        Facades.ResetAll();
        _host = new EngineHost(new EngineHostOptions { Prefs = _prefs });
    }

    [Fact]
    public void The_first_run_saves_the_first_day_and_later_runs_leave_it_and_add_up_the_time()
    {
        Run(10);
        Assert.Equal(1, _prefs.GetInt("isFirstDaySaved"));
        var firstDay = _prefs.GetString("FirstStartDay");
        Assert.True(TimeSpent.TryUnpackDate(firstDay, out var day));
        Assert.Equal(DateTime.Today, day);
        Assert.True(long.Parse(firstDay, CultureInfo.InvariantCulture) < 0); // the local-time mark is the top bit
        Assert.Contains("Save first date", _host.Log.Messages);
        // Ten frames of 0.1 s make 1 s; the range also accepts 0.9 s, one frame less.
        Assert.InRange(TimeSpent.Timer, 0.85f, 1.05f);

        Restart();
        Assert.InRange(_prefs.GetFloat("timespent"), 0.85f, 1.05f);
        // A value that cannot be today's, so a second run that wrote the day again would show
        // below.
        _prefs.SetString("FirstStartDay", "-8584000000000000000");
        Run(10);
        Assert.Equal("-8584000000000000000", _prefs.GetString("FirstStartDay"));
        Assert.DoesNotContain("Save first date", _host.Log.Messages);
        // The saved second plus the new one: about 2 s, or 1.8 s with a frame less in each run.
        Assert.InRange(TimeSpent.Timer, 1.75f, 2.05f);
    }

    [Fact]
    public void A_second_counter_destroys_its_own_object_and_leaves_the_first_running()
    {
        var first = Run(2);
        var second = Run(1);
        Assert.True(second.gameObject.IsDestroyed);
        Assert.False(first.IsDestroyed);
    }

    [Fact]
    public void The_packed_date_is_the_local_form_of_a_signed_64_bit_date_time()
    {
        var midnight = new DateTime(2024, 1, 1, 0, 0, 0, DateTimeKind.Local);
        var packed = long.Parse(TimeSpent.PackLocalDate(midnight), CultureInfo.InvariantCulture);
        Assert.Equal(midnight.ToBinary(), packed);
        Assert.True(TimeSpent.TryUnpackDate(packed.ToString(CultureInfo.InvariantCulture), out var back));
        Assert.Equal(midnight, back);
        Assert.False(TimeSpent.TryUnpackDate("not a number", out _));
    }
}
