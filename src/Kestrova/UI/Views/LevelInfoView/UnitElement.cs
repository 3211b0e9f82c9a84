using Engine;
using Engine.UI;
using Vantrel;

namespace Kestrova;

/// <summary>One enemy card of the level-info window: picture, name and description as stored.</summary>
public sealed class UnitElement : Component
{
    public Image? iconImage;
    public Text? nameText;
    public Text? descriptionText;

    public void SetData(CharacterData unit)
    {
        if (iconImage is not null)
        {
            iconImage.sprite = unit.lobbySprite;
            iconImage.preserveAspect = true;
        }
        if (nameText is not null) LocalizedText.ShowContent(nameText, unit.title);
        if (descriptionText is not null) LocalizedText.ShowContent(descriptionText, unit.description);
    }
}
