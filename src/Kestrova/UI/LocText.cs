using Vantrel;

namespace Kestrova;

/// <summary>Localized texts with placeholders, their numbers written as the current language writes them.</summary>
public static class LocText
{
    public static string Format(string term, object? arg0) =>
        string.Format(LocWrapper.numberFormat, LocWrapper.GetTranslation(term), arg0);

    public static string Format(string term, object? arg0, object? arg1) =>
        string.Format(LocWrapper.numberFormat, LocWrapper.GetTranslation(term), arg0, arg1);

    public static string Format(string term, object? arg0, object? arg1, object? arg2) =>
        string.Format(LocWrapper.numberFormat, LocWrapper.GetTranslation(term), arg0, arg1, arg2);
}
