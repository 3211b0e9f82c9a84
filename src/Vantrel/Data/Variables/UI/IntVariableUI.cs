using Engine;
using Engine.UI;
using Vantrel.Audio;

namespace Vantrel;

/// <summary>Base of the components that show an <see cref="IntVariable"/>; they follow its change event while enabled.</summary>
public abstract class IntVariableUI : Component
{
    public CurrencyNameEnum currencyName;
    public IntVariable? intVariable;
    public Image? icon;

    protected override void OnEnable()
    {
        if (intVariable is null) return;
        intVariable.EventDataChanged += UpdateUI;
        LocWrapper.EventLanguageChanged += LanguageChanged;
        UpdateUI();
    }

    protected override void OnDisable()
    {
        if (intVariable is not null) intVariable.EventDataChanged -= UpdateUI;
        LocWrapper.EventLanguageChanged -= LanguageChanged;
    }

    /// <summary>A widget that shows the number as text writes it again as the new language writes numbers.</summary>
    protected virtual void LanguageChanged() { }

    public virtual void UpdateUI() { }

    protected long Value => intVariable?.value ?? 0;

    /// <summary>The short form ("12.3k") or the digits grouped as the language writes them.</summary>
    protected static string Format(long value, bool rounded) =>
        rounded ? value.Round() : value.ToFormattedString();
}

/// <summary>The sound and the floating label the variable widgets use, found in the injection container.</summary>
internal static class VariableUiServices
{
    public static SoundManager? Sound() => ServiceLookup.Find<SoundManager>();

    public static void PlayPickUp(CurrencyNameEnum currency, SoundManager? sound)
    {
        var clip = GameWallet.GetCurrencySound(currency);
        if (sound is not null && !string.IsNullOrEmpty(clip)) sound.PlayAudioClip(clip, 0.5f, false);
    }

    /// <summary>Writes the layout of the rectangle and its canvas at once, so positions read right after are current.</summary>
    public static void UpdateCanvas(Component c)
    {
        if (c.transform is RectTransform rect) rect.UpdateCanvas();
        else Canvas.ForceUpdateCanvases();
    }
}
