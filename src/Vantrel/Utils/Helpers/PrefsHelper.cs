using System.Globalization;
using Engine;
using Engine.Storage;

namespace Vantrel;

/// <summary>
/// Typed preference values guarded by an integrity companion: key + "_hs" holds the MD5 of the value's text
/// followed by a fixed salt, and a value whose companion does not match is reset.
/// This is tamper-evidence against casual edits of the store, not security: the salt ships with the game.
/// </summary>
public static class PrefsHelper
{
    public const string HashSuffix = "_hs";

    private static string Salt => PrefsSettings.Current.integritySalt;

    /// <summary>Writes the value and its companion, then flushes the store.</summary>
    public static void Save<T>(string prefName, T value)
    {
        switch (value)
        {
            case int i: PlayerPrefs.SetInt(prefName, i); break;
            case bool b: PlayerPrefs.SetInt(prefName, b ? 1 : 0); break;
            case string s: PlayerPrefs.SetString(prefName, s); break;
            case float f: PlayerPrefs.SetFloat(prefName, f); break;
            case DateTime d: PlayerPrefs.SetString(prefName, d.ToBinary().ToString(CultureInfo.InvariantCulture)); break;
        }
        var text = value switch
        {
            null => "",
            DateTime d => d.ToString(CultureInfo.CurrentCulture),
            _ => ValueText(value),
        };
        PlayerPrefs.SetString(prefName + HashSuffix, Digest(text));
        PlayerPrefs.Save();
    }

    /// <summary>As <see cref="Save{T}"/> without flushing; an enum is stored as its underlying integer. Other types write nothing.</summary>
    public static void Set<T>(string prefName, T value)
    {
        string text;
        switch (value)
        {
            case int i: PlayerPrefs.SetInt(prefName, i); text = ValueText(i); break;
            case bool b: PlayerPrefs.SetInt(prefName, b ? 1 : 0); text = ValueText(b); break;
            case string s: PlayerPrefs.SetString(prefName, s); text = s; break;
            case float f: PlayerPrefs.SetFloat(prefName, f); text = ValueText(f); break;
            case DateTime d:
                PlayerPrefs.SetString(prefName, d.ToBinary().ToString(CultureInfo.InvariantCulture));
                text = d.ToString(CultureInfo.InvariantCulture);
                break;
            case Enum e:
                var n = Convert.ToInt32(e, CultureInfo.InvariantCulture);
                PlayerPrefs.SetInt(prefName, n);
                text = n.ToString(CultureInfo.InvariantCulture);
                break;
            default:
                Debug.LogError("Unknown type of prefName " + prefName);
                return;
        }
        PlayerPrefs.SetString(prefName + HashSuffix, Digest(text));
    }

    public static string GetString(string prefName, string defaultValue) =>
        CheckHash(prefName, PlayerPrefs.GetString(prefName, defaultValue));

    public static int GetInt(string prefName, int defaultValue) =>
        PlayerPrefs.HasKey(prefName) ? CheckHash(prefName, PlayerPrefs.GetInt(prefName, defaultValue)) : defaultValue;

    public static bool GetBool(string prefName, bool defaultValue) =>
        PlayerPrefs.HasKey(prefName) ? GetInt(prefName, 0) != 0 : defaultValue;

    public static float GetFloat(string prefName, float defaultValue)
    {
        if (!PlayerPrefs.HasKey(prefName)) return defaultValue;
        var stored = PlayerPrefs.GetFloat(prefName, defaultValue);
        if (MatchesValue(prefName, stored)) return stored;
        Save(prefName, 0);
        return defaultValue;
    }

    /// <summary>The date-time kept as its packed 64-bit form; no companion check.</summary>
    public static DateTime GetDateTime(string prefName, DateTime defaultValue)
    {
        var text = PlayerPrefs.GetString(prefName, "");
        if (text.Length == 0) return defaultValue;
        if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var packed))
        {
            try { return DateTime.FromBinary(packed); }
            catch (ArgumentException) { }
        }
        Debug.LogWarning($"Saved date \"{prefName}\" is not a packed date-time (\"{text}\"); using the default");
        return defaultValue;
    }

    /// <summary>Removes the value; its companion stays.</summary>
    public static void Delete(string prefName)
    {
        if (PlayerPrefs.HasKey(prefName)) PlayerPrefs.DeleteKey(prefName);
    }

    public static void Save() => PlayerPrefs.Save();

    /// <summary>
    /// The value when its companion matches; otherwise an int or float is reset to 0 and a text to the empty text
    /// (stored with a fresh companion) and that is returned. Other types are returned as their default.
    /// </summary>
    public static T CheckHash<T>(string prefName, T value)
    {
        if (value is null || MatchesValue(prefName, value)) return value;
        switch (value)
        {
            case int:
            case float:
                Save(prefName, 0);
                return (T)Convert.ChangeType(0, typeof(T), CultureInfo.InvariantCulture);
            case string:
                Save(prefName, "");
                return (T)(object)"";
            default:
                return default!;
        }
    }

    // a float's companion written in the device's format by earlier versions still counts
    private static bool MatchesValue<T>(string prefName, T value) =>
        Matches(prefName, ValueText(value)) || value is float f && Matches(prefName, f.ToString(CultureInfo.CurrentCulture));

    private static bool Matches(string prefName, string text) =>
        string.Equals(PlayerPrefs.GetString(prefName + HashSuffix, ""), Digest(text), StringComparison.Ordinal);

    private static string Digest(string text) => CryptographyHelper.ToMd5(text + Salt);

    private static string ValueText<T>(T value) => value switch
    {
        int i => i.ToString(CultureInfo.InvariantCulture),
        bool b => b ? "1" : "0",
        string s => s,
        // culture-independent, so a device switched to another language still reads its float back
        float f => f.ToString(CultureInfo.InvariantCulture),
        _ => value?.ToString() ?? "",
    };
}
