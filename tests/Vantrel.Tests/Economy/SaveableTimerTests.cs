/*
 * Checks the named countdowns that follow the wall clock, and their counterpart that follows
 * scaled game time. StartService supplies a test clock, and At moves that clock and steps one
 * frame, which is when timers are polled, completions are raised and finished timers leave the
 * list. Handlers on the static events collect the results in _completed and _updates. The timer
 * list is kept in PlayerPrefs beside a companion entry ending in "_hs", which must match when the
 * list is read back.
 */
using System.Text.Json;
using Engine;
using Engine.Storage;

namespace Vantrel.Tests.Economy;

public class SaveableTimerTests : ServicesFixture
{
    private static readonly DateTime T0 = new(2024, 5, 1, 12, 0, 0, DateTimeKind.Local);
    private DateTime _now = T0;
    private readonly List<string> _completed = new();
    private readonly List<(string, float)> _updates = new();

    /// <summary>
    /// The object stays inactive until localNow is set, so no activation callback can read another
    /// clock. Calling this twice in a test subscribes twice, so the static events have to be reset
    /// in between or completions would be counted double.
    /// </summary>
    private SaveableTimer StartService()
    {
        var go = new GameObject(SaveableTimer.ObjectName);
        go.SetActive(false);
        var timer = go.AddComponent<SaveableTimer>();
        timer.localNow = () => _now;
        go.SetActive(true);
        SaveableTimer.OnComplete += _completed.Add;
        SaveableTimer.OnUpdate += (n, left) => _updates.Add((n, left));
        return timer;
    }

    /// <summary>
    /// The seconds count from T0, not from the previous call: At(150) followed by At(180) moves the
    /// clock by 30. However large the jump, a single frame is stepped, which is how the tests poll
    /// a timer late.
    /// </summary>
    private void At(double seconds)
    {
        _now = T0.AddSeconds(seconds);
        Host.Step(Frame);
    }

    private JsonElement Stored() => JsonDocument.Parse(PlayerPrefs.GetString(SaveableTimer.TIMERS_PREF_NAME)).RootElement;

    [Fact]
    public void A_looped_timer_first_polled_late_completes_once_per_missed_period_and_keeps_its_phase()
    {
        var service = StartService();
        SaveableTimer.StartTimer("store_timer_gold", 60f, isLooped: true);
        // With a period of 60 s, a poll at 150 s finds the periods ending at 60 and 120 overdue,
        // hence two completions. The start moves to 120, not to 150, so 30 s remain and the phase
        // is kept.
        At(150);
        Assert.Equal(new[] { "store_timer_gold", "store_timer_gold" }, _completed);
        // 60 - 150 = -90: the update reports the remainder before the missed periods are caught
        // up.
        Assert.Equal(-90f, _updates[^1].Item2, 3);
        Assert.Equal(30f, SaveableTimer.GetTimeRemaining("store_timer_gold"), 3); // next due at +180 s
        At(179.9);
        Assert.Equal(2, _completed.Count);
        At(180);
        Assert.Equal(3, _completed.Count);
        Assert.Equal(T0.AddSeconds(180).Ticks, Stored().GetProperty("timers")[0].GetProperty("startTime").GetInt64());
        Assert.Single(service.timers);
    }

    [Fact]
    public void A_one_shot_timer_polled_late_completes_per_period_then_leaves_the_store_in_the_same_pass()
    {
        var service = StartService();
        SaveableTimer.StartTimer("cooldown", 60f, isLooped: false);
        At(150);
        // A timer without a loop also completes for each period missed, here at 60 and 120, before
        // it is dropped.
        Assert.Equal(2, _completed.Count);
        Assert.Empty(service.timers);
        Assert.Equal(0, Stored().GetProperty("timers").GetArrayLength());
        Assert.False(SaveableTimer.IsTimerActive("cooldown"));
    }

    [Fact]
    public void The_stored_record_has_the_members_in_order_and_survives_a_restart()
    {
        StartService();
        SaveableTimer.StartTimer("a", 90f, isLooped: true);
        var text = PlayerPrefs.GetString(SaveableTimer.TIMERS_PREF_NAME);
        // Compared as whole text, since member order and number format are part of the stored
        // form.
        Assert.Equal("{\"timers\":[{\"isActive\":true,\"name\":\"a\",\"startTime\":" + T0.Ticks + ",\"duration\":90,\"isLooped\":true}]}", text);
        Assert.Equal(47, PlayerPrefs.GetString(SaveableTimer.TIMERS_PREF_NAME + "_hs").Length);

        // a new run reads the list back and catches up
        Engine.EngineObject.DestroyImmediate(SaveableTimer.instance!.gameObject);
        // Clears the static state of the first run but leaves PlayerPrefs alone, so the next
        // service has the stored list to read.
        SaveableTimer.Reset();
        var again = StartService();
        Assert.True(SaveableTimer.IsTimerActive("a"));
        // Periods of 90 s end at 90 and 180, so a first poll at 200 gives two completions.
        At(200);
        Assert.Equal(2, _completed.Count);
        Assert.Single(again.timers);
    }

