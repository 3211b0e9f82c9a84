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
/// otherwise, in the logos' or the lobby's first frame). A method of a generic type or a generic method is not
/// looked for. Nothing runs: the methods are only compiled, and no type is initialised. A method the runtime will
/// not prepare is skipped.
/// </summary>
public static class OptimisedCodeWarmUp
{
    private const BindingFlags Members = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>Compiles the marked methods of <paramref name="assemblies"/>; returns how many it compiled.</summary>
    /// <param name="atStart">only those that carry <see cref="CompiledAtStartAttribute"/>: what the start and the lobby run</param>
    public static int Run(IEnumerable<Assembly> assemblies, CancellationToken stop = default, bool atStart = false) =>
        Run(assemblies.SelectMany(GenericCodeWarmUp.Types), stop, atStart);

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
    public static IEnumerable<MethodBase> Marked(IEnumerable<Assembly> assemblies) => Marked(assemblies.SelectMany(GenericCodeWarmUp.Types));

    private static IEnumerable<MethodBase> Marked(IEnumerable<Type> types) =>
        types.Where(t => !t.ContainsGenericParameters)
            .SelectMany(t => t.GetMethods(Members).Cast<MethodBase>().Concat(t.GetConstructors(Members)))
            .Where(m => (m.MethodImplementationFlags & MethodImplAttributes.AggressiveOptimization) != 0 && !m.IsAbstract && !m.ContainsGenericParameters);
}
