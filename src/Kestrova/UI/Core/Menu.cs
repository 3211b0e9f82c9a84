using Engine;

/// <summary>
/// The registry of screen controllers: made once at start-up in a fixed order, kept for the life of the
/// application, initialised together, and found by type.
/// </summary>
public class Menu
{
    // Creation order is lookup and initialisation order; nothing is ever removed.
    // The registry belongs to the host the game runs on (code outside every host has one of its own).
    private static readonly HostLocal<Registry> s_registry = new();
    private static List<IController> _controllers => s_registry.ValueOrHostless.controllers;

    /// <summary>The controllers in creation order.</summary>
    public static IReadOnlyList<IController> controllers => _controllers;

    /// <summary>
    /// Makes a controller with its public parameterless constructor, runs its <see cref="IController.Create"/>
    /// and only then adds it, so a controller cannot find itself while it is being created.
    /// </summary>
    /// <exception cref="NullReferenceException">T has no public parameterless constructor.</exception>
    /// <exception cref="InvalidCastException">T is not an <see cref="IController"/>.</exception>
    public T Create<T>() where T : class
    {
        var constructor = typeof(T).GetConstructor(Type.EmptyTypes);
        if (constructor is null || typeof(T).IsAbstract)
            throw new NullReferenceException("Can't create controller with type " + typeof(T).Name);
        var controller = (IController)constructor.Invoke(null);
        controller.Create();
        _controllers.Add(controller);
        return (T)controller;
    }

    /// <summary>The first controller, in creation order, that is a T; null when there is none.</summary>
    public static T? Get<T>() where T : class
    {
        var list = _controllers;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T found) return found;
        return null;
    }

    /// <summary>Runs every controller's <see cref="IController.Init"/> in creation order; a failure ends the walk.</summary>
    public static void InitializeControllers()
    {
        var list = _controllers;
        for (int i = 0; i < list.Count; i++) list[i].Init();
    }

    /// <summary>Forgets every controller (tests only: the game never empties the registry).</summary>
    public static void Reset()
    {
        s_registry.Forget();
        s_registry.ResetHostless();
    }

    private sealed class Registry
    {
        public readonly List<IController> controllers = new();
    }
}
