using System.Text;
using System.Text.RegularExpressions;
using Engine;
using Quorvale.Extensions;

namespace Vantrel;

/// <summary>Text helpers of the framework: currency symbols of price texts, hex colours, display names, paths, enums.</summary>
public static class StringExtensions
{
    private static readonly Regex DigitsAndMinus = new(@"[\d-]", RegexOptions.Compiled);
    [ThreadStatic] private static StringBuilder? _builder;

    /// <summary>What remains of a localized price text without digits, '-', ',' and '.': "$1,299.99" gives "$".</summary>
    public static string GetCurrencySymbol(this string? aText)
    {
        if (string.IsNullOrEmpty(aText)) return "";
        return DigitsAndMinus.Replace(aText, "").Replace(",", "", StringComparison.Ordinal).Replace(".", "", StringComparison.Ordinal);
    }

    public static bool IsNullOrEmpty(this string? aText, bool aTrim) => StringRules.IsNullOrEmpty(aText, aTrim);

    public static Color HexToColor(this string aText) => StringRules.HexToColor(aText);

    public static int HexToInt(this char aChar) => ColorText.HexDigit(aChar);

    public static string Nicify(this string? aText) => StringRules.Nicify(aText, _builder ??= new StringBuilder());

    public static float ToFloat(this string? aText, float aDefault = 0f) => StringRules.ToFloat(aText, aDefault);

    public static string Parent(this string aPath) => StringRules.Parent(aPath, StringComparison.Ordinal);

    public static string FileOrDirectoryName(this string aPath) => StringRules.FileOrDirectoryName(aPath);

    public static int LastIndexOfAnySlash(this string aText) => StringRules.LastIndexOfAnySlash(aText);

    public static T ToEnum<T>(this string? aText, T? aDefault = null) where T : struct => StringRules.ToEnum(aText, aDefault);

    /// <summary>As the utility library's version; errors go to the engine's error log.</summary>
    public static T? EvalAsProperty<T>(this string aPath, object? aObject = null, bool aLog = true) =>
        StringRules.EvalAsProperty<T>(aPath, aObject, aLog, Debug.LogError);
}
