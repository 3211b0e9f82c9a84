using Engine.UI;

namespace Vantrel;

/// <summary>Shows the value as text, in the short form when <see cref="rounded"/>.</summary>
public sealed class IntVariableUIText : IntVariableUI
{
    public bool rounded;
    public Text? countText;

    protected override void LanguageChanged() => UpdateUI();

    public override void UpdateUI()
    {
        if (countText is not null) countText.text = Format(Value, rounded);
    }
}
