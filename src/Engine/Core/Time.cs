namespace Engine;

/// <summary>The clocks of one host. Game time follows timeScale; real time always runs.</summary>
public sealed class Clock
{
    public const float FixedStep = 0.02f;

    private float _timeScale = 1f;
    public float timeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "timeScale must be a finite value >= 0");
    }
    /// <summary>
    /// While set, game time stands whatever <see cref="timeScale"/> says, and real time runs on: a full-screen
    /// advertisement is up, which on a phone takes the game to the background.
    /// </summary>
    public bool gameTimeHeld { get; set; }
    public float deltaTime { get; internal set; }
    public float unscaledDeltaTime { get; internal set; }
    public float time { get; internal set; }
    public float unscaledTime { get; internal set; }
    public float fixedTime { get; internal set; }
    public double realtimeSinceStartup { get; internal set; }
    public int frameCount { get; internal set; }
    public bool inFixedTimeStep { get; internal set; }
    /// <summary>Longest frame the game clock accepts; a longer hitch is clipped.</summary>
    public float maximumDeltaTime { get; set; } = 0.3333333f;
}

/// <summary>Time facade over the current host's clock.</summary>
public static class Time
{
    private static Clock C => EngineHost.RequireCurrent().Clock;
    public static float timeScale { get => C.timeScale; set => C.timeScale = value; }
    public static float deltaTime
    {
        get
        {
            var c = C;
            return c.inFixedTimeStep ? Clock.FixedStep : c.deltaTime;
        }
    }
    public static float unscaledDeltaTime => C.unscaledDeltaTime;
    public static float time
    {
        get
        {
            var c = C;
            return c.inFixedTimeStep ? c.fixedTime : c.time;
        }
    }
    public static float unscaledTime => C.unscaledTime;
    public static float fixedTime => C.fixedTime;
    public static float fixedDeltaTime => Clock.FixedStep;
    public static float realtimeSinceStartup => (float)C.realtimeSinceStartup;
    public static double realtimeSinceStartupAsDouble => C.realtimeSinceStartup;
    public static int frameCount => C.frameCount;
    public static float maximumDeltaTime { get => C.maximumDeltaTime; set => C.maximumDeltaTime = value; }
}
