using Vantrel;

namespace Kestrova;

/// <summary>
/// The speed boost's state for the application run: the boost time left and whether the boost is on. It has no
/// saved member, so the time left carries over to the next battle of the run but not across a restart.
/// </summary>
public sealed class TimeBoostData : SaveableScriptable
{
    private float _timeBoostTimer;
    private bool _isTimeBoostActive;
    private TimeBoostSettings? _settings;

    public float boostAmount => Settings.boostAmount;
    public float boostDuration => Settings.boostDuration;

    public float timeBoostTimer
    {
        get => _timeBoostTimer;
        set => _timeBoostTimer = value;
    }

    public bool isTimeBoostActive
    {
        get => _isTimeBoostActive;
        set => _isTimeBoostActive = value;
    }

    /// <summary>Some boost time is left.</summary>
    public bool isTimerActive => _timeBoostTimer > 0f;

    private TimeBoostSettings Settings => _settings ?? throw new InvalidOperationException("TimeBoostData: InitializeData was not called with the boost settings");

    public override void Initialize()
    {
        _timeBoostTimer = 0f;
        _isTimeBoostActive = false;
    }

    /// <summary>Takes the settings; no time, boost off.</summary>
    public void InitializeData(TimeBoostSettings settings)
    {
        _settings = settings ?? throw new ArgumentNullException(nameof(settings));
        _timeBoostTimer = 0f;
        _isTimeBoostActive = false;
        Save();
    }

    public void Tick(float seconds) => _timeBoostTimer -= seconds;

    /// <summary>A reward: the time becomes the full duration (left-over time is replaced, not added to).</summary>
    public void StartTimer() => _timeBoostTimer = boostDuration;

    public void SetTimeBoost(float value) => _timeBoostTimer = value;

    public void SetActiveTimeBoost(bool value) => _isTimeBoostActive = value;
}
