using Engine;
using Engine.UI;
using Kestrova;

namespace Vantrel.UI;

/// <summary>One stat line: title and value, with the next level's value in green when it differs.</summary>
public sealed class BuildingStatElement : Component
{
    public Text? statText;

    public void Init(StatsDisplayItem stat)
    {
        if (statText is null) return;
        // the values are kept culture-independent and written as the language writes numbers
        LocalizedText.Show(statText, () => stat.currentValue != stat.nextValue
            ? stat.LocalizedTitle + ": " + LocWrapper.LocalizeNumber(stat.currentValue) + " (<color=#" + GameColors.Green().ToHex() + ">" + LocWrapper.LocalizeNumber(stat.nextValue) + "</color>)"
            : stat.LocalizedTitle + ": " + LocWrapper.LocalizeNumber(stat.currentValue));
    }
}
