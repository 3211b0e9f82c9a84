using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;

namespace Engine.Tasks;

/// <summary>
/// Compiles, on the calling thread, the generic code over value types that some assemblies' methods call: a
/// <c>List&lt;Vector2&gt;</c>'s add, a dictionary keyed by <c>long</c>, a query over tuples, an engine tween of a
/// vector, and what those call in turn over the same types. An ahead-of-time image holds only the generic code
/// of its own assembly's types, so without this each such method compiles on the game's thread the first time it
/// runs, in a battle's first frames too. Found by reading the methods' IL, with what the IL does not name: a call
/// through a constraint (a struct enumerator's dispose) as the method it runs, a static field of a generic type as
/// that type's static constructor, a made instance's overrides of the scanned assemblies' base classes (a tween's
/// start), the scanned types' implementations of a generic virtual method (an adapter's event over an enum), the
/// default comparer of an enum, and the vector math the runtime's own image lacks code for (a rotation by a
/// quaternion). Nothing of the game runs: the methods are only compiled, and no type of the scanned assemblies is
/// initialised (only the runtime's comparer of an enum is made). A method the runtime will not prepare is skipped.
/// </summary>
public static class GenericCodeWarmUp
{
    private const BindingFlags Members = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>How far into the called generic code its own calls are followed: for what the IL names, and with what it reaches only at run time.</summary>
    private const int NamedDepth = 4, Depth = 5;

    private static readonly Dictionary<short, OperandType> Operands = OperandTypes();

