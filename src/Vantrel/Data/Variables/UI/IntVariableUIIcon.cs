using Engine;
using Engine.UI;

namespace Vantrel;

/// <summary>Shows the icon at position min(value, count - 1) of <see cref="icons"/>; a value below 0 has no icon.</summary>
public sealed class IntVariableUIIcon : IntVariableUI
{
    public Image? image;
    public List<Sprite> icons = new();

    public override void UpdateUI()
    {
        if (image is null) return;
        if (icons.Count == 0 || Value < 0)
        {
            image.sprite = null;
            return;
        }
        image.sprite = icons[(int)Math.Min(Value, icons.Count - 1)];
    }
}
