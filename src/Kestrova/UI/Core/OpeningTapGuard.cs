using Engine;
using Engine.UI;

namespace Vantrel;

/// <summary>
/// For a window that opens by itself (a card pick, an ability pop-up, an offer that becomes ready): a tap aimed
/// at what was there before must not land on it. It refuses a pointer click whose press began before the window
/// opened or within <see cref="IgnoreSeconds"/> after; a click made by code (automatic battle, tutorials) passes.
/// </summary>
public sealed class OpeningTapGuard
{
    /// <summary>Real seconds after opening during which presses are not taken.</summary>
    public const float IgnoreSeconds = 0.25f;

    private float _openedAt = float.NegativeInfinity;

    /// <summary>The window opens now.</summary>
    public void Opened() => _openedAt = Time.unscaledTime;

    /// <summary>True when the click being delivered began too early for this window.</summary>
    public bool Refuses() => EventSystem.current?.endingPressTime is { } pressed && pressed < _openedAt + IgnoreSeconds;
}
