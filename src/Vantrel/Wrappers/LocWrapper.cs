using System.Globalization;
using System.Text;
using Engine;
using Engine.Services;

namespace Vantrel;

/// <summary>Localized texts by term and the language-changed event.</summary>
public static class LocWrapper
{
    // the hooked service, the listeners and the number format belong to the host (code outside every host has its own)
    private static readonly HostLocal<Hooks> s_hooks = new();
    private static Hooks S => s_hooks.ValueOrHostless;

    /// <summary>
    /// Raised when the language changes. Every shown label listens while enabled, so listeners come and go whenever a
    /// screen shows or hides: they are kept in a handler list, which adding and removing reuse (a multicast delegate of
    /// hundreds of listeners would be copied on every change).
    /// </summary>
    public static event Action? EventLanguageChanged
    {
        add => S.languageChanged.Add(value);
        remove => S.languageChanged.Remove(value);
    }

    /// <summary>Listens to the localization package, which fires whenever it localizes again.</summary>
    public static void Init()
    {
        var loc = EngineServices.Get<Localization>();
        var s = S;
        if (ReferenceEquals(loc, s.hooked)) return;
        Destroy();
        loc.Localized += CallEventLanguageChanged;
        s.hooked = loc;
    }

    public static void Destroy()
    {
        var s = S;
        if (s.hooked is not null) s.hooked.Localized -= CallEventLanguageChanged;
        s.hooked = null;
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

    public static void CallEventLanguageChanged()
    {
        var s = S;
        s.changes++;
        s.languageChanged.Invoke();
    }

    /// <summary>How many times the language changed: a label written since shows the current texts already.</summary>
    public static int languageChanges => S.changes;

    public const string GroupSeparatorTerm = "Format/GroupSeparator";
    public const string DecimalSeparatorTerm = "Format/DecimalSeparator";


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
            var s = S;
            if (loc.CurrentLanguage == s.formatLanguage) return s.numberFormat;
            var format = (NumberFormatInfo)NumberFormatInfo.InvariantInfo.Clone();
            if (loc.TryGetTranslation(GroupSeparatorTerm, out var group)) format.NumberGroupSeparator = group;
            if (loc.TryGetTranslation(DecimalSeparatorTerm, out var point) && point.Length > 0) format.NumberDecimalSeparator = point;
            s.numberFormat = NumberFormatInfo.ReadOnly(format);
            s.formatLanguage = loc.CurrentLanguage;
            return s.numberFormat;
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
        s_hooks.Forget();
        s_hooks.ResetHostless();
    }

    private sealed class Hooks
    {
        public Localization? hooked;
        public readonly HandlerList<Action> languageChanged = new();
        public int changes;
        public string? formatLanguage;
        public NumberFormatInfo numberFormat = NumberFormatInfo.InvariantInfo;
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
