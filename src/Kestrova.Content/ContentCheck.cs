/*
 * Checks a content folder by loading its data the way the game does and then inspecting the loaded
 * objects by reflection. Run maps folder names and resource paths to asset classes, loads the
 * files on a temporary host, checks the font and sound files, and only then walks the fields of
 * what was loaded. Problems are gathered as text through one reporting function, so a bad file
 * does not stop the rest. LineOf reads a data file a second time to add a position to a range
 * problem. The temporary host is current while Run works, and the one before it is made current
 * again at the end.
 */
using System.Collections;
using System.ComponentModel.DataAnnotations;
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using Engine;
using Engine.Storage;

namespace Kestrova.Content;

/// <summary>What a content check found: how many data assets it loaded and every problem, one line each.</summary>
public sealed record ContentCheckResult(int AssetCount, IReadOnlyList<string> Problems);

/// <summary>
/// Loads every data asset under a content folder (those the battle alone loads too) on a host of its own, reads
/// every font and sound file for what it must be, then checks the values the game relies on: fields marked <see cref="RangeAttribute"/> must lie in their range and
/// fields marked <see cref="RequiredAttribute"/> must be given.
/// </summary>
public static class ContentCheck
{
    /// <summary>
    /// Covers inherited public fields too. An attribute on a private field or on a property is not
    /// looked at.
    /// </summary>
    private const BindingFlags InstanceFields = BindingFlags.Public | BindingFlags.Instance;

    /// <summary>Kinds of data asset that exist in debug builds only.</summary>
    public static readonly string[] DebugOnlyKinds = ["TestData"];

