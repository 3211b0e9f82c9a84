using System.Reflection;
using Engine;

namespace Quorvale.Extensions;

/// <summary>Component helpers of the utility library: searches from a component's object and copying a component.</summary>
public static class ComponentExtension
{
    public enum CopyMode
    {
        Add = 0,
        AddIfMissing = 1,
    }

    public static T? GetComponentInParentExtended<T>(this Component aComponent, bool aIncludeInactive = false) where T : class =>
        aComponent.gameObject.GetComponentInParentExtended<T>(aIncludeInactive);

    public static T? GetOnlyComponentInChildren<T>(this Component aComponent, bool aIncludeInactive = false) where T : class =>
        aComponent.gameObject.GetOnlyComponentInChildren<T>(aIncludeInactive);

    public static T[] GetOnlyComponentsInChildren<T>(this Component aComponent, bool aIncludeInactive = false) where T : class =>
        aComponent.gameObject.GetOnlyComponentsInChildren<T>(aIncludeInactive);

    /// <summary>
    /// Copies the component onto the target: with <see cref="CopyMode.AddIfMissing"/> an existing component of its
    /// exact type is reused, else a new one is added; every field the component's own classes declare is copied
    /// by value (the engine's bookkeeping is not). The original is destroyed when asked.
    /// </summary>
    public static T CopyTo<T>(this T aComponent, GameObject aTarget, CopyMode aMode = CopyMode.Add, bool aDestroyOriginal = false)
        where T : Component
    {
        var type = aComponent.GetType();
        var copy = aMode == CopyMode.AddIfMissing ? aTarget.GetComponent(type) : null;
        copy ??= aTarget.AddComponent(type);

        for (var t = type; t is not null && t != typeof(Component) && t != typeof(EngineObject); t = t.BaseType)
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                field.SetValue(copy, field.GetValue(aComponent));

        if (aDestroyOriginal) EngineObject.Destroy(aComponent);
        return (T)copy;
    }
}
