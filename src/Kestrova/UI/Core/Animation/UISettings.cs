namespace Kestrova.UI.Animation;

/// <summary>The switches every view animation follows.</summary>
public static class UISettings
{
    /// <summary>View tweens run on real time, so screens animate while the game is paused.</summary>
    public const bool IGNORE_TIME_SCALE = true;
    /// <summary>Durations are times, not speeds.</summary>
    public const bool SPEED_BASED_ANIMATIONS = false;
    /// <summary>Seconds a view waits after its animated hide before it counts as hidden.</summary>
    public const float DISABLE_WHEN_HIDDEN_TIME_BUFFER = 0.05f;
}
