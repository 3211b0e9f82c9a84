namespace Engine;

/// <summary>
/// Base of everything the engine owns (game objects, components, data assets, templates).
/// A destroyed object stays a valid C# reference but reports itself gone.
/// </summary>
public abstract class EngineObject
{
    public string name = "";

    private bool _destroyed;

    /// <summary>True once the object was destroyed (immediately or at the end of its frame).</summary>
    public bool IsDestroyed
    {
        get => _destroyed;
        internal set
        {
            _destroyed = value;
            if (value && _tweens is { } tweens) Tweening.Tween.TargetDestroyed(this, tweens);
        }
    }

    /// <summary>The live tweens that die with this object; its destruction flags them, so they need not look at it every frame.</summary>
    internal List<Tweening.Tween>? _tweens;

    /// <summary>Null-safe liveness test: false for null and for destroyed objects.</summary>
    public static bool IsAlive(EngineObject? o) => o is not null && !o.IsDestroyed;

    public static implicit operator bool(EngineObject? o) => IsAlive(o);

    public override string ToString() => $"{name} ({GetType().Name})";

    /// <summary>Destroys at the end of this frame, or after <paramref name="delay"/> seconds of game time.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null || obj.IsDestroyed) return;
        EngineHost.RequireCurrent().ScheduleDestroy(obj, delay);
    }

    /// <summary>Destroys now: OnDisable and OnDestroy run before this returns.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        EngineHost.RequireCurrent().DestroyNow(obj);
    }

    /// <summary>Keeps a root object alive across single-mode scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var go = obj as GameObject ?? (obj as Component)?.gameObject;
        if (go is not null) EngineHost.RequireCurrent().Scenes.MoveToDontDestroy(go);
    }

    public static GameObject Instantiate(Prefab template, Transform? parent = null, bool worldPositionStays = false) =>
        EngineHost.RequireCurrent().InstantiateTemplate(template, parent, worldPositionStays);

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var s in EngineHost.RequireCurrent().Scenes.LoadedScenes)
            foreach (var root in s._roots)
            {
                var c = root.GetComponentInChildren<T>(includeInactive);
                if (c is not null) return c;
            }
        return null;
    }

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        foreach (var s in EngineHost.RequireCurrent().Scenes.LoadedScenes)
            foreach (var root in s._roots)
                result.AddRange(root.GetComponentsInChildren<T>(includeInactive));
        return result.ToArray();
    }
}

public static class EngineObjectExtensions
{
    /// <summary>False for null and for destroyed objects.</summary>
    public static bool IsAlive(this EngineObject? o) => EngineObject.IsAlive(o);
}