    [Fact]
    public void A_record_whose_companion_does_not_match_means_no_timers()
    {
        // The record itself is well formed, so the mismatched companion is the reason it is
        // dropped.
        PlayerPrefs.SetString(SaveableTimer.TIMERS_PREF_NAME, "{\"timers\":[{\"isActive\":true,\"name\":\"x\",\"startTime\":0,\"duration\":60,\"isLooped\":true}]}");
        PlayerPrefs.SetString(SaveableTimer.TIMERS_PREF_NAME + "_hs", "00-00");
        var service = StartService();
        Assert.Empty(service.timers);
        Assert.False(SaveableTimer.IsTimerActive("x"));
    }

    /// <summary>
    /// NaN and positive infinity are refused as well. NaN fails every ordered comparison, so a
    /// check for "zero or less" would let it through, and infinity is above zero.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-5f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_duration_that_is_not_above_zero_is_refused(float duration)
    {
        // Both services exist first, because without its object StartTimer throws
        // InvalidOperationException instead.
        StartService();
        StartGameTimeService();
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => SaveableTimer.StartTimer("bad", duration, true));
        Assert.Contains("bad", e.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => SaveableTimerGameTime.StartTimer("bad", duration, true));
        Assert.False(SaveableTimer.IsTimerActive("bad"));
    }

    [Fact]
    public void Restarting_a_name_stops_the_old_timer_which_is_ticked_once_more_then_swept()
    {
        var service = StartService();
        SaveableTimer.StartTimer("t", 100f, false);
        At(10);
        // The old timer is marked stopped but stays in the list until the next step, ahead of the
        // new one. A lookup by name therefore still meets it: 100 - 10 = 90 s left.
        SaveableTimer.StartTimer("t", 30f, false);
        Assert.Equal(2, service.timers.Count);
        Assert.True(SaveableTimer.IsTimerActive("t"));
        Assert.Equal(90f, SaveableTimer.GetTimeRemaining("t"), 3); // still the old one
        _updates.Clear();
        // This step updates both timers, then sweeps the stopped one and leaves the 30 s timer.
        At(11);
        Assert.Equal(2, _updates.Count);
        var left = Assert.Single(service.timers);
        Assert.Equal(30f, left.duration);
    }

    [Fact]
    public void Operations_need_the_service_object()
    {
        Assert.False(SaveableTimer.IsTimerActive("x"));
        Assert.Throws<InvalidOperationException>(() => SaveableTimer.StartTimer("x", 1f, false));
    }

    [Fact]
    public void A_second_service_object_is_removed()
    {
        var first = StartService();
        var second = new GameObject("other").AddComponent<SaveableTimer>();
        Host.Step(Frame);
        Assert.True(second.IsDestroyed);
        Assert.Same(first, SaveableTimer.instance);
    }

    private SaveableTimerGameTime StartGameTimeService() => new GameObject(SaveableTimer.ObjectName).AddComponent<SaveableTimerGameTime>();

    [Fact]
    public void A_game_time_timer_stands_still_while_time_is_stopped()
    {
        StartGameTimeService();
        var updates = new List<float>();
        var completed = 0;
        SaveableTimerGameTime.OnUpdate += (_, left) => updates.Add(left);
        SaveableTimerGameTime.OnComplete += _ => completed++;
        SaveableTimerGameTime.StartTimer("timer_meteor", 1f, isLooped: true);
        Time.timeScale = 0f;
        Run(0.5f);
        Assert.All(updates, u => Assert.Equal(1f, u));
        Time.timeScale = 2f;
        // 33 frames at double speed make about 1.1 game seconds, enough for one completion of the
        // 1 s timer and a short way into its next round.
        Run(0.55f);
        Assert.Equal(1, completed);
        Assert.InRange(SaveableTimerGameTime.GetTimeRemaining("timer_meteor"), 0.5f, 1f); // restarted at its duration
        // Stopping takes effect in the list at the next step, so the timer still counts as active
        // right after the call.
        SaveableTimerGameTime.StopTimer("timer_meteor");
        Assert.True(SaveableTimerGameTime.IsTimerActive("timer_meteor"));
        Host.Step(Frame);
        Assert.False(SaveableTimerGameTime.IsTimerActive("timer_meteor"));
    }
}
