/*
 * Finds an object's marked members by reflection, keeps the result per type, and moves their
 * values to and from the preference store. Save and Load walk the same member set and build the
 * same keys, so a value is read back under the key it was written with. SaveValue and TryLoadValue
 * each branch on the declared type and must stay in step: a stored form changed in one has to
 * change in the other. Where loading rejects a stored value, it logs a warning and the member
 * keeps what it had.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Engine;
using Engine.Storage;
using Quorvale.Prefs;

namespace Vantrel;

/// <summary>
/// Saves the members marked with <see cref="SaveableFieldAttribute"/> in the preference store, one key per member
/// (prefix + "_" + key), in a stored form chosen by the member's declared type.
/// </summary>
public sealed class AttributeSaver : ISaver
{
    /// <summary>
    /// Static members declared on the type itself are taken too, and for them the target object
    /// plays no part. Private members of a base class are not found by this search.
    /// </summary>
    private const BindingFlags AllMembers = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;

    /// <summary>
    /// Type is the declared type, which picks the stored form, not the type of the value held at
    /// the moment.
    /// </summary>
    private sealed record Marked(MemberInfo Member, Type Type, string Key, Func<object?, object?> Get, Action<object?, object?> Set);

    private sealed record MemberSet(Marked[] Properties, Marked[] Fields);

    private static readonly ConcurrentDictionary<Type, MemberSet> _members = new();

    public void Save(object aObject, string aKeyPrefix)
    {
        var set = MembersOf(aObject.GetType());
        foreach (var m in set.Properties) SaveValue(KeyOf(aKeyPrefix, m), m.Type, m.Get(aObject));
        foreach (var m in set.Fields) SaveValue(KeyOf(aKeyPrefix, m), m.Type, m.Get(aObject));
        // Every change of a frame goes into one atomic write of the store when the frame ends (and on quit or
        // focus loss), not one full write per field.
        if (set.Fields.Length + set.Properties.Length > 0) PlayerPrefs.SaveAtEndOfFrame();
    }

    public void Load(object aObject, string aKeyPrefix)
    {
        var set = MembersOf(aObject.GetType());
        foreach (var m in set.Properties) LoadMember(aObject, KeyOf(aKeyPrefix, m), m);
        foreach (var m in set.Fields) LoadMember(aObject, KeyOf(aKeyPrefix, m), m);
    }

    /// <summary>True when the key of any marked field exists.</summary>
    public bool Contains(object aObject, string aKeyPrefix) =>
        MembersOf(aObject.GetType()).Fields.Any(m => PlayerPrefs.HasKey(KeyOf(aKeyPrefix, m)));

    /// <summary>
    /// Prefix hero and key gold give hero_gold. A member without a key of its own is stored under
    /// its name, so renaming it leaves the old value behind.
    /// </summary>
    private static string KeyOf(string prefix, Marked m) => prefix + "_" + m.Key;

    private static void LoadMember(object target, string key, Marked m)
    {
        // The present value goes in as the default for a missing key; on false the setter is not
        // called.
        if (TryLoadValue(key, m.Type, m.Get(target), out var value)) m.Set(target, value);
    }

    /// <summary>Writes one value of a member of <paramref name="aType"/> under <paramref name="aKey"/>.</summary>
    public static void SaveValue(string aKey, Type aType, object? aValue)
    {
        // Exact types are tested first and IsClass last, because strings, lists, dictionaries and
        // arrays are classes too and would otherwise be stored as JSON. A null string is stored as
        // empty text, while a null list, array or dictionary writes nothing and leaves the stored
        // value as it was. A type that matches no branch, such as double or an interface, throws.
        if (aType == typeof(string)) PlayerPrefs.SetString(aKey, (string?)aValue ?? "");
        else if (aType == typeof(int)) PlayerPrefs.SetInt(aKey, (int)aValue!);
        else if (aType == typeof(long)) PlayerPrefs.SetString(aKey, ((long)aValue!).ToString(CultureInfo.InvariantCulture));
        else if (aType == typeof(float)) PlayerPrefs.SetFloat(aKey, (float)aValue!);
        else if (aType == typeof(bool)) PlayerPrefs.SetInt(aKey, (bool)aValue! ? 1 : 0);
        else if (aType == typeof(Vector2)) PlayerPrefs.SetString(aKey, SaverUtils.Vec2ToStr((Vector2)aValue!));
        else if (aType == typeof(Vector3)) PlayerPrefs.SetString(aKey, SaverUtils.Vec3ToStr((Vector3)aValue!));
        else if (aType == typeof(Quaternion)) PlayerPrefs.SetString(aKey, SaverUtils.QuaternionToStr((Quaternion)aValue!));
        else if (aType == typeof(Color)) PlayerPrefs.SetString(aKey, QorPrefs.ColorToStr((Color)aValue!));
        else if (aType.IsEnum) PlayerPrefs.SetString(aKey, aValue!.ToString()!);
        else if (aType == typeof(List<string>)) { if (aValue is List<string> l) PlayerPrefs.SetString(aKey, string.Join('|', l)); }
        else if (aType == typeof(List<int>)) { if (aValue is List<int> l) PlayerPrefs.SetString(aKey, QorPrefs.IntsToStr(l)); }
        else if (aType == typeof(Dictionary<string, int>))
        {
            // Gives text such as a=1|b=2, so keys must contain neither | nor =.
            if (aValue is Dictionary<string, int> d)
                PlayerPrefs.SetString(aKey, string.Join('|', d.Select(kv => kv.Key + "=" + kv.Value.ToString(CultureInfo.InvariantCulture))));
        }
        else if (aType == typeof(string[])) { if (aValue is string[] a) PlayerPrefs.SetString(aKey, string.Join('|', a)); }
        else if (aType == typeof(int[])) { if (aValue is int[] a) PlayerPrefs.SetString(aKey, QorPrefs.IntsToStr(a)); }
        else if (aType == typeof(float[])) { if (aValue is float[] a) PlayerPrefs.SetString(aKey, QorPrefs.FloatsToStr(a)); }
        else if (aType.IsClass) PlayerPrefs.SetString(aKey, JsonSerializer.Serialize(aValue, aType, EngineJson.Options));
        else throw new NotSupportedException($"a saved member of type {aType.Name} (key \"{aKey}\") has no stored form");
    }

    /// <summary>Reads one member under <paramref name="aKey"/>; a missing key gives <paramref name="aCurrent"/> back
    /// (except for text arrays). False when the member must keep its current value.</summary>
    public static bool TryLoadValue(string aKey, Type aType, object? aCurrent, out object? aValue)
    {
        aValue = null;
        if (aType == typeof(string)) aValue = PlayerPrefs.GetString(aKey, (string?)aCurrent ?? "");
        else if (aType == typeof(int))
        {
            if (!IsKind(aKey, KindOfInt)) return false;
            aValue = PlayerPrefs.GetInt(aKey, (int)aCurrent!);
        }
        else if (aType == typeof(long))
        {
            var text = PlayerPrefs.GetString(aKey, ((long)aCurrent!).ToString(CultureInfo.InvariantCulture));
            if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var l))
            {
                Debug.LogWarning($"Saved value \"{aKey}\" is not a whole number (\"{text}\"); keeping {aCurrent}");
                return false;
            }
            aValue = l;
        }
        else if (aType == typeof(float))
        {
            if (!IsKind(aKey, KindOfFloat)) return false;
            aValue = PlayerPrefs.GetFloat(aKey, (float)aCurrent!);
        }
        else if (aType == typeof(bool))
        {
            if (!IsKind(aKey, KindOfInt)) return false;
            // Anything above 0 counts as true: a stored 2 gives true, -1 gives false.
            aValue = PlayerPrefs.GetInt(aKey, (bool)aCurrent! ? 1 : 0) > 0;
        }
        else if (aType == typeof(Vector2)) aValue = SaverUtils.StrToVec2(PlayerPrefs.GetString(aKey, SaverUtils.Vec2ToStr((Vector2)aCurrent!)));
        else if (aType == typeof(Vector3)) aValue = SaverUtils.StrToVec3(PlayerPrefs.GetString(aKey, SaverUtils.Vec3ToStr((Vector3)aCurrent!)));
        else if (aType == typeof(Quaternion)) aValue = SaverUtils.StrToQuaternion(PlayerPrefs.GetString(aKey, SaverUtils.QuaternionToStr((Quaternion)aCurrent!)));
        else if (aType == typeof(Color))
        {
            var current = (Color)aCurrent!;
            var text = PlayerPrefs.GetString(aKey, QorPrefs.ColorToStr(current));
            // Exactly six characters are required, so #FF8800 with its seven is refused.
            if (text.Length != 6 || !Color.TryParseHex(text, out var c))
            {
                Debug.LogWarning($"Saved colour \"{aKey}\" is not RRGGBB (\"{text}\"); keeping {current}");
                return false;
            }
            aValue = c;
        }
        else if (aType.IsEnum)
        {
            // A name that is no value of the enum (numbers included) leaves the member as it is.
            var text = PlayerPrefs.GetString(aKey, aCurrent!.ToString()!);
            // TryParse also accepts digits, hence the further tests. For Swipe, the text 2 parses
            // to Down, which is defined, but it does not begin with a letter and is refused. Empty
            // text already fails in TryParse, so the index into the trimmed text is not reached
            // for it.
            if (!Enum.TryParse(aType, text, ignoreCase: false, out var e) || !Enum.IsDefined(aType, e!) || !char.IsLetter(text.TrimStart()[0]))
            {
                Debug.LogWarning($"Saved value \"{aKey}\" (\"{LogText.Cap(text, 80)}\") is no {aType.Name}; keeping {aCurrent}");
                return false;
            }
            aValue = e;
        }
        else if (aType == typeof(List<string>))
        {
            var text = PlayerPrefs.GetString(aKey, aCurrent is List<string> l ? string.Join('|', l) : "");
            // The list is new each time, even for a missing key, so a reference taken earlier no
            // longer points at the member's list. A null member with no stored key becomes an
            // empty list.
            aValue = text.Length == 0 ? new List<string>() : new List<string>(text.Split('|'));
        }
        else if (aType == typeof(List<int>))
            aValue = new List<int>(QorPrefs.StrToInts(PlayerPrefs.GetString(aKey, aCurrent is List<int> l ? QorPrefs.IntsToStr(l) : "")));
        else if (aType == typeof(Dictionary<string, int>))
        {
            var d = (Dictionary<string, int>?)aCurrent;
            var text = PlayerPrefs.GetString(aKey, d is null ? "" : string.Join('|', d.Select(kv => kv.Key + "=" + kv.Value.ToString(CultureInfo.InvariantCulture))));
            var map = new Dictionary<string, int>();
            if (text.Length > 0)
                foreach (var piece in text.Split('|'))
                {
                    var parts = piece.Split('=');
                    // For a=1|b=x|c the map gets a = 1, b = 0 because x is no number, and c = 0
                    // because it has no second part. A repeated key keeps its last value.
                    map[parts[0]] = parts.Length > 1 && int.TryParse(parts[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) ? v : 0;
                }
            aValue = map;
        }
        else if (aType == typeof(string[]))
        {
            // A missing key gives an empty array, not the current one.
            var text = PlayerPrefs.GetString(aKey, "");
            aValue = text.Length == 0 ? Array.Empty<string>() : text.Split('|');
        }
        else if (aType == typeof(int[]))
            aValue = QorPrefs.StrToInts(PlayerPrefs.GetString(aKey, aCurrent is int[] a ? QorPrefs.IntsToStr(a) : ""));
        else if (aType == typeof(float[]))
        {
            var text = PlayerPrefs.GetString(aKey, aCurrent is float[] a ? QorPrefs.FloatsToStr(a) : "");
            // Floats are split at spaces, not at |. Empty text is handled apart because splitting
            // it would give one empty piece to parse.
            aValue = text.Length == 0 ? Array.Empty<float>() : text.Split(' ').Select(SaverUtils.ParseFloat).ToArray();
        }
        else if (aType.IsClass)
        {
            // With no stored key the current object goes through JSON and back, so the member
            // receives a rebuilt object, not the same one. This serialising stands outside the
            // try, so a failure here reaches the caller.
            var text = PlayerPrefs.GetString(aKey, JsonSerializer.Serialize(aCurrent, aType, EngineJson.Options));
            try
            {
                aValue = JsonSerializer.Deserialize(text, aType, EngineJson.Options);
            }
            catch (Exception ex) when (ex is JsonException or NotSupportedException)
            {
                Debug.LogWarning($"Saved value \"{aKey}\" is not a valid {aType.Name} ({ex.Message}); keeping the current value");
                return false;
            }
        }
        else throw new NotSupportedException($"a saved member of type {aType.Name} (key \"{aKey}\") has no stored form");
        return true;
    }

    /// <summary>
    /// Both constants serve as the tag IsKind compares and as the words of its warning; a tag other
    /// than this one is checked as a float.
    /// </summary>
    private const string KindOfInt = "whole number";
    private const string KindOfFloat = "number";

    // A stored value of another kind reads as the default; say so, naming the key, and keep the member.
    private static bool IsKind(string key, string kind)
    {
        // A missing key passes, and the read that follows then falls back to the current value.
        if (!PlayerPrefs.HasKey(key)) return true;
        // Reads twice with different defaults: a value of another kind echoes both, 0 and then 1,
        // and fails. A stored 0 passes on the second read, as 0 is not 1, and a stored 1 passes on
        // the first.
        bool fits = kind == KindOfInt
            ? PlayerPrefs.GetInt(key, 0) != 0 || PlayerPrefs.GetInt(key, 1) != 1
            : PlayerPrefs.GetFloat(key, 0f) != 0f || PlayerPrefs.GetFloat(key, 1f) != 1f;
        if (fits) return true;
        Debug.LogWarning($"Saved value \"{key}\" is not a {kind}; keeping the current value");
        return false;
    }

    /// <summary>
    /// An exception in the factory caches nothing, so a type with an unusable property throws again
    /// at the next save, load or lookup.
    /// </summary>
    private static MemberSet MembersOf(Type type) => _members.GetOrAdd(type, static t =>
    {
        // Declared members at any access level and inherited non-private ones, properties before fields.
        var props = new List<Marked>();
        foreach (var p in t.GetProperties(AllMembers))
        {
            if (p.GetCustomAttribute<SaveableFieldAttribute>() is not { } a) continue;
            // Passing true accepts non-public accessors, so a property with a private setter can
            // be saved while one without a setter throws.
            if (p.GetGetMethod(true) is null || p.GetSetMethod(true) is null)
                throw new InvalidOperationException($"saved property {t.Name}.{p.Name} needs a getter and a setter");
            props.Add(new Marked(p, p.PropertyType, a.key ?? p.Name, p.GetValue, p.SetValue));
        }
        var fields = new List<Marked>();
        foreach (var f in t.GetFields(AllMembers))
            if (f.GetCustomAttribute<SaveableFieldAttribute>() is { } a)
                fields.Add(new Marked(f, f.FieldType, a.key ?? f.Name, f.GetValue, f.SetValue));
        return new MemberSet(props.ToArray(), fields.ToArray());
    });
}
