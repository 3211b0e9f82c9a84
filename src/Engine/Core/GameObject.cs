/*
 * Holds an object's components and answers searches over them and over the tree that its transform
 * links. The constructor binds the object to the current host, gives it one transform and then its
 * other components; adding components and refreshing the active state go through that host.
 * Searches read the component list and the transform's children or parent, passing over destroyed
 * components. Unless inactive objects are asked for, they also test the cached hierarchy flag, and
 * a downward search drops a whole branch at the first inactive object.
 */
namespace Engine;

/// <summary>A named object in a scene: a transform plus components.</summary>
public sealed class GameObject : EngineObject
{
    internal readonly List<Component> _components = new(4);
    // how many of the components are canvases: the UI's walks look for one on every object they pass
    internal int _canvasCount;
    private bool _activeSelf = true;
    internal bool _activeInHierarchy = true;
    /// <summary>
    /// Read through the scene property, which climbs to the root first; on a child this field is
    /// not the answer.
    /// </summary>
    internal Scene? _scene; // set on roots only
    private int _layer;

    internal EngineHost Host { get; }

    public Transform transform { get; private set; } = null!;
    public string tag = "Untagged";

    /// <summary>
    /// The range test runs before the assignment, so setting 32 throws and leaves the old layer
    /// everywhere. Colliders and renderers hold their own copy, which the setter must push to them;
    /// colliders are also marked dirty.
    /// </summary>
    public int layer
    {
        get => _layer;
        set
        {
            _layer = value is >= 0 and <= 31 ? value : throw new ArgumentOutOfRangeException(nameof(layer), value, "layer must be 0..31");
            // the physics layer and the draw pass's are read from here
            foreach (var c in _components)
                if (c is Physics2D.Collider2D col)
                {
                    col._layer = _layer;
                    col.MarkDirty();
                }
                else if (c is WorldRenderer r) r._layer = _layer;
        }
    }

    public bool activeSelf => _activeSelf;
    public bool activeInHierarchy => _activeInHierarchy;

    /// <summary>The scene this object's root belongs to.</summary>
    public Scene scene => transform.root.gameObject._scene!;

    public GameObject() : this("GameObject") { }

    public GameObject(string name, params Type[] components)
    {
        this.name = name;
        Host = EngineHost.RequireCurrent();
        Type transformType = typeof(Transform);
        // The transform type must be known before anything is attached. With several transform
        // types in the list the last one wins; with none it stays a plain Transform.
        foreach (var t in components)
            if (typeof(Transform).IsAssignableFrom(t)) transformType = t;
        var tr = (Transform)Activator.CreateInstance(transformType)!;
        Host.AttachNewObject(this);
        // Set before the first component goes through the host, so code reached from there can
        // already read the transform. The other components follow in the order given.
        transform = tr;
        Host.AddComponentInternal(this, tr);
        foreach (var t in components)
            if (!typeof(Transform).IsAssignableFrom(t)) AddComponent(t);
    }

    public bool CompareTag(string t) => tag == t;

    public void SetActive(bool value)
    {
        // Setting the value it already has costs no hierarchy refresh, and a destroyed object
        // keeps its last state.
        if (_activeSelf == value || IsDestroyed) return;
        _activeSelf = value;
        Host.RefreshHierarchy(this);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Host.AddComponentInternal(this, c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a concrete component type");
        // The constructor already made the transform, so a second one is refused here.
        if (typeof(Transform).IsAssignableFrom(type))
            throw new InvalidOperationException($"{name} already has a transform; pass {type.Name} to the GameObject constructor instead");
        var c = (Component)Activator.CreateInstance(type)!;
        Host.AddComponentInternal(this, c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        // Walks by index, with no enumerator that a change to the list would invalidate. T may be
        // an interface; the first live match in list order is returned.
        var list = _components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var result = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) result.Add(t);
        return result.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Depth first: the object itself, then each child's whole subtree in order, so a
        // grandchild under the first child is found before the second child.
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var ch = transform._children;
        for (int i = 0; i < ch.Count; i++)
        {
            var found = ch[i].gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        CollectInChildren(result, includeInactive);
        return result.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> result, bool includeInactive = false) where T : class
    {
        // The caller's list is reused: earlier contents are dropped, not appended to.
        result.Clear();
        CollectInChildren(result, includeInactive);
    }

    /// <summary>
    /// One list is handed down the recursion, so parents' components come before their children's.
    /// </summary>
    private void CollectInChildren<T>(List<T> result, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) result.Add(t);
        foreach (var child in transform._children)
            child.gameObject.CollectInChildren(result, includeInactive);
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            // Skips this object but keeps climbing: from an inactive object under an active
            // parent, its own component is passed over and the parent's can still be found.
            if (!includeInactive && !t.gameObject._activeInHierarchy) continue;
            var c = t.gameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Finds an active object by name in the loaded scenes.</summary>
    public static GameObject? Find(string name)
    {
        foreach (var s in EngineHost.RequireCurrent().Scenes.LoadedScenes)
            foreach (var root in s._roots)
            {
                var f = FindIn(root, name);
                if (f is not null) return f;
            }
        return null;
    }

    private static GameObject? FindIn(GameObject go, string name)
    {
        // An inactive object hides its whole subtree from the search. Names are compared whole and
        // case-sensitively, and the first match in depth-first order wins.
        if (!go._activeInHierarchy) return null;
        if (go.name == name) return go;
        foreach (var c in go.transform._children)
        {
            var f = FindIn(c.gameObject, name);
            if (f is not null) return f;
        }
        return null;
    }
}
