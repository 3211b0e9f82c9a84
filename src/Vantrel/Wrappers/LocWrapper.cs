using System.Globalization;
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

    public const string GroupSeparatorTerm = "Format/GroupSeparator";
    public const string DecimalSeparatorTerm = "Format/DecimalSeparator";

    private static string? _formatLanguage;
    private static NumberFormatInfo _numberFormat = NumberFormatInfo.InvariantInfo;

    /// <summary>
    /// How the current language writes numbers: its table names the group and decimal separators ("25.000" and
    /// "5,7" in German). Without a running game (no localization service), the device's culture.
    /// </summary>
    public static NumberFormatInfo numberFormat
    {
        get
        {
            var loc = Engine.EngineHost.Current is { } host ? EngineServices.Find<Localization>(host) : null;
            if (loc is null) return CultureInfo.CurrentCulture.NumberFormat;
            if (loc.CurrentLanguage == _formatLanguage) return _numberFormat;
            var format = (NumberFormatInfo)NumberFormatInfo.InvariantInfo.Clone();
            if (loc.TryGetTranslation(GroupSeparatorTerm, out var group)) format.NumberGroupSeparator = group;
            if (loc.TryGetTranslation(DecimalSeparatorTerm, out var point) && point.Length > 0) format.NumberDecimalSeparator = point;
            _numberFormat = NumberFormatInfo.ReadOnly(format);
            _formatLanguage = loc.CurrentLanguage;
            return _numberFormat;
        }
    }

    /// <summary>A shown number in the current language: grouped digits, at most two decimals ("12,345.5"; "12.345,5").</summary>
    public static string FormatNumber(double value) => value.ToString("#,##0.##", numberFormat);

    /// <summary>A number kept as culture-independent text (an upgrade's value), written in the current language; other text stays.</summary>
    public static string LocalizeNumber(string invariantNumber) =>
        double.TryParse(invariantNumber, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? FormatNumber(v) : invariantNumber;

    /// <summary>Unhooks and forgets the listeners (tests).</summary>
    public static void Reset()
    {
        Destroy();
        EventLanguageChanged = null;
        _formatLanguage = null;
        _numberFormat = NumberFormatInfo.InvariantInfo;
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