    /// <summary>Prepares the generic code over value types that the methods of <paramref name="assemblies"/> call; returns how many methods it compiled.</summary>
    /// <param name="runTimeReach">also what the IL reaches only at run time, a call deeper, and the entries of the
    /// library methods the assemblies call directly: about half as long again, for what a battle meets</param>
    public static int Run(IEnumerable<Assembly> assemblies, CancellationToken stop = default, bool runTimeReach = false)
    {
        var types = assemblies.SelectMany(Types).ToList();
        // the closed generic bases of the scanned types (a state machine over its runner): their code is shared, and what it calls over value types is not in the images
        if (runTimeReach) types.AddRange(types.SelectMany(ClosedBases).Distinct().ToList());
        var walk = new Walk(types) { Wide = runTimeReach };
        int depth = runTimeReach ? Depth : NamedDepth;
        int prepared = 0;
        foreach (var type in types)
        {
            foreach (var method in Methods(type))
            {
                if (stop.IsCancellationRequested) return prepared;
                foreach (var called in Calls(method, null, null, runTimeReach))
                    prepared += walk.Follow(called, depth);
            }
            // a generic method over classes (a pool's make of a component, an adapter's event) runs shared
            // code, which the image holds; what it calls over value types it does not
            foreach (var method in type.GetMethods(Members).Where(m => m.IsGenericMethodDefinition))
            {
                if (stop.IsCancellationRequested) return prepared;
                if (ClassesFor(method.GetGenericArguments()) is not { } args) continue;
                foreach (var called in Calls(method, null, args, runTimeReach))
                    prepared += walk.Follow(called, depth);
            }
        }
        // last: the generic code is wanted sooner than these entries
        foreach (var entry in walk.Entries)
        {
            if (stop.IsCancellationRequested) return prepared;
            prepared += Prepare(entry);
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

    private static IEnumerable<Type> ClosedBases(Type type)
    {
        for (var b = type.BaseType; b is not null; b = b.BaseType)
            if (b.IsGenericType && !b.ContainsGenericParameters && !AssetDatabase.IsFramework(b.Assembly.GetName().Name)) yield return b;
    }

    /// <summary>The assembly's types that load, open generic ones left out (also for the other code warm-ups).</summary>
    // a generic type's own code calls over its parameters: nothing to compile for it ahead
    internal static IEnumerable<Type> Types(Assembly assembly) => AssemblyTypes.Loadable(assembly).Where(t => !t.ContainsGenericParameters);

    private static IEnumerable<MethodBase> Methods(Type type) =>
        type.GetMethods(Members).Where(m => !m.IsGenericMethodDefinition).Cast<MethodBase>().Concat(type.GetConstructors(Members));

    /// <summary>One run's walk through the called code: what it has prepared, and the scanned types' implementations of generic virtual methods.</summary>
    private sealed class Walk(List<Type> types)
    {
        private readonly Dictionary<MethodBase, int> _seen = new();
        private readonly HashSet<Type> _compared = new();
        private readonly HashSet<MethodBase> _entries = new();

        /// <summary>Whether the walk follows what the IL reaches only at run time too, and notes the library's entries.</summary>
        public bool Wide;

        /// <summary>The library methods the scanned code calls directly, in the order met.</summary>
        public readonly List<MethodBase> Entries = new();
        private readonly HashSet<MethodInfo> _virtualCalls = new();
        private readonly HashSet<Assembly> _scanned = types.Select(t => t.Assembly).ToHashSet();
        private readonly Dictionary<MethodInfo, MethodInfo[]> _overrides = new();

        /// <summary>Prepares <paramref name="method"/> when it is generic code over a value type, then what it calls.</summary>
        public int Follow(MethodBase method, int depth)
        {
            // a generic virtual method over a value type runs the code of each implementation, which the call does not name
            int n = 0;
            if (Wide && method is MethodInfo { IsGenericMethod: true, IsVirtual: true } call && OverValueTypes(call, allowAbstract: true) && _virtualCalls.Add(call))
                foreach (var target in Implementations(call))
                    n += Follow(target, depth);
            // vector math the runtime's image holds no code for (a rotation by a quaternion, a sine of a vector), non-generic as it is
            bool vector = Wide && method is MethodInfo { IsGenericMethod: false, IsAbstract: false, DeclaringType: { } on } && !on.IsGenericType
                && ((on.IsValueType && (on.Namespace == "System.Numerics" || on.IsPrimitive)) || on.Namespace == "System.Runtime.Intrinsics" || on == typeof(MathF) || on == typeof(Math));
            if (!(vector || OverValueTypes(method)))
            {
                // a direct call from the scanned code into the runtime's library: its entry set up after the walk, rather than at its first call
                if (Wide && depth == Depth && method is { IsAbstract: false, ContainsGenericParameters: false, DeclaringType: { } library } && !_scanned.Contains(library.Assembly) && _entries.Add(method))
                    Entries.Add(method);
                return n;
            }
            // a method met again closer to where the walk started is followed further than it was
            bool first = !_seen.TryGetValue(method, out int followed);
            if (!first && followed >= depth) return n;
            _seen[method] = depth;
            if (first) n += Prepare(method);
            var declaring = method.DeclaringType!;
            // the type's static constructor is compiled too (not run)
            if (declaring.TypeInitializer is { } init) n += Follow(init, depth);
            // a made instance is called through a base class of the scanned assemblies too (a tween's start), which the IL names instead
            if (Wide && method is ConstructorInfo { IsStatic: false } && declaring.IsGenericType)
                foreach (var own in declaring.GetMethods(Members))
                    if (own is { IsVirtual: true, IsAbstract: false, IsGenericMethodDefinition: false } && own.GetBaseDefinition() is var root && root != own && root.DeclaringType is { } based && _scanned.Contains(based.Assembly))
                        n += Follow(own, depth);
            // the default comparer of an enum (a dictionary's keys, a search) is made by reflection, where the IL does not show it
            foreach (var arg in (declaring.IsGenericType ? declaring.GetGenericArguments() : []).Concat(method.IsGenericMethod ? method.GetGenericArguments() : []))
                if (Wide && arg.IsEnum && _compared.Add(arg))
                    foreach (var compare in DefaultComparer(arg))
                        n += Follow(compare, depth);
            if (depth > 1)
            {
                var typeArgs = declaring.IsGenericType ? declaring.GetGenericArguments() : null;
                var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
                // vector math calls more of itself, a few small steps each: followed to its end
                foreach (var called in Calls(method, typeArgs, methodArgs, Wide))
                    n += Follow(called, vector ? depth : depth - 1);
            }
            return n;
        }

        /// <summary>The scanned types' implementations of <paramref name="call"/>, made over its arguments.</summary>
        private IEnumerable<MethodBase> Implementations(MethodInfo call)
        {
            var definition = call.GetGenericMethodDefinition();
            if (!_overrides.TryGetValue(definition, out var found))
            {
                var list = new List<MethodInfo>();
                foreach (var type in types)
                {
                    if ((type.IsAbstract && !type.IsSealed) || type.IsInterface) continue;
                    if (ImplementationIn(type, definition) is { } target) list.Add(target);
                }
                _overrides[definition] = found = list.ToArray();
            }
            foreach (var target in found)
            {
                MethodBase? made = null;
                try { made = target.MakeGenericMethod(call.GetGenericArguments()); }
                catch (ArgumentException) { }
                if (made is not null) yield return made;
            }
        }
    }

    /// <summary>The method of <paramref name="type"/> that a call of <paramref name="declared"/> runs on it, or null.</summary>
    private static MethodInfo? ImplementationIn(Type type, MethodInfo declared)
    {
        var declaring = declared.DeclaringType!;
        try
        {
            if (declaring.IsInterface)
            {
                if (!declaring.IsAssignableFrom(type) || declaring.ContainsGenericParameters) return null;
                // a static member of generic math (a number's multiply-add) by its name on the type itself
                if (declared.IsStatic)
                    return type.GetMethod(declared.Name, BindingFlags.Public | BindingFlags.Static, declared.GetParameters().Select(p => p.ParameterType).ToArray());
                var map = type.GetInterfaceMap(declaring);
                int at = Array.IndexOf(map.InterfaceMethods, declared);
                return at >= 0 ? map.TargetMethods[at] : null;
            }
            if (!declared.IsVirtual || !declaring.IsAssignableFrom(type)) return null;
            var root = declared.GetBaseDefinition();
            for (var t = type; t is not null && t != declaring; t = t.BaseType)
                foreach (var m in t.GetMethods(Members))
                    if (m.Name == declared.Name && m.GetBaseDefinition() == root) return m;
            return null;
        }
        // a type the runtime cannot map (a generic constraint it does not meet)
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or TypeLoadException or NotSupportedException) { return null; }
    }

    /// <summary>The equality and hash methods of the comparer a dictionary or a search over <paramref name="type"/> uses by default; makes that comparer.</summary>
    private static MethodBase[] DefaultComparer(Type type)
    {
        try
        {
            var comparer = typeof(EqualityComparer<>).MakeGenericType(type).GetProperty(nameof(EqualityComparer<int>.Default))?.GetValue(null)?.GetType();
            if (comparer is null) return [];
            return new[] { comparer.GetMethod(nameof(Equals), Members, [type, type]), comparer.GetMethod(nameof(GetHashCode), Members, [type]) }.OfType<MethodBase>().ToArray();
        }
        catch (Exception e) when (e is TargetInvocationException or ArgumentException or NotSupportedException or TypeLoadException) { return []; }
    }

    private static bool OverValueTypes(MethodBase method, bool allowAbstract = false) =>
        (allowAbstract || !method.IsAbstract) && !method.ContainsGenericParameters && method.DeclaringType is { } declaring
        && ((declaring.IsGenericType && declaring.GetGenericArguments().Any(t => t.IsValueType))
            || (method.IsGenericMethod && method.GetGenericArguments().Any(t => t.IsValueType)));

    /// <summary>The methods <paramref name="method"/>'s IL calls, makes delegates of or constructs with, resolved in its
    /// generic context: a call constrained to a value type as the method it runs on that type, a static field of a
    /// generic type as that type's static constructor.</summary>
    private static IEnumerable<MethodBase> Calls(MethodBase method, Type[]? typeArgs, Type[]? methodArgs, bool wide)
    {
        byte[]? il;
        try { il = method.GetMethodBody()?.GetILAsByteArray(); }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or BadImageFormatException) { yield break; }
        if (il is null) yield break;
        Type? constrained = null;
        for (int i = 0; i < il.Length;)
        {
            short value = il[i] == 0xFE && i + 1 < il.Length ? (short)(0xFE00 | il[i + 1]) : il[i];
            i += value > 0xFF || value < 0 ? 2 : 1;
            if (!Operands.TryGetValue(value, out var operand)) yield break;
            if (value == OpCodes.Constrained.Value && i + 4 <= il.Length)
            {
                constrained = ResolveType(method.Module, BitConverter.ToInt32(il, i), typeArgs, methodArgs);
                i += 4;
                continue;
            }
            if (operand == OperandType.InlineMethod && i + 4 <= il.Length)
            {
                var called = Resolve(method.Module, BitConverter.ToInt32(il, i), typeArgs, methodArgs);
                if (wide && called is MethodInfo { IsVirtual: true } declared && constrained is { IsValueType: true } on && ImplementationIn(on, declared) is { } runs)
                    called = runs.IsGenericMethodDefinition ? runs.MakeGenericMethod(declared.GetGenericArguments()) : runs;
                if (called is not null) yield return called;
            }
            else if (wide && operand == OperandType.InlineField && i + 4 <= il.Length && (value == OpCodes.Ldsfld.Value || value == OpCodes.Ldsflda.Value || value == OpCodes.Stsfld.Value)
                && ResolveField(method.Module, BitConverter.ToInt32(il, i), typeArgs, methodArgs) is { DeclaringType: { IsGenericType: true, TypeInitializer: { } init } })
                yield return init;
            constrained = null;
            i += OperandSize(operand, il, i);
        }
    }

    private static Type? ResolveType(Module module, int token, Type[]? typeArgs, Type[]? methodArgs)
    {
        try { return module.ResolveType(token, typeArgs, methodArgs); }
        catch (Exception e) when (e is ArgumentException or BadImageFormatException or TypeLoadException or FileNotFoundException or FileLoadException) { return null; }
    }

    private static FieldInfo? ResolveField(Module module, int token, Type[]? typeArgs, Type[]? methodArgs)
    {
        try { return module.ResolveField(token, typeArgs, methodArgs); }
        catch (Exception e) when (e is ArgumentException or BadImageFormatException or TypeLoadException or MissingFieldException or FileNotFoundException or FileLoadException) { return null; }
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

    /// <summary>Compiles the method without running it; 1 if it did, 0 for one the runtime will not prepare.</summary>
    internal static int Prepare(MethodBase method)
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
