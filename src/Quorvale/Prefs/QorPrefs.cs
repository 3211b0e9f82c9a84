using System.Globalization;
using System.Numerics;
using System.Reflection;
using Engine;
using Engine.Storage;

namespace Quorvale.Prefs;

/// <summary>
/// Writes and reads the public fields of a record that carry <see cref="PrefsKeyAttribute"/>, one preference
/// key per field, in declaration order. Fields of other types than those below are neither written nor read.
/// </summary>
public static class QorPrefs
{
    private static readonly CultureInfo _enUs = CultureInfo.GetCultureInfo("en-US");

    private const NumberStyles TolerantNumber = NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite
        | NumberStyles.AllowLeadingSign | NumberStyles.AllowTrailingSign | NumberStyles.AllowDecimalPoint
        | NumberStyles.AllowThousands | NumberStyles.AllowCurrencySymbol;

    /// <summary>Writes every marked field of T (the type at the call, not the object's class). Does not flush.</summary>
    public static void Serialize<T>(T aObject) where T : class
    {
        ArgumentNullException.ThrowIfNull(aObject);
        foreach (var (field, key) in Fields(typeof(T)))
            Write(key, field.FieldType, field.GetValue(aObject));
    }

    /// <summary>Reads every marked field of T; a field that fails to read keeps its value and the next one is read.</summary>
    public static void Deserialize<T>(T aObject) where T : class
    {
        ArgumentNullException.ThrowIfNull(aObject);
        foreach (var (field, key) in Fields(typeof(T)))
        {
            try
            {
                if (TryRead(key, field.FieldType, field.GetValue(aObject), out var value)) field.SetValue(aObject, value);
            }
            catch (Exception e) when (e is FormatException or ArgumentException or OverflowException)
            {
                Debug.LogWarning($"QorPrefs: could not read \"{key}\" into {typeof(T).Name}.{field.Name}: {e.Message}");
            }
        }
    }

    private static IEnumerable<(FieldInfo field, string key)> Fields(Type t)
    {
        foreach (var f in t.GetFields(BindingFlags.Public | BindingFlags.Instance))
            if (f.GetCustomAttribute<PrefsKeyAttribute>() is { } a) yield return (f, a.Key);
    }

    private static void Write(string key, Type type, object? value)
    {
        if (type == typeof(string)) PlayerPrefs.SetString(key, (string?)value ?? "");
        else if (type == typeof(int)) PlayerPrefs.SetInt(key, (int)value!);
        else if (type == typeof(float)) PlayerPrefs.SetFloat(key, (float)value!);
        else if (type == typeof(long)) PlayerPrefs.SetString(key, ((long)value!).ToString(CultureInfo.InvariantCulture));
        else if (type == typeof(bool)) PlayerPrefs.SetInt(key, (bool)value! ? 1 : 0);
        else if (type == typeof(Vector2)) PlayerPrefs.SetString(key, Vec2ToStr((Vector2)value!));
        else if (type == typeof(Vector3)) PlayerPrefs.SetString(key, Vec3ToStr((Vector3)value!));
        else if (type == typeof(Quaternion)) PlayerPrefs.SetString(key, QuatToStr((Quaternion)value!));
        else if (type == typeof(Color)) PlayerPrefs.SetString(key, ColorToStr((Color)value!));
        else if (type.IsEnum) PlayerPrefs.SetString(key, value!.ToString()!);
        else if (type == typeof(string[])) PlayerPrefs.SetString(key, string.Join('|', (string[]?)value ?? []));
        else if (type == typeof(int[])) { if (value is int[] ints) PlayerPrefs.SetString(key, IntsToStr(ints)); }
        else if (type == typeof(float[])) { if (value is float[] floats) PlayerPrefs.SetString(key, FloatsToStr(floats)); }
    }

    private static bool TryRead(string key, Type type, object? current, out object? value)
    {
        value = null;
        if (type == typeof(string)) value = PlayerPrefs.GetString(key, (string?)current ?? "");
        else if (type == typeof(int)) value = PlayerPrefs.GetInt(key, (int)current!);
        else if (type == typeof(float)) value = PlayerPrefs.GetFloat(key, (float)current!);
        else if (type == typeof(long))
            value = long.TryParse(PlayerPrefs.GetString(key, ((long)current!).ToString(CultureInfo.InvariantCulture)),
                NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var l) ? l : 0L;
        else if (type == typeof(bool)) value = PlayerPrefs.GetInt(key, (bool)current! ? 1 : 0) > 0;
        else if (type == typeof(Vector2)) value = StrToVec2(PlayerPrefs.GetString(key, Vec2ToStr((Vector2)current!)));
        else if (type == typeof(Vector3)) value = StrToVec3(PlayerPrefs.GetString(key, Vec3ToStr((Vector3)current!)));
        else if (type == typeof(Quaternion)) value = StrToQuat(PlayerPrefs.GetString(key, QuatToStr((Quaternion)current!)));
        else if (type == typeof(Color)) value = StrToColor(PlayerPrefs.GetString(key, ColorToStr((Color)current!)));
        else if (type.IsEnum) value = Enum.Parse(type, PlayerPrefs.GetString(key, current!.ToString()!), ignoreCase: false);
        else if (type == typeof(string[])) value = PlayerPrefs.GetString(key, string.Join('|', (string[]?)current ?? [])).Split('|');
        else if (type == typeof(int[]))
        {
            if (current is not int[] ints) return false;
            value = StrToInts(PlayerPrefs.GetString(key, IntsToStr(ints)));
        }
        else if (type == typeof(float[]))
        {
            var text = PlayerPrefs.GetString(key, current is float[] fs ? FloatsToStr(fs) : "");
            value = text.Length == 0 ? Array.Empty<float>() : text.Split(' ').Select(ParseFloat).ToArray();
        }
        else return false;
        return true;
    }

