using System.Globalization;
using System.Runtime.CompilerServices;
using Engine;
using Vantrel;
using Vantrel.UI;

namespace Kestrova;

/// <summary>
/// The speed boost's widget states, countdown, toggle and advertisement. A rewarded advertisement grants boost
/// time; while the boost is on the game runs at the boost speed (asked of the time-scale owner under this
/// feature's name) and the time counts down in real time, only while game time runs and no advertisement is on
/// screen. While time is left a tap toggles the boost.
/// </summary>
public sealed class TimeBoostTimer : Part<TimeBoostMaster>
{
    /// <summary>Boost time at or below this counts as none left.</summary>
    public const float MIN_TIMER_THRESHOLD = 0.1f;
    /// <summary>Real-time frames longer than this (the application was away) consume no boost time.</summary>
    public const float MAX_UNSCALED_DELTA_TIME = 0.5f;
    /// <summary>The name under which the boost asks for its speed.</summary>
    public const string SpeedOwner = "TimeBoost";
    public const string Placement = nameof(TrackId.timeBoost);

    private int _lastTime;
    private bool? _lastAdShowed;
    private TimeBoostWidget? _subscribedBar;

    private TimeBoostWidget bar => hub.model.bar ?? throw new InvalidOperationException("TimeBoostTimer: the widget is not bound yet");
    private TimeBoostData saveData => hub.refs.saveData ?? throw new NullReferenceException("TimeBoostTimer: the hub has no saveData");

    protected override void OnEnable()
    {
        hub.EventInitialized += InitializedHandler;
        hub.EventShowTimer += ShowHandler;
        hub.EventStopBoost += StopHandler;
    }

    protected override void OnDisable()
    {
        hub.EventInitialized -= InitializedHandler;
        hub.EventShowTimer -= ShowHandler;
        hub.EventStopBoost -= StopHandler;
        if (_subscribedBar is not null) _subscribedBar.EventClick -= OnButtonClick;
        _subscribedBar = null;
        AdWrapper.EventReady -= WaitForAdWrapperReady;
        // the battle is gone: a boost still on must not speed up the lobby
        TimeScaleWrapper.ReleaseDefaultScale(SpeedOwner, true);
    }

    public void InitializedHandler()
    {
        if (_subscribedBar is not null) _subscribedBar.EventClick -= OnButtonClick;
        _subscribedBar = bar;
        _subscribedBar.EventClick += OnButtonClick;
    }

    /// <summary>Battle start: the boost is off; the widget offers the time left, or the advertisement.</summary>
    public void ShowHandler()
    {
        saveData.isTimeBoostActive = false;
        bar.SetActive(false);
        if (HasBoostTimer())
        {
            bar.ShowRvGroup(false);
            bar.ShowTimeGroup(true);
            bar.SetTime(saveData.timeBoostTimer);
        }
        else ShowRwState();
        bar.Show();
    }

    /// <summary>Battle end: the boost goes off; the time left stays for the next battle of the run.</summary>
    public void StopHandler()
    {
        StopBoost();
        saveData.Save();
    }

    public bool HasBoostTimer() => saveData.timeBoostTimer > MIN_TIMER_THRESHOLD;

    public bool IsTimerRunning() => saveData.isTimeBoostActive && !TimeScaleWrapper.isPaused;

    public void ShowRwState()
    {
        bar.ShowRvGroup(true);
        bar.ShowTimeGroup(true);
        bar.SetTime(saveData.boostDuration);
        if (AdWrapper.IsReady) bar.isLoading = false;
        else
        {
            bar.isLoading = true;
            AdWrapper.EventReady -= WaitForAdWrapperReady;
            AdWrapper.EventReady += WaitForAdWrapperReady;
        }
    }

    private void WaitForAdWrapperReady()
    {
        AdWrapper.EventReady -= WaitForAdWrapperReady;
        if (IsDestroyed) return;
        ShowRwState();
    }

    public void OnButtonClick()
    {
        if (TimeScaleWrapper.isPaused) return;
        if (HasBoostTimer())
        {
            if (saveData.isTimeBoostActive) StopBoost();
            else ApplyBoost(true);
            return;
        }
        if (!AdWrapper.IsReady || AdWrapper.rewarded is not { IsReady: true }) return;
        RewardedAd.Show(Placement, ApplyReward, ShowRwState);
    }

    public void ApplyBoost(bool animate)
    {
        saveData.isTimeBoostActive = true;
        bar.SetActive(true);
        TimeScaleWrapper.RequestDefaultScale(SpeedOwner, saveData.boostAmount, animate);
        saveData.Save();
    }

    public void StopBoost()
    {
        saveData.isTimeBoostActive = false;
        bar.SetActive(false);
        // a stopped game resumes later at the speed of whatever is still on
        TimeScaleWrapper.ReleaseDefaultScale(SpeedOwner, true);
    }

    public void ApplyReward()
    {
        var levels = Settings.Get<LevelLibrary>();
        StatsWrapper.Track(TrackId.rvTimeBoost, "Level", string.Format(CultureInfo.InvariantCulture, "{0}", levels?.displaylevel ?? 0));
        saveData.StartTimer();
        bar.ShowRvGroup(false);
        bar.ShowTimeGroup(true);
        bar.SetTime(saveData.timeBoostTimer);
        _lastTime = (int)Math.Round(saveData.timeBoostTimer);
        ApplyBoost(true);
        saveData.Save();
    }

    // hot in a battle: compiled optimised ahead, by the battle warm-up (OptimisedCodeWarmUp)
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void Update()
    {
        bool adShowed = AdWrapper.adShowed;
        if (adShowed)
        {
            if (_lastAdShowed != true)
            {
                _lastAdShowed = true;
                Debug.Log(string.Format(CultureInfo.InvariantCulture, "Timer Stopped AdWrapper.adShowed = {0}", adShowed));
            }
            return;
        }
        if (_lastAdShowed != false)
        {
            _lastAdShowed = false;
            Debug.Log(string.Format(CultureInfo.InvariantCulture, "Timer Continued AdWrapper.adShowed = {0}", adShowed));
        }
        if (!IsTimerRunning()) return;
        float dt = Time.unscaledDeltaTime;
        if (dt > MAX_UNSCALED_DELTA_TIME) return;
        var data = saveData;
        data.Tick(dt);
        int shown = (int)Math.Round(data.timeBoostTimer);
        if (shown != _lastTime)
        {
            bar.SetTime(data.timeBoostTimer);
            _lastTime = shown;
        }
        if (data.timeBoostTimer < MIN_TIMER_THRESHOLD)
        {
            data.timeBoostTimer = 0f;
            StopBoost();
            ShowRwState();
        }
    }
}
