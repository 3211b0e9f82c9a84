using System.Globalization;
using Vantrel;

namespace Kestrova;

/// <summary>Localized texts with placeholders, filled with invariant number formatting.</summary>
public static class LocText
{
    public static string Format(string term, object? arg0) =>
        string.Format(CultureInfo.InvariantCulture, LocWrapper.GetTranslation(term), arg0);

    public static string Format(string term, object? arg0, object? arg1) =>
        string.Format(CultureInfo.InvariantCulture, LocWrapper.GetTranslation(term), arg0, arg1);

    public static string Format(string term, object? arg0, object? arg1, object? arg2) =>
        string.Format(CultureInfo.InvariantCulture, LocWrapper.GetTranslation(term), arg0, arg1, arg2);
}
