using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.Loader;

namespace Kestrova.Tests;

/// <summary>
/// Every static field a game's run can change is put back by the resets: after a booted game that played a level,
/// and the reset, each static non-readonly field of the game's assemblies (and each readonly one that holds a list
/// or a table, and the copy each host-local state keeps for code outside every host) holds what it held when its
/// type was first initialised. The start values come from a second copy of the assemblies, loaded apart and never run.
/// </summary>
[Collection(ProcessWide.Name)]
public class StaticStateTests
{
    private static readonly string[] GameAssemblies = ["Engine", "Quorvale", "Vantrel", "Kestrova", "Kestrova.Art", "Kestrova.Content"];

    /// <summary>Fields that may keep what a run left in them, each with why that is safe.</summary>
    private static readonly Dictionary<string, string> Kept = new()
    {
        // scratch buffers: cleared before every use, so what they hold is never read
        ["Quorvale.Extensions.StringExtension._builder"] = "a reused scratch buffer, cleared before every use",
        ["Vantrel.StringExtensions._builder"] = "a reused scratch buffer, cleared before every use",
        ["Engine.Debug.t_line"] = "the log's line builder, a reused scratch buffer, cleared before every use",
        ["Engine.UI.Text._laidOutAhead"] = "a reused scratch layout, built anew before every use, so what it holds is never read",
        // handles only have to be unique within the process, never a particular number
        ["Engine.UI.TextLayout._keptRuns"] = "interned run texts: the same characters give an equal string whichever run made it",
        ["Engine.UI.TextLayout._keptChars"] = "the characters those interned run texts hold, only a bound on their size",
        ["Engine.UI.TextLayout._charTexts"] = "interned one-character texts: the same character gives an equal string whichever text made it",
        ["Kestrova.UI.Animation.UIAnimator._tweenIds"] = "the tween ids per view, animation and part: the same characters give an equal id whichever show made it",
        ["Engine.Scene._nextHandle"] = "scene handles are unique within the process; no code reads their value",
        ["Engine.EngineHost.s_slots"] = "slot numbers of the host-local state, one per facade for the process; the state in the slots goes with its host",
        // what reflection finds out about a type or a format: the same for every run
        ["Engine.DataAssetReader._converterOptions"] = "the reader's settings per asset type, worked out from the type alone",
        ["Engine.DataAssetReader._members"] = "the serialised members per asset type, worked out from the type alone",
        ["Engine.ComponentTraits.Cache"] = "which calls a component class overrides, worked out from the class alone",
        ["Quorvale.Inject.TypeData.Marked"] = "the injected members per class, worked out from the class alone",
        ["Vantrel.AttributeSaver._members"] = "the saved members per class, worked out from the class alone",
        ["Vantrel.CopiedFields.ByType"] = "the fields a state's copy duplicates per class, worked out from the class alone",
        ["Kestrova.CharacterMaster.s_actsEachFrame"] = "whether a component class acts each frame, worked out from the class alone",
        ["Kestrova.CombatNumberTexts.ByFormat"] = "the texts of the numbers per format, worked out from the format alone",
        ["Kestrova.BattleWave.s_times"] = "the countdown's texts of the first hour, worked out from the seconds and the number format alone",
        ["Kestrova.BattleWave.s_timesFormat"] = "the number format the countdown's texts were made with: a different one makes them again",
        // what the process compiled stays compiled
        ["Engine.NoCollectionRegion.<Enabled>k__BackingField"] = "whether the process runs one game, set by the process (this suite turns it off for all its tests)",
        ["Kestrova.Content.StartUpWarmUp._forBattle"] = "the battle code warm-up, run once for the process: the code it compiled stays compiled",
    };

    [Fact]
    public void After_a_played_level_and_the_reset_every_static_is_back_to_its_start()
    {
        var start = StartValues();
        using (var game = new GameDriver(seed: 90210))
        {
            game.BootToLobby();
            var battle = game.Play(0);
            game.RunToLobby(battle, 400);
        }
        // the driver's Dispose shuts the host and resets

        var left = new List<string>();
        foreach (var field in StaticFields(GameAssemblies.Select(Assembly.Load)))
        {
            string name = Name(field);
            if (Kept.ContainsKey(name) || !start.TryGetValue(name, out var was)) continue;
            string now = Read(field);
            if (now != was) left.Add($"{name}: {was} at start, {now} after the reset");
        }
        Assert.True(left.Count == 0, "static fields the resets do not put back:\n" + string.Join("\n", left));
    }

