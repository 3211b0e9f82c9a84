using Engine;
using Engine.UI;

namespace Kestrova;

/// <summary>One damage row of the debriefing: a unit and the damage its kind dealt.</summary>
public sealed class LevelStatElement : Component
{
    public Text? unitNameText;
    public Text? damageText;

    public void SetData(string unitName, string damage)
    {
        if (unitNameText is not null) unitNameText.text = unitName;
        if (damageText is not null) damageText.text = damage;
    }
}
