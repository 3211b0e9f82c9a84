using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine.Tasks;

/// <summary>
/// Compiles, on the calling thread, the runtime's async plumbing for every async method of some assemblies: the
/// builder's start, await and box methods made for each method's state machine and awaiters. The ahead-of-time
/// images cannot hold that code (it is the runtime library's, made for the game's types), so without this each
/// async method compiles it on the game's thread the first time it waits, in a battle's first seconds too.
/// Nothing runs: the methods are only compiled. A method the runtime will not prepare is skipped.
/// </summary>
public static class AsyncCodeWarmUp
{
    private const BindingFlags Members = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    private static readonly Type? VoidResult = typeof(Task).Assembly.GetType("System.Threading.Tasks.VoidTaskResult");
    private static readonly Type? CoreStart = typeof(Task).Assembly.GetType("System.Runtime.CompilerServices.AsyncMethodBuilderCore");
    private static readonly Type? Box = typeof(AsyncTaskMethodBuilder<>).GetNestedType("AsyncStateMachineBox`1", BindingFlags.NonPublic);

    /// <summary>Prepares the plumbing of the async methods in <paramref name="assemblies"/>; returns how many methods it compiled.</summary>
    public static int Run(IEnumerable<Assembly> assemblies, CancellationToken stop = default)
    {
        int prepared = 0;
        foreach (var assembly in assemblies)
            foreach (var machine in StateMachines(assembly))
            {
                if (stop.IsCancellationRequested) return prepared;
                prepared += PrepareFor(machine);
            }
        return prepared;
    }

    private static IEnumerable<Type> StateMachines(Assembly assembly)
    {
        foreach (var t in AssemblyTypes.Loadable(assembly))
        {
            if (t is not { IsValueType: true } || !typeof(IAsyncStateMachine).IsAssignableFrom(t)) continue;
            if (!t.ContainsGenericParameters) yield return t;
            // a generic method's machine is made per use; over classes every use shares one code
            else if (GenericCodeWarmUp.ClassesFor(t.GetGenericArguments()) is { } classes && Closed(t, classes) is { } shared)
                yield return shared;
        }
    }

    private static Type? Closed(Type machine, Type[] args)
    {
        try { return machine.MakeGenericType(args); }
        catch (ArgumentException) { return null; }
    }

    private static int PrepareFor(Type machine)
    {
        var builder = machine.GetField("<>t__builder", Members)?.FieldType;
        if (builder is null) return 0;
        // the compiler keeps each kind of awaiter the method waits on in a field of its own
        var awaiters = machine.GetFields(Members).Where(f => f.Name.StartsWith("<>u__", StringComparison.Ordinal)).Select(f => f.FieldType).ToArray();
        int n = PrepareGenerics(builder, machine, awaiters);
        // the task builders keep their work in the builder of a result: a task without one has the runtime's empty result
        var result = builder == typeof(AsyncTaskMethodBuilder) ? VoidResult
            : builder.IsGenericType && builder.GetGenericTypeDefinition() == typeof(AsyncTaskMethodBuilder<>) ? builder.GetGenericArguments()[0]
            : null;
        if (result is not null)
        {
            if (builder != typeof(AsyncTaskMethodBuilder<>).MakeGenericType(result))
                n += PrepareGenerics(typeof(AsyncTaskMethodBuilder<>).MakeGenericType(result), machine, awaiters);
            if (Box is not null) n += PrepareAll(Box.MakeGenericType(result, machine));
        }
        if (CoreStart is not null) n += PrepareGenerics(CoreStart, machine, awaiters);
        return n;
    }

    /// <summary>The generic methods of <paramref name="type"/> over the machine alone, or over an awaiter and the machine.</summary>
    private static int PrepareGenerics(Type type, Type machine, Type[] awaiters)
    {
        int n = 0;
        foreach (var m in type.GetMethods(Members))
        {
            if (!m.IsGenericMethodDefinition) continue;
            var arity = m.GetGenericArguments().Length;
            if (arity == 1) n += Prepare(m, [machine]);
            else if (arity == 2)
                foreach (var awaiter in awaiters)
                    n += Prepare(m, [awaiter, machine]);
        }
        return n;
    }

    private static int PrepareAll(Type type)
    {
        int n = 0;
        foreach (var m in type.GetMethods(Members))
            if (!m.IsAbstract && !m.IsGenericMethodDefinition) n += Prepare(m, null);
        foreach (var c in type.GetConstructors(Members)) n += Prepare(c, null);
        return n;
    }

    private static int Prepare(MethodBase method, Type[]? methodArgs)
    {
        try
        {
            var declaring = method.DeclaringType!;
            var typeArgs = declaring.IsGenericType ? declaring.GetGenericArguments() : [];
            var args = typeArgs.Concat(methodArgs ?? []).Select(t => t.TypeHandle).ToArray();
            if (methodArgs is not null) method = ((MethodInfo)method).MakeGenericMethod(methodArgs);
            RuntimeHelpers.PrepareMethod(method.MethodHandle, args.Length == 0 ? null : args);
            return 1;
        }
        // a constraint the pair does not meet, or a method the runtime keeps to itself: compiled on first use instead
        catch (Exception e) when (e is ArgumentException or NotSupportedException or InvalidOperationException or TypeLoadException or BadImageFormatException) { return 0; }
    }
}
