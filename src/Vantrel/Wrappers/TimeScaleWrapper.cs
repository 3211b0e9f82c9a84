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

    // the speeds belong to the host, so a new host starts at the base speed with no feature asking
    private static readonly HostLocal<SpeedState> s_state = new();
    private static SpeedState S => s_state.Value;

    /// <summary>The game-time scale used whenever time runs; never below 0.01.</summary>
    public static float defaultScale => S.defaultScale;

    /// <summary>True while game time is stopped.</summary>
    public static bool isPaused
    {
        get => S.isPaused;
        set => S.isPaused = value;
    }

    public static void StopTime()
    {
        Time.timeScale = 0f;
        isPaused = true;
    }

    public static void ResumeTime()
    {
        Time.timeScale = S.defaultScale;
        isPaused = false;
    }

    /// <summary>Sets the base default speed (the one used while no feature asks for another); with <paramref name="apply"/> the resulting default takes effect at once, also over stopped time.</summary>
    public static void SetDefaultScale(float value, bool apply)
    {
        var s = S;
        s.baseScale = Clamp(value);
        Recompute(s, false);
        if (apply) SetTimeScale(s.defaultScale);
    }

    /// <summary>
    /// A feature asks for a default speed under its name (a second request of the same name replaces the first).
    /// With <paramref name="apply"/> the speed takes effect at once, unless game time is stopped: a pop-up that holds
    /// time stopped resumes later at the new speed.
    /// </summary>
    public static void RequestDefaultScale(string owner, float value, bool apply)
    {
        ArgumentNullException.ThrowIfNull(owner);
        var s = S;
        s.speedRequests[owner] = Clamp(value);
        Recompute(s, apply);
    }

    /// <summary>The feature lets go of its speed; the default becomes that of the features still on. Nothing happens for a name that asked for nothing.</summary>
    public static void ReleaseDefaultScale(string owner, bool apply)
    {
        ArgumentNullException.ThrowIfNull(owner);
        var s = S;
        if (!s.speedRequests.Remove(owner)) return;
        Recompute(s, apply);
    }

    /// <summary>Whether the feature of that name currently asks for a speed.</summary>
    public static bool HasDefaultScaleRequest(string owner) => S.speedRequests.ContainsKey(owner);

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
        var s = S;
        s.baseScale = 1f;
        Recompute(s, false);
        Time.timeScale = 1f;
    }

    /// <summary>The current host's speeds back to their start without touching the engine's clock (tests); nothing without a host.</summary>
    public static void Reset() => s_state.Find()?.Clear();

    private static float Clamp(float value) => float.IsNaN(value) ? MinDefaultScale : Math.Clamp(value, MinDefaultScale, float.MaxValue);

    private static void Recompute(SpeedState s, bool apply)
    {
        float scale = s.baseScale;
        if (s.speedRequests.Count > 0)
        {
            scale = 0f;
            foreach (var v in s.speedRequests.Values) scale = Math.Max(scale, v);
        }
        s.defaultScale = scale;
        if (apply && !s.isPaused) SetTimeScale(s.defaultScale);
    }

    private sealed class SpeedState
    {
        public float baseScale = 1f;
        public float defaultScale = 1f;
        public bool isPaused;
        public readonly Dictionary<string, float> speedRequests = new();

        public void Clear()
        {
            baseScale = 1f;
            defaultScale = 1f;
            isPaused = false;
            speedRequests.Clear();
        }
    }
}
