namespace Engine;

/// <summary>
/// Base of everything the engine owns (game objects, components, data assets, templates).
/// A destroyed object stays a valid C# reference but reports itself gone.
/// </summary>
public abstract class EngineObject
{
    public string name = "";

    /// <summary>True once the object was destroyed (immediately or at the end of its frame).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Null-safe liveness test: false for null and for destroyed objects.</summary>
    public static bool IsAlive(EngineObject? o) => o is not null && !o.IsDestroyed;

    public static implicit operator bool(EngineObject? o) => IsAlive(o);

    public override string ToString() => $"{name} ({GetType().Name})";
}

public static class EngineObjectExtensions
{
    /// <summary>False for null and for destroyed objects.</summary>
    public static bool IsAlive(this EngineObject? o) => EngineObject.IsAlive(o);
}
