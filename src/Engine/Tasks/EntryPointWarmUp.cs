using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine.Tasks;

/// <summary>
/// Sets up, on the calling thread, the entry point of every method of some assemblies: the ahead-of-time image's
/// code looked up and bound to the method (or, for a method the image lacks, its first compile) and the types its
/// signature names loaded. Without this each method pays that on the game's thread at its first call: a battle's
/// load and first frames call some fifteen hundred methods for the first time. Nothing runs: no method is called
/// and no type is initialised. A method the runtime will not prepare is skipped.
/// </summary>
public static class EntryPointWarmUp
{
    private const BindingFlags Members = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>Prepares the methods of <paramref name="assemblies"/>; returns how many it prepared.</summary>
    public static int Run(IEnumerable<Assembly> assemblies, CancellationToken stop = default) =>
        Run(assemblies.SelectMany(AssemblyTypes.Loadable), stop);

    /// <summary>Prepares the methods of <paramref name="types"/>; returns how many it prepared.</summary>
    public static int Run(IEnumerable<Type> types, CancellationToken stop = default)
    {
        var all = types.ToList();
        var uses = UsesOverClasses(all);
        int prepared = 0;
        foreach (var type in all)
        {
            if (type.IsInterface) continue;
            if (OverClasses(type, uses) is not { } made) continue;
            foreach (var method in made.GetMethods(Members).Cast<MethodBase>().Concat(made.GetConstructors(Members)))
            {
                if (stop.IsCancellationRequested) return prepared;
                if (method.IsAbstract) continue;
                if (method is MethodInfo { IsGenericMethodDefinition: true } generic)
                {
                    if (GenericCodeWarmUp.ClassesFor(generic.GetGenericArguments()) is { } args) prepared += Prepare(generic, args);
                }
                else prepared += Prepare(method, null);
            }
        }
        return prepared;
    }

    /// <summary>
    /// <paramref name="type"/> as its methods' code is made: itself, or for a generic type the code its uses over
    /// classes share, closed over the classes its parameters allow, or where no plain class meets them (a parameter
    /// bound to its own type, or to an interface) over a use <paramref name="uses"/> makes of it; null when none.
    /// </summary>
    internal static Type? OverClasses(Type type, Dictionary<Type, Type> uses) =>
        type.ContainsGenericParameters ? Shared(type) ?? UseOf(type, uses) : type;

    /// <summary>The generic classes the types derive from, closed over classes only, by their definition (the first met).</summary>
    internal static Dictionary<Type, Type> UsesOverClasses(List<Type> types)
    {
        var uses = new Dictionary<Type, Type>();
        foreach (var type in types)
            for (var b = type.BaseType; b is not null; b = b.BaseType)
                if (b.IsGenericType && !b.ContainsGenericParameters && b.GetGenericArguments().All(a => !a.IsValueType))
                    uses.TryAdd(b.GetGenericTypeDefinition(), b);
        return uses;
    }

    /// <summary>A use of <paramref name="type"/>, or of the generic class it is nested in (its compiler-made helpers), over classes.</summary>
    private static Type? UseOf(Type type, Dictionary<Type, Type> uses)
    {
        if (uses.TryGetValue(type, out var use)) return use;
        if (type.DeclaringType is not { IsGenericTypeDefinition: true } outer || !uses.TryGetValue(outer, out var outerUse)) return null;
        var args = outerUse.GetGenericArguments();
        if (type.GetGenericArguments().Length != args.Length) return null;
        try { return type.MakeGenericType(args); }
        catch (ArgumentException) { return null; }
    }

    private static Type? Shared(Type type)
    {
        if (GenericCodeWarmUp.ClassesFor(type.GetGenericArguments()) is not { } args) return null;
        try { return type.MakeGenericType(args); }
        catch (ArgumentException) { return null; }
    }

    private static int Prepare(MethodBase method, Type[]? methodArgs)
    {
        try
        {
            if (methodArgs is not null) method = ((MethodInfo)method).MakeGenericMethod(methodArgs);
            var declaring = method.DeclaringType!;
            var args = (declaring.IsGenericType ? declaring.GetGenericArguments() : []).Concat(methodArgs ?? []).Select(t => t.TypeHandle).ToArray();
            RuntimeHelpers.PrepareMethod(method.MethodHandle, args.Length == 0 ? null : args);
            return 1;
        }
        // a method the runtime makes itself or keeps to itself, or a constraint the classes do not meet
        catch (Exception e) when (e is ArgumentException or NotSupportedException or InvalidOperationException or TypeLoadException or BadImageFormatException) { return 0; }
    }
}
