using Engine;

namespace Engine.Tests.Core;

/// <summary>
/// An instance built ahead is the instance a build at the moment it is taken would make: nothing of it runs or can
/// be found before, its creation callbacks run in the same order at the same moment, and it updates after what was
/// made before it was taken, as a new build does.
/// </summary>
public sealed class BuildAheadTests : IDisposable
{
    private readonly EngineHost _host = new();
    private readonly Recorder _rec = new();
    private readonly Prefab _prefab;

    public BuildAheadTests()
    {
        Probe.Rec = _rec;
        _prefab = Templates.Register("Units/Pair", () =>
        {
            var root = new GameObject("pair");
            root.AddComponent<Probe>().Label = "root";
            var child = new GameObject("child");
            child.transform.SetParent(root.transform, false);
            child.AddComponent<EarlyProbe>().Label = "child";
            var hidden = new GameObject("hidden");
            hidden.transform.SetParent(root.transform, false);
            hidden.AddComponent<Probe>().Label = "hidden";
            hidden.SetActive(false);
            return root;
        });
    }

    public void Dispose()
    {
        Probe.Rec = null;
        _host.Dispose();
    }

    private List<string> Made(bool ahead)
    {
        _rec.Calls.Clear();
        if (ahead) _host.BuildAhead(_prefab, 1);
        var before = _rec.Calls.ToList();
        var first = new GameObject("first").AddComponent<Probe>();
        var parent = new GameObject("parent");
        var made = _prefab.Instantiate(parent.transform);
        var last = new GameObject("last").AddComponent<Probe>();
        _host.RunFrames(2, 0.02f);
        Assert.Empty(before);
        Assert.Same(parent.transform, made.transform.parent);
        Assert.Equal(0, EngineHost.BuiltAheadCount(_prefab));
        var calls = _rec.Calls.ToList();
        foreach (var go in new[] { first.gameObject, parent, last.gameObject }) EngineObject.Destroy(go);
        _host.RunFrames(1, 0.02f);
        return calls;
    }

    [Fact]
    public void A_taken_instance_wakes_starts_and_updates_as_a_fresh_build_does()
    {
        var fresh = Made(ahead: false);
        var taken = Made(ahead: true);
        Assert.Equal(fresh, taken);
        Assert.Contains("child.Awake", taken);
        Assert.DoesNotContain("hidden.Awake", taken);
        // the probes made before and after it keep their places around the taken instance in the update pass
        Assert.Equal(["first.Update", "root.Update", "child.Update", "last.Update"], taken.Where(c => c.EndsWith(".Update", StringComparison.Ordinal)).Take(4));
    }

    [Fact]
    public void An_instance_waiting_to_be_taken_is_in_no_scene_and_nothing_of_it_has_run()
    {
        _host.BuildAhead(_prefab, 2);
        _host.BuildAhead(_prefab, 2);
        Assert.Equal(2, EngineHost.BuiltAheadCount(_prefab));
        _host.RunFrames(2, 0.02f);
        Assert.Empty(_rec.Calls);
        Assert.Null(EngineObject.FindObjectOfType<Probe>(includeInactive: true));
        var made = _prefab.Instantiate();
        Assert.Equal(1, EngineHost.BuiltAheadCount(_prefab));
        Assert.Contains(made, made.scene.GetRootGameObjects());
        Assert.NotEqual(0, made.GetComponent<Probe>()!.GetInstanceID());
    }

    /// <summary>
    /// A taken instance destroyed with another taken one it carries (a unit and its stun overlay) is walked in a list
    /// the build ahead gave room for: the first such destroy grows nothing, where a tree one larger than any destroyed
    /// before grew it.
    /// </summary>
    [OptimizedBuildFact]
    public void An_instance_destroyed_with_another_it_carries_grows_no_list()
    {
        var squad = Templates.Register("Units/Squad", () =>
        {
            var root = new GameObject("squad");
            for (int i = 1; i < 16; i++) new GameObject("member").transform.SetParent(root.transform, false);
            return root;
        });
        var badge = Templates.Register("Units/Badge", () => new GameObject("badge"));
        _host.BuildAhead(squad, 2);
        _host.BuildAhead(badge, 1);
        // the code warmed, and a destroy of the squad alone (two destroys: the queue is two lists taking turns)
        EngineObject.Destroy(squad.Instantiate());
        _host.RunFrames(1, 0.02f);
        EngineObject.Destroy(new GameObject("other"));
        _host.RunFrames(1, 0.02f);
        var carrier = squad.Instantiate();
        badge.Instantiate(carrier.transform);
        _host.RunFrames(1, 0.02f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        EngineObject.Destroy(carrier);
        _host.RunFrames(1, 0.02f);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(carrier.IsDestroyed);
        Assert.Equal(0, bytes);
    }
}
