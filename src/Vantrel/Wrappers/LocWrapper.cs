using System.Text;
using Engine.Services;

namespace Vantrel;

/// <summary>Localized texts by term and the language-changed event.</summary>
public static class LocWrapper
{
    private static Localization? _hooked;

    public static event Action? EventLanguageChanged;

    /// <summary>Listens to the localization package, which fires whenever it localizes again.</summary>
    public static void Init()
    {
        var loc = EngineServices.Get<Localization>();
        if (ReferenceEquals(loc, _hooked)) return;
        Destroy();
        loc.Localized += CallEventLanguageChanged;
        _hooked = loc;
    }

    public static void Destroy()
    {
        if (_hooked is not null) _hooked.Localized -= CallEventLanguageChanged;
        _hooked = null;
    }

    /// <summary>The term's text in the current language, laid out for display when the language runs right to left.</summary>
    public static string GetTranslation(string term)
    {
        var loc = EngineServices.Get<Localization>();
        var text = loc.GetTranslation(term);
        return loc.IsRightToLeft ? FixRightToLeft(text) : text;
    }

    /// <summary>
    /// A name or text from the content (a hero, a card, an ability) in the current language: the tables hold such
    /// texts under their English wording; one they lack stays as it is.
    /// </summary>
    public static string Localize(string text)
    {
        if (string.IsNullOrEmpty(text)) return text;
        var loc = EngineServices.Get<Localization>();
        return loc.TryGetTranslation(text, out var translated) ? (loc.IsRightToLeft ? FixRightToLeft(translated) : translated) : text;
    }

    public static void CallEventLanguageChanged() => EventLanguageChanged?.Invoke();

    /// <summary>Unhooks and forgets the listeners (tests).</summary>
    public static void Reset()
    {
        Destroy();
        EventLanguageChanged = null;
    }

    /// <summary>Reverses the text for a left-to-right renderer, keeping each run of digits in reading order.</summary>
    internal static string FixRightToLeft(string text)
    {
        var sb = new StringBuilder(text.Length);
        int i = text.Length - 1;
        while (i >= 0)
        {
            if (char.IsAsciiDigit(text[i]))
            {
                int end = i;
                while (i >= 0 && (char.IsAsciiDigit(text[i]) || (text[i] is '.' or ',' && i > 0 && char.IsAsciiDigit(text[i - 1])))) i--;
                sb.Append(text, i + 1, end - i);
            }
            else sb.Append(text[i--]);
        }
        return sb.ToString();
    }
}
