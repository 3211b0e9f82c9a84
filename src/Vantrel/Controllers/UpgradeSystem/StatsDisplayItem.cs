using Engine;

namespace Vantrel;

/// <summary>One row of an upgrade screen, made fresh for each request; the caller owns it.</summary>
public sealed class StatsDisplayItem
{
    /// <summary>The parameter name's enumeration number.</summary>
    public int statName;
    public string title = "";
    /// <summary>What <see cref="title"/> was made from: a localization term when it holds a '/', else the content's English wording.</summary>
    public string label = "";
    public Sprite? iconSprite;
    public string currentValue = "";
    public string nextValue = "";
    public string differenceValue = "";

    /// <summary>The title in the current language.</summary>
    public string LocalizedTitle => label.Length == 0 ? title : label.Contains('/') ? LocWrapper.GetTranslation(label) : LocWrapper.Localize(label);
}
