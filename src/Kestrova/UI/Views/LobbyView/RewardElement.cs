using System.Globalization;
using Engine;
using Engine.UI;
using Vantrel;

namespace Kestrova;

/// <summary>One reward line of the lobby and the debriefing: an icon and a count.</summary>
public sealed class RewardElement : Component
{
    public Text? countText;
    public Image? rewardImage;
    /// <summary>The currency the line stands for; None when it stands for none.</summary>
    public CurrencyNameEnum currencyName;

    public void SetData(Sprite? icon, int count, CurrencyNameEnum aCurrencyName)
    {
        if (rewardImage is not null) rewardImage.sprite = icon;
        if (countText is not null) LocalizedText.Show(countText, () => count.ToFormattedString());
        currencyName = aCurrencyName;
    }
}
