using Engine;

namespace Vantrel;

/// <summary>
/// The single switch for game time: stop, resume, and the default speed that time runs at. Features that speed
/// the game up (automatic battle, the speed boost) do not write the default speed themselves: each asks for its
/// speed under its own name and lets go of it when it ends, so the default is always the fastest speed asked
/// for by the features still on, and the base value (1 unless set) when none is.
/// </summary>
public static class TimeScaleWrapper
{
    private const float MinDefaultScale = 0.01f;
    private static float _baseScale = 1f;
    private static float _defaultScale = 1f;
    private static readonly Dictionary<string, float> _speedRequests = new();

    /// <summary>The game-time scale used whenever time runs; never below 0.01.</summary>
    public static float defaultScale => _defaultScale;

    /// <summary>True while game time is stopped.</summary>
    public static bool isPaused { get; set; }

    public static void StopTime()
    {
        Time.timeScale = 0f;
        isPaused = true;
    }

    public static void ResumeTime()
    {
        Time.timeScale = _defaultScale;
        isPaused = false;
    }

    /// <summary>Sets the base default speed (the one used while no feature asks for another); with <paramref name="apply"/> the resulting default takes effect at once, also over stopped time.</summary>
    public static void SetDefaultScale(float value, bool apply)
    {
        _baseScale = Clamp(value);
        Recompute(false);
        if (apply) SetTimeScale(_defaultScale);
    }

    /// <summary>
    /// A feature asks for a default speed under its name (a second request of the same name replaces the first).
    /// With <paramref name="apply"/> the speed takes effect at once, unless game time is stopped: a pop-up that holds
    /// time stopped resumes later at the new speed.
    /// </summary>
    public static void RequestDefaultScale(string owner, float value, bool apply)
    {
        ArgumentNullException.ThrowIfNull(owner);
        _speedRequests[owner] = Clamp(value);
        Recompute(apply);
    }

    /// <summary>The feature lets go of its speed; the default becomes that of the features still on. Nothing happens for a name that asked for nothing.</summary>
    public static void ReleaseDefaultScale(string owner, bool apply)
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (!_speedRequests.Remove(owner)) return;
        Recompute(apply);
    }

    /// <summary>Whether the feature of that name currently asks for a speed.</summary>
    public static bool HasDefaultScaleRequest(string owner) => _speedRequests.ContainsKey(owner);

    /// <summary>Sets the scale (a negative value stops time); time counts as paused below 0.01.</summary>
    public static void SetTimeScale(float value)
    {
        var scale = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, float.MaxValue);
        Time.timeScale = scale;
        isPaused = scale < MinDefaultScale;
    }

    /// <summary>Base speed 1 and time scale 1; the features' requests stay.</summary>
    public static void ResetDefault()
    {
        _baseScale = 1f;
        Recompute(false);
        Time.timeScale = 1f;
    }

    /// <summary>Back to the start-up state without touching the engine (tests).</summary>
    public static void Reset()
    {
        _baseScale = 1f;
        _defaultScale = 1f;
        _speedRequests.Clear();
        isPaused = false;
    }

    private static float Clamp(float value) => float.IsNaN(value) ? MinDefaultScale : Math.Clamp(value, MinDefaultScale, float.MaxValue);

    private static void Recompute(bool apply)
    {
        float scale = _baseScale;
        if (_speedRequests.Count > 0)
        {
            scale = 0f;
            foreach (var s in _speedRequests.Values) scale = Math.Max(scale, s);
        }
        _defaultScale = scale;
        if (apply && !isPaused) SetTimeScale(_defaultScale);
    }
}