    // ---------- text forms (shared with the saved data assets) ----------

    // written culture-independent: a device writing "−1,5" or "1٫5" would read its own save back as 0
    public static string Vec2ToStr(Vector2 v) => string.Format(CultureInfo.InvariantCulture, "{0} {1}", v.X, v.Y);
    public static string Vec3ToStr(Vector3 v) => string.Format(CultureInfo.InvariantCulture, "{0} {1} {2}", v.X, v.Y, v.Z);
    public static string QuatToStr(Quaternion q) => string.Format(CultureInfo.InvariantCulture, "{0} {1} {2} {3}", q.X, q.Y, q.Z, q.W);

    /// <summary>Too few pieces give the zero vector.</summary>
    public static Vector2 StrToVec2(string aText)
    {
        var p = aText.Split(' ');
        return p.Length < 2 ? Vector2.Zero : new Vector2(ParseFloat(p[0]), ParseFloat(p[1]));
    }

    public static Vector3 StrToVec3(string aText)
    {
        var p = aText.Split(' ');
        return p.Length < 3 ? Vector3.Zero : new Vector3(ParseFloat(p[0]), ParseFloat(p[1]), ParseFloat(p[2]));
    }

    /// <summary>Too few pieces give the identity rotation.</summary>
    public static Quaternion StrToQuat(string aText)
    {
        var p = aText.Split(' ');
        return p.Length < 4 ? Quaternion.Identity : new Quaternion(ParseFloat(p[0]), ParseFloat(p[1]), ParseFloat(p[2]), ParseFloat(p[3]));
    }

    /// <summary>
    /// Reads a float written in any device's number format: a comma counts as the decimal point;
    /// signs, group separators and a currency symbol are allowed, exponents are not. 0 when it does not parse.
    /// Saves of earlier versions hold the device's own minus (U+2212), Arabic decimal separator and direction
    /// marks; they read as the number they were.
    /// </summary>
    public static float ParseFloat(string aText) =>
        float.TryParse(Tolerant(aText), TolerantNumber, _enUs, out var f) ? f : 0f;

    /// <summary>As <see cref="ParseFloat"/> for a double.</summary>
    public static double ParseDouble(string aText) =>
        double.TryParse(Tolerant(aText), TolerantNumber, _enUs, out var d) ? d : 0d;

    private static string Tolerant(string aText)
    {
        if (!aText.AsSpan().ContainsAny(DeviceMarks)) return aText.Replace(',', '.');
        var sb = new System.Text.StringBuilder(aText.Length);
        foreach (var c in aText)
        {
            switch (c)
            {
                case ',' or '\u066B': sb.Append('.'); break;
                case '\u2212': sb.Append('-'); break;
                case '\u200E' or '\u200F' or '\u061C': break;
                default: sb.Append(c); break;
            }
        }
        return sb.ToString();
    }

    private static readonly System.Buffers.SearchValues<char> DeviceMarks = System.Buffers.SearchValues.Create("\u066B\u2212\u200E\u200F\u061C");

    /// <summary>"RRGGBB" of the colour's 8-bit channels, no '#', no alpha.</summary>
    public static string ColorToStr(Color c)
    {
        static int B(float v) => (int)Math.Round(Math.Clamp(v, 0f, 1f) * 255.0);
        return string.Create(CultureInfo.InvariantCulture, $"{B(c.r):X2}{B(c.g):X2}{B(c.b):X2}");
    }

    /// <summary>The colour of an "RRGGBB" text, alpha 1.</summary>
    /// <exception cref="FormatException">The text is not six hexadecimal digits.</exception>
    public static Color StrToColor(string aText)
    {
        if (aText.Length != 6 || !Color.TryParseHex(aText, out var c))
            throw new FormatException($"\"{aText}\" is not an RRGGBB colour");
        return c;
    }

    public static string IntsToStr(IEnumerable<int> aItems) => string.Join(' ', aItems.Select(i => i.ToString(CultureInfo.InvariantCulture)));

    /// <summary>The empty text gives no items; a piece that is not a number gives 0.</summary>
    public static int[] StrToInts(string aText) =>
        aText.Length == 0 ? [] : aText.Split(' ').Select(p => int.TryParse(p, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var i) ? i : 0).ToArray();

    public static string FloatsToStr(IEnumerable<float> aItems) => string.Join(' ', aItems.Select(f => f.ToString(CultureInfo.InvariantCulture)));
}
