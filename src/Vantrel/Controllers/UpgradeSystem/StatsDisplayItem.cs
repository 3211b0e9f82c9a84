using Engine;

namespace Vantrel;

/// <summary>One row of an upgrade screen, made fresh for each request; the caller owns it.</summary>
public sealed class StatsDisplayItem
{
    /// <summary>The parameter name's enumeration number.</summary>
    public int statName;
    public string title = "";
    public Sprite? iconSprite;
    public string currentValue = "";
    public string nextValue = "";
    public string differenceValue = "";
}
