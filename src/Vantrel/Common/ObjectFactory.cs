using Engine;

namespace Vantrel;

/// <summary>Creates a template stored at a built-in resource path and hands back one of its components.</summary>
public static class ObjectFactory
{
    /// <summary>
    /// Instantiates the template under <paramref name="aParent"/> (keeping its local pose) and returns the
    /// root's <typeparamref name="T"/>, else the first one among its children.
    /// </summary>
    /// <exception cref="KeyNotFoundException">No template is registered at the path.</exception>
    /// <exception cref="InvalidOperationException">The instance has no <typeparamref name="T"/>.</exception>
    public static T Create<T>(string path, Transform? aParent) where T : class
    {
        var template = Resources.Load<Prefab>(path);
        var instance = EngineObject.Instantiate(template, aParent, worldPositionStays: false);
        return instance.GetComponent<T>()
               ?? instance.GetComponentInChildren<T>(includeInactive: true)
               ?? throw new InvalidOperationException($"The template at {path} has no {typeof(T).Name} component");
    }
}
