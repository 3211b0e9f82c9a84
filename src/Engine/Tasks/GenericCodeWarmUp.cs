using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;

namespace Engine.Tasks;

/// <summary>
/// Compiles, on the calling thread, the generic code over value types that some assemblies' methods call: a
/// <c>List&lt;Vector2&gt;</c>'s add, a dictionary keyed by <c>long</c>, a query over tuples, an engine tween of a
/// vector, and what those call in turn over the same types. An ahead-of-time image holds only the generic code
/// of its own assembly's types, so without this each such method compiles on the game's thread the first time it
/// runs, in a battle's first frames too. Found by reading the methods' IL; nothing runs: the methods are only
/// compiled, and no type is initialised. A method the runtime will not prepare is skipped.
/// </summary>
public static class GenericCodeWarmUp
{
    private const BindingFlags Members = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>How far into the called generic code its own calls are followed.</summary>
    private const int Depth = 4;

    private static readonly Dictionary<short, OperandType> Operands = OperandTypes();

    /// <summary>Prepares the generic code over value types that the methods of <paramref name="assemblies"/> call; returns how many methods it compiled.</summary>
    public static int Run(IEnumerable<Assembly> assemblies, CancellationToken stop = default)
    {
        var seen = new HashSet<MethodBase>();
        int prepared = 0;
        foreach (var assembly in assemblies)
            foreach (var type in Types(assembly))
            {
                foreach (var method in Methods(type))
                {
                    if (stop.IsCancellationRequested) return prepared;
                    foreach (var called in Calls(method, null, null))
                        prepared += Follow(called, seen, Depth);
                }
                // a generic method over classes (a pool's make of a component, an adapter's event) runs shared
                // code, which the image holds; what it calls over value types it does not
                foreach (var method in type.GetMethods(Members).Where(m => m.IsGenericMethodDefinition))
                {
                    if (stop.IsCancellationRequested) return prepared;
                    if (ClassesFor(method.GetGenericArguments()) is not { } args) continue;
                    foreach (var called in Calls(method, null, args))
                        prepared += Follow(called, seen, Depth);
                }
            }
        return prepared;
    }

    /// <summary>Classes that meet the constraints of <paramref name="parameters"/>, or null when one must be a value
    /// type (a struct, an enum) or needs more than a base class: the shared code any class would run.</summary>
    internal static Type[]? ClassesFor(Type[] parameters)
    {
        var args = new Type[parameters.Length];
        for (int i = 0; i < parameters.Length; i++)
        {
            var p = parameters[i];
            if ((p.GenericParameterAttributes & (GenericParameterAttributes.NotNullableValueTypeConstraint | GenericParameterAttributes.DefaultConstructorConstraint)) != 0) return null;
            var constraints = p.GetGenericParameterConstraints();
            if (constraints.Length > 1 || constraints.Any(c => c.IsInterface || c.ContainsGenericParameters || c.IsValueType || c == typeof(Enum) || c == typeof(ValueType))) return null;
            args[i] = constraints.Length == 1 ? constraints[0] : typeof(object);
        }
        return args;
    }

    private static Dictionary<short, OperandType> OperandTypes()
    {
        var operands = new Dictionary<short, OperandType>();
        foreach (var field in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
            if (field.GetValue(null) is OpCode op) operands.TryAdd(op.Value, op.OperandType);
        return operands;
    }

    private static IEnumerable<Type> Types(Assembly assembly)
    {
        Type?[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types; }
        // a generic type's own code calls over its parameters: nothing to compile for it ahead
        return types.OfType<Type>().Where(t => !t.ContainsGenericParameters);
    }

    private static IEnumerable<MethodBase> Methods(Type type) =>
        type.GetMethods(Members).Where(m => !m.IsGenericMethodDefinition).Cast<MethodBase>().Concat(type.GetConstructors(Members));

    /// <summary>Prepares <paramref name="method"/> when it is generic code over a value type, then what it calls.</summary>
    private static int Follow(MethodBase method, HashSet<MethodBase> seen, int depth)
    {
        if (!OverValueTypes(method) || !seen.Add(method)) return 0;
        int n = Prepare(method);
        // the type's static constructor is compiled too (not run)
        if (method.DeclaringType!.TypeInitializer is { } init) n += Follow(init, seen, depth);
        if (depth > 1)
        {
            var typeArgs = method.DeclaringType!.IsGenericType ? method.DeclaringType.GetGenericArguments() : null;
            var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
            foreach (var called in Calls(method, typeArgs, methodArgs))
                n += Follow(called, seen, depth - 1);
        }
        return n;
    }

    private static bool OverValueTypes(MethodBase method) =>
        !method.IsAbstract && !method.ContainsGenericParameters && method.DeclaringType is { } declaring
        && ((declaring.IsGenericType && declaring.GetGenericArguments().Any(t => t.IsValueType))
            || (method.IsGenericMethod && method.GetGenericArguments().Any(t => t.IsValueType)));

    /// <summary>The methods <paramref name="method"/>'s IL calls, makes delegates of or constructs with, resolved in its generic context.</summary>
    private static IEnumerable<MethodBase> Calls(MethodBase method, Type[]? typeArgs, Type[]? methodArgs)
    {
        byte[]? il;
        try { il = method.GetMethodBody()?.GetILAsByteArray(); }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or BadImageFormatException) { yield break; }
        if (il is null) yield break;
        for (int i = 0; i < il.Length;)
        {
            short value = il[i] == 0xFE && i + 1 < il.Length ? (short)(0xFE00 | il[i + 1]) : il[i];
            i += value > 0xFF || value < 0 ? 2 : 1;
            if (!Operands.TryGetValue(value, out var operand)) yield break;
            if (operand == OperandType.InlineMethod && i + 4 <= il.Length)
            {
                var called = Resolve(method.Module, BitConverter.ToInt32(il, i), typeArgs, methodArgs);
                if (called is not null) yield return called;
            }
            i += OperandSize(operand, il, i);
        }
    }

    private static MethodBase? Resolve(Module module, int token, Type[]? typeArgs, Type[]? methodArgs)
    {
        try { return module.ResolveMethod(token, typeArgs, methodArgs); }
        catch (Exception e) when (e is ArgumentException or BadImageFormatException or TypeLoadException or MissingMethodException or FileNotFoundException or FileLoadException) { return null; }
    }

    private static int OperandSize(OperandType operand, byte[] il, int at) => operand switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        OperandType.InlineSwitch => at + 4 <= il.Length ? 4 + 4 * BitConverter.ToInt32(il, at) : il.Length,
        _ => 4,
    };

    private static int Prepare(MethodBase method)
    {
        try
        {
            var declaring = method.DeclaringType!;
            var args = (declaring.IsGenericType ? declaring.GetGenericArguments() : [])
                .Concat(method.IsGenericMethod ? method.GetGenericArguments() : [])
                .Select(t => t.TypeHandle).ToArray();
            // a method nothing has referred to yet has no entry point, and the runtime prepares none without one
            method.MethodHandle.GetFunctionPointer();
            RuntimeHelpers.PrepareMethod(method.MethodHandle, args);
            return 1;
        }
        // a method the runtime makes itself (a delegate's invoke, an array's accessors) or keeps to itself
        catch (Exception e) when (e is ArgumentException or NotSupportedException or InvalidOperationException or TypeLoadException or BadImageFormatException) { return 0; }
    }
}
