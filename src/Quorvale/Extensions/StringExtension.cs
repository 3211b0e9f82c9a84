using System.Globalization;
using System.Reflection;
using System.Text;
using Engine;
using Quorvale.Utils;

namespace Quorvale.Extensions;

/// <summary>Text helpers of the utility library: hex colours, identifier display names, paths, enums, member paths.</summary>
public static class StringExtension
{
    [ThreadStatic] private static StringBuilder? _builder;

    public static bool IsNullOrEmpty(this string? aText, bool aTrim) => StringRules.IsNullOrEmpty(aText, aTrim);

    /// <summary>A colour from "RRGGBB[AA]" or the short "RGB[A]", with or without '#'.</summary>
    public static Color HexToColor(this string aText) => StringRules.HexToColor(aText);

    /// <summary>The value of one hex digit, 0 to 15; anything else raises a format error.</summary>
    public static int HexToInt(this char aChar) => ColorText.HexDigit(aChar);

    /// <summary>The display form of an identifier: "myFieldName" gives "My Field Name".</summary>
    public static string Nicify(this string? aText) => StringRules.Nicify(aText, _builder ??= new StringBuilder());

    /// <summary>The number with only a decimal point allowed (culture-independent); 0 when it does not parse.</summary>
    public static float ToFloat(this string? aText, float aDefault = 0f) => StringRules.ToFloat(aText, aDefault);

    /// <summary>The path without its last element ("a/b/c" gives "a/b"; "a/b/c/" gives "a/b/").</summary>
    public static string Parent(this string aPath) => StringRules.Parent(aPath, StringComparison.CurrentCulture);

    /// <summary>The last element of a path without its extension ("dir/file.txt" gives "file").</summary>
    public static string FileOrDirectoryName(this string aPath) => StringRules.FileOrDirectoryName(aPath);

    /// <summary>The index of the last '/', else of the last '\', else -1.</summary>
    public static int LastIndexOfAnySlash(this string aText) => StringRules.LastIndexOfAnySlash(aText);

    /// <summary>The enum value whose name is exactly the text; else the default when given; else an argument error.</summary>
    public static T ToEnum<T>(this string? aText, T? aDefault = null) where T : struct => StringRules.ToEnum(aText, aDefault);

    /// <summary>
    /// Reads the value at the end of a dotted member path: from the object's public properties or fields, or
    /// without an object from a static member of the type the path names. Any error gives the default.
    /// </summary>
    public static T? EvalAsProperty<T>(this string aPath, object? aObject = null, bool aLog = true) =>
        StringRules.EvalAsProperty<T>(aPath, aObject, aLog,
            message => QorDebug.Error(message, nameof(StringExtension)));
}

/// <summary>The shared implementation of the two string-extension families.</summary>
public static class StringRules
{
    public static bool IsNullOrEmpty(string? text, bool trim) =>
        text is null || (trim ? text.Trim().Length == 0 : text.Length == 0);

    public static Color HexToColor(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var s = text.StartsWith('#') ? text[1..] : text;
        if (s.Length >= 6)
        {
            var a = s.Length == 8 ? Pair(s, 6) / 255f : 1f;
            return new Color(Pair(s, 0) / 255f, Pair(s, 2) / 255f, Pair(s, 4) / 255f, a);
        }
        if (s.Length < 3) throw new FormatException($"'{text}' is not a hex colour.");
        var alpha = s.Length == 4 ? Doubled(s[3]) / 255f : 1f;
        return new Color(Doubled(s[0]) / 255f, Doubled(s[1]) / 255f, Doubled(s[2]) / 255f, alpha);
    }

    public static string Nicify(string? text, StringBuilder sb)
    {
        if (string.IsNullOrEmpty(text)) return "";
        sb.Clear();
        sb.Append(char.ToUpper(text[0], CultureInfo.CurrentCulture));
        for (var i = 1; i < text.Length; i++)
        {
            char c = text[i], p = text[i - 1];
            if (c == '_')
            {
                sb.Append(' ');
                continue;
            }
            if (c != ' ' && p != '_' && p != ' ' && (char.IsUpper(c) || (char.IsDigit(c) && !char.IsDigit(p))))
                sb.Append(' ');
            sb.Append(c);
        }
        return sb.ToString();
    }

