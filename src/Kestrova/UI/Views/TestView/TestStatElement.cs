#if DEBUG
using Engine;
using Engine.UI;

namespace Vantrel.UI;

/// <summary>One row of the test panel's unit info: a name and a value.</summary>
public sealed class TestStatElement : Component
{
    public Text? statNameText;
    public Text? statValueText;

    public void Prepare(string statName, string statValue)
    {
        if (statNameText is not null) statNameText.text = statName;
        if (statValueText is not null) statValueText.text = statValue;
    }
}
#endif
