#if DEBUG
using System.Globalization;
using System.Reflection;
using Engine.Storage;

namespace Engine;

/// <summary>
/// The debug console's commands and their editable values: every <see cref="ConsoleCommand"/> with a path, one
/// instance each, listed by path; values are read from and written to the preference store, so what the tester
/// entered is still there after a restart.
/// </summary>
public sealed class ConsoleCommandSet
{
    public const string PrefsPrefix = "DebugConsole/";

    public sealed record Entry(string path, ConsoleCommand command, FieldInfo[] fields);

    private readonly List<Entry> _entries = new();

    public IReadOnlyList<Entry> entries => _entries;

    /// <summary>Every command type with a path in the loaded assemblies, ordered by path.</summary>
    public static ConsoleCommandSet FromLoadedAssemblies()
    {
        var set = new ConsoleCommandSet();
        var types = new List<(string path, Type type)>();
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly.IsDynamic) continue;
            foreach (var t in AssemblyTypes.Loadable(assembly))
                if (t is { IsAbstract: false } && typeof(ConsoleCommand).IsAssignableFrom(t) && t.GetCustomAttribute<ConsoleCommandAttribute>() is { } a)
                    types.Add((a.path, t));
        }
        foreach (var (path, type) in types.OrderBy(t => t.path, StringComparer.Ordinal))
            set.Add(path, (ConsoleCommand)Activator.CreateInstance(type)!);
        return set;
    }

    /// <summary>Takes a command in: its defaults, then the values stored for it.</summary>
    public Entry Add(string path, ConsoleCommand command)
    {
        var fields = command.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance).Where(f => IsEditable(f.FieldType)).ToArray();
        var entry = new Entry(path, command, fields);
        _entries.Add(entry);
        command.InitDefaultVariableValue();
        foreach (var f in fields)
        {
            var key = Key(path, f);
            if (PlayerPrefs.HasKey(key) && TryParse(f.FieldType, PlayerPrefs.GetString(key), out var value)) f.SetValue(command, value);
        }
        command.OnVariableValueLoaded();
        return entry;
    }

    public Entry? Find(string path) => _entries.Find(e => e.path == path);

    /// <summary>Sets a field from text; false (and nothing changes) when the text is no value of its type.</summary>
    public bool SetValue(Entry entry, FieldInfo field, string text)
    {
        if (!TryParse(field.FieldType, text, out var value)) return false;
        field.SetValue(entry.command, value);
        PlayerPrefs.SetString(Key(entry.path, field), Format(value));
        PlayerPrefs.Save();
        entry.command.OnValueChanged(field.Name);
        return true;
    }

    public static string Format(object? value) => value switch
    {
        null => "",
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    public static bool IsEditable(Type t) =>
        t == typeof(int) || t == typeof(long) || t == typeof(float) || t == typeof(double) || t == typeof(bool) || t == typeof(string) || t.IsEnum;

    public static bool TryParse(Type t, string text, out object? value)
    {
        var inv = CultureInfo.InvariantCulture;
        text = text.Trim();
        value = null;
        if (t == typeof(string)) { value = text; return true; }
        if (t == typeof(bool) && bool.TryParse(text, out var b)) { value = b; return true; }
        if (t == typeof(int) && int.TryParse(text, NumberStyles.Integer, inv, out var i)) { value = i; return true; }
        if (t == typeof(long) && long.TryParse(text, NumberStyles.Integer, inv, out var l)) { value = l; return true; }
        if (t == typeof(float) && float.TryParse(text, NumberStyles.Float, inv, out var f) && float.IsFinite(f)) { value = f; return true; }
        if (t == typeof(double) && double.TryParse(text, NumberStyles.Float, inv, out var d) && double.IsFinite(d)) { value = d; return true; }
        if (t.IsEnum && Enum.TryParse(t, text, true, out var e) && e is not null && Enum.IsDefined(t, e)) { value = e; return true; }
        return false;
    }

    private static string Key(string path, FieldInfo f) => PrefsPrefix + path + "/" + f.Name;
}
#endif