    public static float ToFloat(string? text, float fallback)
    {
        if (string.IsNullOrEmpty(text)) return fallback;
        return float.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var v) ? v : 0f;
    }

    public static string Parent(string path, StringComparison comparison)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (path.Length <= 1) return path;
        var sep = path.Contains('/', comparison) ? "/" : "\\";
        var last = path.LastIndexOf(sep, comparison);
        if (last < 0) return path;
        if (last == path.Length - 1)
        {
            var before = path.LastIndexOf(sep, last - 1, comparison);
            return before < 0 ? path : path[..(before + 1)];
        }
        return path[..last];
    }

    public static string FileOrDirectoryName(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (path.Length < 2) return path;
        var slash = LastIndexOfAnySlash(path);
        var dot = path.LastIndexOf('.');
        if (dot > slash) path = path[..dot];
        if (slash >= 0 && slash == path.Length - 1)
        {
            path = path[..slash];
            slash = LastIndexOfAnySlash(path);
        }
        return slash >= 0 ? path[(slash + 1)..] : path;
    }

    public static int LastIndexOfAnySlash(string text)
    {
        var i = text.LastIndexOf('/');
        return i >= 0 ? i : text.LastIndexOf('\\');
    }

    public static T ToEnum<T>(string? text, T? fallback) where T : struct
    {
        if (!typeof(T).IsEnum) throw new ArgumentException("T must be of type Enum.");
        if (text is not null)
        {
            foreach (var name in Enum.GetNames(typeof(T)))
                if (string.Equals(name, text, StringComparison.Ordinal))
                    return (T)Enum.Parse(typeof(T), name);
        }
        return fallback ?? throw new ArgumentException("Value not found and defaultValue not set.");
    }

    public static T? EvalAsProperty<T>(string path, object? obj, bool log, Action<string> logError)
    {
        try
        {
            var parts = path.Split('.');
            object? current;
            if (obj is not null)
            {
                current = obj;
                foreach (var part in parts)
                {
                    if (current is null) throw new NullReferenceException("`" + part + "` is read from nothing in `" + path + "`.");
                    var type = current.GetType();
                    if (!TryRead(type, current, part, BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static, out current))
                        throw new MissingMemberException(type.FullName, part);
                }
            }
            else
            {
                var typeName = string.Join('.', parts, 0, parts.Length - 1);
                var type = FindType(typeName)
                           ?? throw new TypeLoadException("Type " + typeName + " could not be found in any of the domain assemblies");
                if (!TryRead(type, null, parts[^1], BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static, out current))
                    throw new MissingMemberException(type.FullName, parts[^1]);
            }
            if (current is null) return default;
            if (current is T t) return t;
            return (T)Convert.ChangeType(current, Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T), CultureInfo.InvariantCulture);
        }
        catch (Exception e)
        {
            if (log) logError("EvalAsProperty error (" + e.Message + ")\n" + e.StackTrace);
            return default;
        }
    }

    private static int Pair(string s, int at) => ColorText.HexDigit(s[at]) * 16 + ColorText.HexDigit(s[at + 1]);

    private static int Doubled(char c) => ColorText.HexDigit(c) * 17;

    private static bool TryRead(Type type, object? target, string name, BindingFlags flags, out object? value)
    {
        var property = type.GetProperty(name, flags);
        if (property is not null)
        {
            value = property.GetValue(target);
            return true;
        }
        var field = type.GetField(name, flags);
        value = field?.GetValue(target);
        return field is not null;
    }

    private static Type? FindType(string name)
    {
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            var type = assembly.GetType(name);
            if (type is not null) return type;
        }
        return null;
    }
}
