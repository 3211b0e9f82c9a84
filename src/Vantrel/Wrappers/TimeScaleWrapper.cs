using Engine;

namespace Vantrel;

/// <summary>The single switch for game time: stop, resume, and the default speed that time runs at.</summary>
public static class TimeScaleWrapper
{
    private const float MinDefaultScale = 0.01f;
    private static float _defaultScale = 1f;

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

    public static void SetDefaultScale(float value, bool apply)
    {
        _defaultScale = float.IsNaN(value) ? MinDefaultScale : Math.Clamp(value, MinDefaultScale, float.MaxValue);
        if (apply) SetTimeScale(_defaultScale);
    }

    /// <summary>Sets the scale (a negative value stops time); time counts as paused below 0.01.</summary>
    public static void SetTimeScale(float value)
    {
        var scale = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, float.MaxValue);
        Time.timeScale = scale;
        isPaused = scale < MinDefaultScale;
    }

    public static void ResetDefault()
    {
        _defaultScale = 1f;
        Time.timeScale = 1f;
    }

    /// <summary>Back to the start-up state without touching the engine (tests).</summary>
    public static void Reset()
    {
        _defaultScale = 1f;
        isPaused = false;
    }
}
