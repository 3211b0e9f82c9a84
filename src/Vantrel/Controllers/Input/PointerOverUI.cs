using Engine.UI;

namespace Vantrel;

/// <summary>Whether the pointer is over a UI element that takes pointer input.</summary>
internal static class PointerOverUI
{
    // without a canvas there is nothing to be over
    public static bool IsOver() => EventSystem.IsPointerOverUI();
}
