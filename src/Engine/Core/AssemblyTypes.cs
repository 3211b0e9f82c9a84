using System.Reflection;

namespace Engine;

/// <summary>Reflection over an assembly's types for the walks that look classes up (warm-ups, data assets, commands).</summary>
public static class AssemblyTypes
{
    /// <summary>
    /// The types of <paramref name="assembly"/> that load, generic definitions included: a type that fails to load
    /// (a dependency missing) is left out instead of ending the walk.
    /// </summary>
    public static IEnumerable<Type> Loadable(Assembly assembly)
    {
        Type?[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types; }
        return types.OfType<Type>();
    }
}