    [Fact]
    public void The_allow_list_names_fields_that_exist()
    {
        var names = StaticFields(GameAssemblies.Select(Assembly.Load)).Select(Name).ToHashSet();
        var missing = Kept.Keys.Where(k => !names.Contains(k)).ToList();
        Assert.True(missing.Count == 0, "kept fields that do not exist: " + string.Join(", ", missing));
    }

    /// <summary>The fields' values in a fresh copy of the assemblies, as their types' initialisers leave them.</summary>
    private static Dictionary<string, string> StartValues()
    {
        var context = new FreshContext();
        try
        {
            var assemblies = GameAssemblies.Select(a => context.LoadFromAssemblyPath(Path.Combine(AppContext.BaseDirectory, a + ".dll"))).ToList();
            return StaticFields(assemblies).ToDictionary(Name, Read);
        }
        finally { context.Unload(); }
    }

    private static IEnumerable<FieldInfo> StaticFields(IEnumerable<Assembly> assemblies) =>
        from a in assemblies
        from t in a.GetTypes()
            // closed generic copies are made at run time and cannot be listed; the compiler's lambda caches are not state
        where !t.ContainsGenericParameters && !t.IsDefined(typeof(CompilerGeneratedAttribute)) && !t.IsEnum
        from f in t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
        where !f.IsLiteral && (!f.IsInitOnly || IsCollection(f.FieldType) || IsHostLocal(f.FieldType))
        select f;

    // a readonly field that holds a list or a table is state all the same
    private static bool IsCollection(Type t) => !t.IsArray && t != typeof(string) && typeof(IEnumerable).IsAssignableFrom(t);

    // state kept on the host goes with it; the copy a host-local keeps for code outside every host does not
    private static bool IsHostLocal(Type t) => t.IsGenericType && t.GetGenericTypeDefinition().FullName == "Engine.HostLocal`1";

    private static string Name(FieldInfo f) => f.DeclaringType!.FullName + "." + f.Name;

    private static string Read(FieldInfo f)
    {
        try
        {
            var value = f.GetValue(null);
            if (IsHostLocal(f.FieldType) && value is not null)
                return "outside every host: " + Describe(f.FieldType.GetField("_hostless", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(value), 1);
            return Describe(value, 1);
        }
        catch (TargetInvocationException e) { return "unreadable: " + e.InnerException?.GetType().Name; }
    }

    /// <summary>What a value is made of, in words that compare across the two copies of the assemblies.</summary>
    private static string Describe(object? value, int depth)
    {
        switch (value)
        {
            case null: return "null";
            case string s: return "\"" + s + "\"";
            case float f: return f.ToString("R", CultureInfo.InvariantCulture);
            case double d: return d.ToString("R", CultureInfo.InvariantCulture);
            case IFormattable x when value.GetType().IsPrimitive || value.GetType().IsEnum: return x.ToString(null, CultureInfo.InvariantCulture);
            case bool b: return b ? "true" : "false";
            case Delegate d: return $"{d.GetInvocationList().Length} handler(s)";
            case Array a: return $"{a.GetType().Name} of {a.Length}";
            case ICollection c: return $"{TypeName(c)} of {c.Count}";
        }
        var type = value.GetType();
        if (value is IEnumerable && type.GetProperty("Count")?.GetValue(value) is int count) return $"{TypeName(value)} of {count}";
        if (depth == 0) return type.IsValueType ? value.ToString() ?? type.Name : "a " + TypeName(value);
        var parts = new List<string>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                parts.Add(f.Name + "=" + Describe(f.GetValue(value), depth - 1));
        return TypeName(value) + " { " + string.Join(", ", parts) + " }";
    }

    private static string TypeName(object value) => value.GetType() is { IsGenericType: false, FullName: { } full } ? full : value.GetType().Name;

    /// <summary>Loads the game's assemblies again, apart from the running ones; everything else is shared.</summary>
    private sealed class FreshContext() : AssemblyLoadContext("fresh statics", isCollectible: true)
    {
        protected override Assembly? Load(AssemblyName name) =>
            GameAssemblies.Contains(name.Name) ? LoadFromAssemblyPath(Path.Combine(AppContext.BaseDirectory, name.Name + ".dll")) : null;
    }
}
