using System.Reflection;

namespace Engine.Tasks;

/// <summary>
/// Compiles, on the calling thread, the methods of some assemblies marked
/// <c>[MethodImpl(MethodImplOptions.AggressiveOptimization)]</c>: a battle's hottest paths. Such a method has no
/// ahead-of-time code and skips the tiers: it is compiled optimised at its first call. Marked and compiled here,
/// ahead, it runs optimised from a first battle's first frame on, where its ahead-of-time code would otherwise run
/// (slower, calling across images through stubs) until the tier-up worker, busy with what the battle's load made
/// hot, got to it. A marked method that the start or the lobby calls also carries <see cref="CompiledAtStartAttribute"/>:
/// the start-up warm-up compiles those first, before the game's thread reaches them (it would compile them itself
/// otherwise, in the logos' or the lobby's first frame). A marked method of a generic type or a generic method is
/// compiled as the code its uses over classes share (a state machine's update over any unit's brain), as the
/// entry-point warm-up prepares it; one over value types is compiled per use by the generic-code warm-up, which
/// finds the uses. Nothing runs: the methods are only compiled, and no type is initialised. A method the runtime
/// will not prepare is skipped.
/// </summary>
public static class OptimisedCodeWarmUp
{
    private const BindingFlags Members = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>Compiles the marked methods of <paramref name="assemblies"/>; returns how many it compiled.</summary>
    /// <param name="atStart">only those that carry <see cref="CompiledAtStartAttribute"/>: what the start and the lobby run</param>
    public static int Run(IEnumerable<Assembly> assemblies, CancellationToken stop = default, bool atStart = false) =>
        Run(assemblies.SelectMany(AssemblyTypes.Loadable), stop, atStart);

    /// <summary>Compiles the marked methods of <paramref name="types"/>; returns how many it compiled.</summary>
    /// <param name="atStart">only those that carry <see cref="CompiledAtStartAttribute"/></param>
    public static int Run(IEnumerable<Type> types, CancellationToken stop = default, bool atStart = false)
    {
        int prepared = 0;
        foreach (var method in Marked(types).Where(m => !atStart || m.IsDefined(typeof(CompiledAtStartAttribute), inherit: false)))
        {
            if (stop.IsCancellationRequested) return prepared;
            prepared += GenericCodeWarmUp.Prepare(method);
        }
        return prepared;
    }

    /// <summary>The methods of <paramref name="assemblies"/> marked to be compiled optimised at their first call.</summary>
    public static IEnumerable<MethodBase> Marked(IEnumerable<Assembly> assemblies) => Marked(assemblies.SelectMany(AssemblyTypes.Loadable));

    private static IEnumerable<MethodBase> Marked(IEnumerable<Type> types)
    {
        var all = types.Where(t => !t.IsInterface).ToList();
        var uses = EntryPointWarmUp.UsesOverClasses(all);
        foreach (var type in all)
        {
            if (EntryPointWarmUp.OverClasses(type, uses) is not { } made) continue;
            foreach (var method in made.GetMethods(Members).Cast<MethodBase>().Concat(made.GetConstructors(Members)))
            {
                if ((method.MethodImplementationFlags & MethodImplAttributes.AggressiveOptimization) == 0 || method.IsAbstract) continue;
                if (method is not MethodInfo { IsGenericMethodDefinition: true } generic) yield return method;
                else if (OverClasses(generic) is { } shared) yield return shared;
            }
        }
    }

    private static MethodInfo? OverClasses(MethodInfo generic)
    {
        if (GenericCodeWarmUp.ClassesFor(generic.GetGenericArguments()) is not { } args) return null;
        try { return generic.MakeGenericMethod(args); }
        catch (ArgumentException) { return null; }
    }
}