    /// <summary>
    /// AssetCount in the result covers the data and resource files that loaded; fonts, sounds and
    /// failed files are not in it. Files are visited in ordinal order, so the problem list keeps
    /// the same order from run to run.
    /// </summary>
    public static ContentCheckResult Run(string contentRoot)
    {
        var problems = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        // Keeps the first of identical messages, so one fault met through several loads takes one
        // line.
        void Report(string p) { if (seen.Add(p)) problems.Add(p); }

        var root = Path.GetFullPath(contentRoot);
        // The random name keeps checks that run side by side out of each other's data; the folder
        // is deleted at the end.
        var dataPath = Path.Combine(Path.GetTempPath(), "kestrova-check-" + Guid.NewGuid().ToString("N"));
        var loaded = new List<(DataAsset asset, string file)>();
        // Must be read before the new host is built, so that the finally block can bring this host
        // back.
        var previous = EngineHost.Current;
        var host = new EngineHost(new EngineHostOptions { ContentRoot = root, DataPath = dataPath, Prefs = new MemoryPreferenceStore() });
        try
        {
            var types = AssetTypes();
            var data = Path.Combine(root, "data");
            // A missing data folder is a problem, but the check goes on. Missing resources, fonts
            // or sounds folders are passed over silently.
            if (!Directory.Exists(data)) Report($"{data}: the content folder has no data folder");
            else
                foreach (var dir in Directory.GetDirectories(data).Order(StringComparer.Ordinal))
                {
                    var kind = Path.GetFileName(dir);
                    if (!types.TryGetValue(kind, out var type))
                    {
                        // the debug tools' settings have no kind in a release build, which never reads them
                        if (DebugOnlyKinds.Contains(kind)) continue;
                        Report($"{dir}: no kind of data asset is named '{kind}'");
                        continue;
                    }
                    // Looks at the kind's own folder only; a file in a folder below it is not
                    // loaded.
                    foreach (var file in Directory.GetFiles(dir, "*.json").Order(StringComparer.Ordinal))
                        Load(file, () => Assets.Load(type, Path.GetFileNameWithoutExtension(file)));
                }

            var resources = Path.Combine(root, "resources");
            var byPath = ResourceTypes();
            if (Directory.Exists(resources))
                foreach (var file in Directory.GetFiles(resources, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
                {
                    // Turns the file name into the form of a ResourcePath constant:
                    // "resources/Settings/Game.json" gives "Settings/Game", with forward slashes
                    // on Windows as well.
                    var path = Path.GetRelativePath(resources, file)[..^".json".Length].Replace('\\', '/');
                    if (!byPath.TryGetValue(path, out var type)) { Report($"{file}: no kind of resource is read from '{path}'"); continue; }
                    Load(file, () => Assets.LoadResource(type, path));
                }

            CheckMedia(Path.Combine(root, "fonts"), MediaFiles.FontExtensions, MediaFiles.FontProblem, Report);
            CheckMedia(Path.Combine(root, "sounds"), MediaFiles.SoundExtensions, MediaFiles.SoundProblem, Report);

            // Needs the finished list of loads. Comparing by reference matters: two assets with
            // equal contents are still two assets, and each must be checked under its own file.
            var top = new HashSet<object>(loaded.Select(l => (object)l.asset), ReferenceEqualityComparer.Instance);
            // Each asset starts with a fresh visited set, so a record shared by two assets is
            // reported for both files.
            foreach (var (asset, file) in loaded)
                CheckValues(asset, "", file, top, new HashSet<object>(ReferenceEqualityComparer.Instance), Report, isTop: true);
        }
        finally
        {
            // The host goes first, then its data folder. A folder that cannot be deleted because
            // of an IOException is left behind rather than failing the check.
            host.Dispose();
            previous?.MakeCurrent();
            try { if (Directory.Exists(dataPath)) Directory.Delete(dataPath, recursive: true); }
            catch (IOException) { }
        }
        return new ContentCheckResult(loaded.Count, problems);

        void Load(string file, Func<DataAsset> load)
        {
            // An asset joins the list only if its load succeeds, so failed files get no value
            // checks. The exception kinds caught below become problems; any other kind leaves Run
            // after the cleanup.
            try { loaded.Add((load(), file)); }
            catch (DataAssetLoadException e) { Report(e.Message); }
            catch (Exception e) when (e is InvalidOperationException or ArgumentException or NullReferenceException
                                          or KeyNotFoundException or IndexOutOfRangeException or FormatException or NotSupportedException)
            {
                Report($"{file}: {e.Message}");
            }
        }
    }

    /// <summary>Every font or sound file under <paramref name="folder"/> read whole and checked for what it must be.</summary>
    private static void CheckMedia(string folder, string[] extensions, MediaCheck check, Action<string> report)
    {
        if (!Directory.Exists(folder)) return;
        foreach (var file in Directory.GetFiles(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            // The extension is lowered before the comparison, so "A.WAV" is looked up as ".wav"
            // and the lists must hold lower-case entries. Files with other extensions are ignored.
            if (!extensions.Contains(Path.GetExtension(file).ToLowerInvariant())) continue;
            try
            {
                if (check(File.ReadAllBytes(file)) is { } problem) report($"{file}: {problem}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                report($"{file}: cannot read the file: {e.Message}");
            }
        }
    }

    /// <summary>
    /// Returns null for a file that passes, otherwise the text that CheckMedia puts after the
    /// file's name.
    /// </summary>
    private delegate string? MediaCheck(ReadOnlySpan<byte> bytes);

    /// <summary>
    /// Walks one asset depth first. The path is empty at the top and otherwise ends in a dot, so
    /// inside "waves[0]." the field duration is reported as "waves[0].duration", the form LineOf
    /// searches for.
    /// </summary>
    private static void CheckValues(object value, string path, string file, HashSet<object> top, HashSet<object> visited, Action<string> report, bool isTop)
    {
        if (!isTop && top.Contains(value)) return; // an asset of its own file is checked there
        // Ends cycles between records. A record reached twice within one asset is reported under
        // the first path only.
        if (!visited.Add(value)) return;
        foreach (var f in value.GetType().GetFields(InstanceFields))
        {
            var v = f.GetValue(value);
            var field = path + f.Name;
            // An empty string counts as missing, like null; a string of spaces passes. A field of
            // a plain value type cannot be null, so there the attribute has no effect.
            if (f.GetCustomAttribute<RequiredAttribute>() is not null && v is null or string { Length: 0 })
                report($"{file}: field '{field}' is required");
            // A null is left to the required check. The file is read again for its position only
            // when a value is out of range.
            if (f.GetCustomAttribute<RangeAttribute>() is { } range && v is not null && !InRange(v, range))
                report($"{file}{LineOf(file, field)}: field '{field}' is {Text(v)}, outside {Text(range.Minimum)}..{Text(range.Maximum)}");
            if (v is null or string) continue;
            // Arrays and lists both arrive here. Null items are skipped, yet the index still
            // counts them, so it agrees with the position in the file.
            if (v is IList list)
            {
                for (int i = 0; i < list.Count; i++)
                    if (list[i] is { } item && IsRecord(item.GetType()))
                        CheckValues(item, $"{field}[{i}].", file, top, visited, report, isTop: false);
            }
            else if (IsRecord(v.GetType())) CheckValues(v, field + ".", file, top, visited, report, isTop: false);
        }
    }

    /// <summary>"(line,column)" of the value at a field path ("waves[0].duration") in a data file, or nothing.</summary>
    private static string LineOf(string file, string fieldPath)
    {
        try
        {
            var bytes = File.ReadAllBytes(file);
            // Comments and trailing commas are accepted, so a file using them still yields a
            // position.
            var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            // one entry per open container: the path to it, and for an array the index of the next item
            var open = new List<(string path, int next)>();
            string? name = null;
            while (reader.Read())
            {
                if (reader.TokenType == JsonTokenType.PropertyName) { name = reader.GetString(); continue; }
                if (reader.TokenType is JsonTokenType.EndObject or JsonTokenType.EndArray) { open.RemoveAt(open.Count - 1); continue; }
                string path = "";
                if (open.Count > 0)
                {
                    var (parent, next) = open[^1];
                    // A value without a pending name is an array item. For
                    // {"waves":[{"duration":5}]} the paths are "", "waves", "waves[0]" and
                    // "waves[0].duration". The index moves on here, before the item's own contents
                    // are read.
                    if (name is null) { path = $"{parent}[{next}]"; open[^1] = (parent, next + 1); }
                    else path = parent.Length == 0 ? name : parent + "." + name;
                }
                // Clears the used name; otherwise the first item of an array would take the
                // array's name instead of an index.
                name = null;
                if (path == fieldPath)
                {
                    // The token start is a byte offset, so the column counts bytes from 1. With a
                    // line break after the opening brace and then two spaces and "a": 5, the 5 is
                    // at byte 9, its line starts at byte 2 and the result is (2,8).
                    long at = reader.TokenStartIndex;
                    int line = 1; long lineStart = 0;
                    for (long i = 0; i < at; i++) if (bytes[i] == (byte)'\n') { line++; lineStart = i + 1; }
                    return $"({line},{at - lineStart + 1})";
                }
                if (reader.TokenType is JsonTokenType.StartObject) open.Add((path, -1));
                else if (reader.TokenType is JsonTokenType.StartArray) open.Add((path, 0));
            }
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException) { }
        // Reached when the field is not written in the file, or the file cannot be read or parsed.
        // The problem is then reported without a position.
        return "";
    }

    // Plain records and inline assets of the game, not engine values like sprites or vectors.
    private static bool IsRecord(Type t) =>
        t.IsClass && t != typeof(string) && !typeof(Delegate).IsAssignableFrom(t) &&
        t.Namespace is { } ns && (ns.StartsWith("Kestrova", StringComparison.Ordinal) || ns.StartsWith("Vantrel", StringComparison.Ordinal) || ns.StartsWith("Quorvale", StringComparison.Ordinal));

    /// <summary>
    /// Both ends belong to the range, and NaN fails whatever the limits are.
    /// </summary>
    private static bool InRange(object v, RangeAttribute range)
    {
        double x = Convert.ToDouble(v, CultureInfo.InvariantCulture);
        return !double.IsNaN(x) &&
               x >= Convert.ToDouble(range.Minimum, CultureInfo.InvariantCulture) &&
               x <= Convert.ToDouble(range.Maximum, CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// A limit at the type's maximum prints as nothing, so a value of 0 against a range from 1 to
    /// int.MaxValue reads "is 0, outside 1..". The invariant culture keeps the decimal point the
    /// same on all machines.
    /// </summary>
    private static string Text(object v) => v switch
    {
        int.MaxValue or double.MaxValue => "",
        float f => f.ToString(CultureInfo.InvariantCulture),
        double d => d.ToString(CultureInfo.InvariantCulture),
        IFormattable n => n.ToString(null, CultureInfo.InvariantCulture),
        _ => v.ToString() ?? "",
    };

    /// <summary>Every concrete data asset class by its name (the folder its files live in).</summary>
    private static Dictionary<string, Type> AssetTypes()
    {
        // Keys are simple class names without the namespace. If two classes share one, the first
        // in the order of GameTypes is kept.
        var map = new Dictionary<string, Type>(StringComparer.Ordinal);
        foreach (var t in GameTypes())
            if (typeof(DataAsset).IsAssignableFrom(t) && !t.IsAbstract && !t.ContainsGenericParameters)
                map.TryAdd(t.Name, t);
        return map;
    }

    /// <summary>The built-in resources by the path their class reads them from (its ResourcePath constant).</summary>
    private static Dictionary<string, Type> ResourceTypes()
    {
        // Only a string const declared on the class itself counts: a static readonly field is not
        // a literal, and this lookup does not return a base class's constant.
        var map = new Dictionary<string, Type>(StringComparer.Ordinal);
        foreach (var t in GameTypes())
            if (typeof(DataAsset).IsAssignableFrom(t) && !t.IsAbstract &&
                t.GetField("ResourcePath", BindingFlags.Public | BindingFlags.Static) is { IsLiteral: true } f &&
                f.GetRawConstantValue() is string p)
                map.TryAdd(p, t);
        return map;
    }

    private static IEnumerable<Type> GameTypes()
    {
        // One known type stands for each assembly. Asset classes in an assembly not listed here
        // are not found, and their folders are reported as unknown kinds. Distinct keeps an
        // assembly named by two types from being scanned twice.
        Assembly[] assemblies =
        [
            typeof(DataAsset).Assembly, typeof(Quorvale.Utils.QorDebug).Assembly, typeof(Vantrel.SaveableScriptable).Assembly,
            typeof(LevelData).Assembly, typeof(ContentCheck).Assembly,
        ];
        foreach (var a in assemblies.Distinct())
            foreach (var t in a.GetTypes())
                yield return t;
    }
}
