namespace Engine;

/// <summary>The device vibrations a phone's haptic plug-in offers; the number is what <see cref="IPlatform.Vibrate"/> receives.</summary>
public enum HapticKind
{
    Warning = 1,
    Failure = 2,
    Success = 3,
    Light = 4,
    Medium = 5,
    Heavy = 6,
    Default = 7,
    Vibrate = 8,
    Selection = 9,
}

/// <summary>
/// Haptics facade over the current host's platform (a desktop does nothing). A master switch, on by default,
/// turns every vibration off; it belongs to the host, so a new host starts switched on.
/// </summary>
public static class Haptics
{
    private static readonly HostLocal<HapticsState> s_state = new();
    private static HapticsState S => s_state.Value;

    public static bool enabled
    {
        get => S.enabled;
        set => S.enabled = value;
    }

    /// <summary>Vibrations passed to the platform on the current host.</summary>
    public static int TriggerCount => S.count;

    public static void Trigger(HapticKind kind)
    {
        var s = S;
        if (!s.enabled || !Enum.IsDefined(kind)) return;
        s.count++;
        try { EngineHost.RequireCurrent().Platform.Vibrate((int)kind); }
        catch (Exception e) { Debug.LogException(e); }
    }

    /// <summary>The plug-in's text form: "warning", "failure", "success", "light", "medium", "heavy", "default", "vibrate", "selection"; anything else does nothing.</summary>
    public static void Trigger(string kind)
    {
        if (TryParse(kind, out var k)) Trigger(k);
    }

    public static bool TryParse(string? text, out HapticKind kind)
    {
        kind = default;
        switch (text)
        {
            case "warning": kind = HapticKind.Warning; return true;
            case "failure": kind = HapticKind.Failure; return true;
            case "success": kind = HapticKind.Success; return true;
            case "light": kind = HapticKind.Light; return true;
            case "medium": kind = HapticKind.Medium; return true;
            case "heavy": kind = HapticKind.Heavy; return true;
            case "default": kind = HapticKind.Default; return true;
            case "vibrate": kind = HapticKind.Vibrate; return true;
            case "selection": kind = HapticKind.Selection; return true;
            default: return false;
        }
    }

    /// <summary>Switches haptics back on and zeroes the count on the current host (tests).</summary>
    public static void Reset()
    {
        var s = S;
        s.enabled = true;
        s.count = 0;
    }

    private sealed class HapticsState
    {
        public bool enabled = true;
        public int count;
    }
}
