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
        LocalizedText.Show(statText, () => stat.currentValue != stat.nextValue
            ? stat.LocalizedTitle + ": " + stat.currentValue + " (<color=#" + GameColors.Green().ToHex() + ">" + stat.nextValue + "</color>)"
            : stat.LocalizedTitle + ": " + stat.currentValue);
    }
}
