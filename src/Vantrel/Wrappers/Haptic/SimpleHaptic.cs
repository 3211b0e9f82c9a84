using Engine;

namespace Vantrel;

/// <summary>The static entry to device vibration: honours the player's saved vibration switch.</summary>
public static class SimpleHaptic
{
    // the kept settings record belongs to the host whose store it was read from
    private static readonly HostLocal<Kept> s_kept = new();

    /// <summary>Vibrates with that kind when vibration is switched on; <see cref="VibrateType.None"/> does nothing.</summary>
    public static void Vibrate(VibrateType vibrateType)
    {
        if (!IsHapticEnabled()) return;
        TriggerHaptic(vibrateType.ToString().ToLowerInvariant());
    }

    /// <summary>Reads the settings record again, so a change of the switch counts at the next vibration.</summary>
    public static bool IsHapticEnabled()
    {
        var kept = s_kept.Value;
        kept.saveBox = SaveBoxLoader.Load(kept.saveBox);
        return kept.saveBox.enableVibro;
    }

    /// <summary>The haptic plug-in's operation of that kind ("light", "selection", ...); any other text does nothing.</summary>
    public static void TriggerHaptic(string type) => Haptics.Trigger(type);

    /// <summary>Forgets the kept record (tests).</summary>
    public static void Reset() => s_kept.Forget();

    private sealed class Kept
    {
        public SaveBox? saveBox;
    }
}
