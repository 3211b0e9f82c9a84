namespace Engine;

/// <summary>
/// One instance of a template built before it is needed: its objects and components in build order, outside every
/// scene and loop pass, nothing of it woken.
/// </summary>
internal sealed class BuiltAhead
{
    public GameObject root = null!;
    public readonly List<GameObject> objects = new();
    public readonly List<Component> components = new();
    // its parts that join the worlds when it is taken
    public int colliders, agents, renderers;

    public void CountWorldParts()
    {
        foreach (var c in components)
        {
            if (c is Physics2D.Collider2D) colliders++;
            else if (c is Navigation.NavMeshAgent2D) agents++;
            else if (c is WorldRenderer) renderers++;
        }
    }
}

/// <summary>
/// A component of a template that makes, when its instance is built (ahead, by <see cref="EngineHost.BuildAhead"/>,
/// or by the instantiation itself), what its first life would otherwise make in a frame of play (its own kept
/// tweens and the like), so that a unit built ahead meets those moments without garbage. Called once the whole
/// instance is built, before anything of it has woken; it makes no engine objects and changes nothing that is seen
/// or that the instance's waking reads.
/// </summary>
public interface IPrepareAtBuild
{
    void PrepareAtBuild();
}

public sealed partial class EngineHost
{
    private BuiltAhead? _buildingAhead;

    /// <summary>
    /// Builds instances of <paramref name="template"/> now until <paramref name="count"/> wait for it, for its later
    /// instantiations on this host to take, oldest first. A waiting instance lies outside every scene and loop and
    /// nothing of it has run; the instantiation that takes it lists its root in the scene, numbers its components
    /// and puts them in the loop passes in build order, and wakes them at the end of the batch, as it does for an
    /// instance it builds itself. So it is the instance a build at that moment would make, without the build's
    /// allocations in that frame: for templates whose build reads nothing that changes meanwhile.
    /// </summary>
    public void BuildAhead(Prefab template, int count)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (_buildingAhead is not null) throw new InvalidOperationException($"Template {template.key} cannot be built ahead from inside another build ahead");
        var waiting = template._builtAhead ??= new Queue<BuiltAhead>();
        while (waiting.Count < count)
        {
            var ahead = new BuiltAhead();
            _buildingAhead = ahead;
            // creation callbacks wait, as in any build: these run only when the instance is taken
            _batchDepth++;
            try { ahead.root = template.Build(); }
            finally
            {
                _batchDepth--;
                _buildingAhead = null;
            }
            PrepareBuilt(ahead.components, 0);
            ahead.CountWorldParts();
            waiting.Enqueue(ahead);
            _aheadComponents += ahead.components.Count;
            _aheadColliders += ahead.colliders;
            _aheadAgents += ahead.agents;
            _aheadRenderers += ahead.renderers;
            _aheadRoots++;
            _mostAheadComponents = Math.Max(_mostAheadComponents, ahead.components.Count);
            _mostAheadObjects = Math.Max(_mostAheadObjects, ahead.objects.Count);
        }
        // the loop's lists and the scene's roots have room for every instance waiting: taking one grows nothing
        _passes.Reserve(_aheadComponents);
        _batch.EnsureCapacity(_mostAheadComponents);
        var roots = Scenes.CreationTarget._roots;
        roots.EnsureCapacity(roots.Count + _aheadRoots);
        // the destroy of a taken instance lists its tree, which may carry another instance built ahead (a unit its
        // stun overlay): room for two of the largest
        ReserveDestroyList(2 * _mostAheadObjects);
        ReserveWorlds();
    }

    /// <summary>
    /// Gives the worlds the instances waiting join room for them all: those there are now (looked up, not made: a world
    /// made here would run in another order) and, through <see cref="AddSystem"/>, one made later.
    /// </summary>
    private void ReserveWorlds()
    {
        if (_aheadRoots == 0) return;
        FindSystem<Physics2D.PhysicsWorld2D>()?.Reserve(_aheadColliders);
        FindSystem<Navigation.NavigationWorld2D>()?.ReserveAgents(_aheadAgents);
        FindSystem<RenderWorld>()?.Reserve(_aheadRenderers);
    }

    // what the instances built ahead and not taken yet will list when they are
    private int _aheadComponents, _aheadRoots, _mostAheadComponents, _mostAheadObjects, _aheadColliders, _aheadAgents, _aheadRenderers;

    /// <summary>Lets the components built from <paramref name="from"/> on make what they make at their build.</summary>
    private static void PrepareBuilt(List<Component> built, int from)
    {
        for (int i = from; i < built.Count; i++)
            if (built[i] is IPrepareAtBuild prepare) prepare.PrepareAtBuild();
    }

    /// <summary>The instances of <paramref name="template"/> built ahead and not taken yet.</summary>
    public static int BuiltAheadCount(Prefab template) => template._builtAhead?.Count ?? 0;

    private GameObject Place(BuiltAhead ahead, Transform? parent, bool worldPositionStays)
    {
        BeginBatch();
        _aheadComponents -= ahead.components.Count;
        _aheadRoots--;
        _aheadColliders -= ahead.colliders;
        _aheadAgents -= ahead.agents;
        _aheadRenderers -= ahead.renderers;
        var root = ahead.root;
        var scene = Scenes.CreationTarget;
        // what a build leaves at the top becomes a root of the scene it is made in
        foreach (var go in ahead.objects)
            if (go.transform.parent is null)
            {
                go._scene = scene;
                scene._roots.Add(go);
            }
        foreach (var c in ahead.components)
        {
            c._seq = ++_seq;
            _passes.Add(c);
            _batch.Add(c);
        }
        try
        {
            if (parent is not null) root.transform.SetParent(parent, worldPositionStays);
        }
        finally { EndBatch(); }
        return root;
    }
}
