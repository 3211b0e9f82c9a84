/*
 * Steps an EngineHost frame by frame and checks the order and timing of component callbacks, scene
 * loads, destruction, templates and game time. Probe components write "name.callback" lines into
 * the Recorder held in Probe.Rec, and the tests compare that list with the sequence they expect.
 * xUnit makes a new LifecycleTests for each test, so each one starts with its own host and an
 * empty recorder. Most effects need a Step or RunFrames before they show, and several tests assert
 * both before and after that step.
 */
using Engine;

namespace Engine.Tests.Core;

public sealed class Recorder
{
    public readonly List<string> Calls = new();
}

public class Probe : Component
{
    // each test's recorder flows with its own code, as its host does: tests running side by side hear only their own
    private static readonly AsyncLocal<Recorder?> s_rec = new();
    /// <summary>
    /// Set from the test class's constructor and cleared in its Dispose; while it is null, probes
    /// run but record nothing.
    /// </summary>
    public static Recorder? Rec { get => s_rec.Value; set => s_rec.Value = value; }
    public string Label = "";
    /// <summary>
    /// An empty Label falls back to the object's name, so a probe on object "a" writes "a.Awake".
    /// </summary>
    private void Note(string what) => Rec?.Calls.Add($"{(Label == "" ? gameObject.name : Label)}.{what}");
    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void Update() => Note("Update");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
}

/// <summary>
/// A lower order awakes earlier: -1000 goes ahead of a plain Probe, and -100000 ahead of both.
/// </summary>
[CreationOrder(-1000)]
public sealed class EarlyProbe : Probe { }

[CreationOrder(-100000)]
public sealed class EarliestProbe : Probe { }

public sealed class ThrowingProbe : Component
{
    /// <summary>
    /// Raised before the throw, so it counts the calls that failed.
    /// </summary>
    public int Updates;
    protected override void Update() { Updates++; throw new InvalidOperationException("boom"); }
}

public class LifecycleTests : IDisposable
{
    private readonly EngineHost _host = new();
    private readonly Recorder _rec = new();

    public LifecycleTests() => Probe.Rec = _rec;
    /// <summary>
    /// The recorder is detached first, so callbacks raised while the host shuts down are not
    /// recorded.
    /// </summary>
    public void Dispose() { Probe.Rec = null; _host.Dispose(); }

    [Fact]
    public void Scene_load_orders_awake_by_creation_order_then_enables_then_starts_before_update()
    {
        // The objects are made in the reverse of their expected order, so plain insertion order
        // would fail the test.
        SceneManager.Register("S", 1, _ =>
        {
            new GameObject("a").AddComponent<Probe>();
            new GameObject("b").AddComponent<EarlyProbe>();
            new GameObject("c").AddComponent<EarliestProbe>();
        });
        var op = SceneManager.LoadSceneAsync("S");
        Assert.False(op.isDone);
        _host.Step(0.016f);
        Assert.True(op.isDone);
        // Three objects times three callbacks make the nine lines: each phase finishes for all
        // three objects before the next phase begins.
        Assert.Equal(new[] { "c.Awake", "b.Awake", "a.Awake", "c.OnEnable", "b.OnEnable", "a.OnEnable", "c.Start", "b.Start", "a.Start" }, _rec.Calls.Take(9));
        Assert.All(_rec.Calls.Skip(9), c => Assert.EndsWith(".Update", c));
    }

    [Fact]
    public void Load_completes_on_a_later_frame_and_held_activation_waits()
    {
        SceneManager.Register("S", 1, _ => new GameObject("x"));
        var op = SceneManager.LoadSceneAsync("S");
        op.allowSceneActivation = false;
        _host.RunFrames(3);
        Assert.False(op.isDone);
        // A held load stops at exactly 0.9 however many frames pass, and its scene can't be found
        // by name yet.
        Assert.Equal(0.9f, op.progress);
        Assert.Null(SceneManager.GetSceneByName("S"));
        op.allowSceneActivation = true;
        // Allowing activation completes nothing by itself; the next frame does.
        _host.Step(0.016f);
        Assert.True(op.isDone);
        Assert.NotNull(SceneManager.GetSceneByName("S"));
    }

    [Fact]
    public void Disable_raises_on_disable_once_and_destroy_runs_at_end_of_frame()
    {
        var go = new GameObject("p");
        go.AddComponent<Probe>();
        _host.Step(0.016f);
        go.SetActive(false);
        // The second call changes nothing, so OnDisable must still have been raised once.
        go.SetActive(false);
        Assert.Equal(1, _rec.Calls.Count(c => c == "p.OnDisable"));
        // Enabled again so that the destruction below has an OnDisable to raise; the clear then
        // drops the lines recorded so far.
        go.SetActive(true);
        _rec.Calls.Clear();
        EngineObject.Destroy(go);
        // Destroy only schedules: the object stays alive, without OnDestroy, until the next step
        // has run.
        Assert.True(go.IsAlive());
        Assert.DoesNotContain(_rec.Calls, c => c.Contains("OnDestroy"));
        _host.Step(0.016f);
        Assert.False(go.IsAlive());
        // Update lines are filtered out, so the check covers the teardown order alone.
        Assert.Equal(new[] { "p.OnDisable", "p.OnDestroy" }, _rec.Calls.Where(c => !c.EndsWith("Update", StringComparison.Ordinal)));
    }

    [Fact]
    public void Destroy_after_delay_follows_game_time()
    {
        var go = new GameObject("t");
        EngineObject.Destroy(go, 1f);
        Time.timeScale = 0f;
        // A frame is 1/60 s by default, so 120 frames are two real seconds, yet no game time
        // passes and the delay doesn't run down.
        _host.RunFrames(120);
        Assert.True(go.IsAlive());
        Time.timeScale = 1f;
        // 60 frames make about one second of game time; the 61st takes it clearly past the delay.
        _host.RunFrames(61);
        Assert.False(go.IsAlive());
    }

    [Fact]
    public void Inactive_object_awakes_on_first_activation()
    {
        var go = new GameObject("i");
        go.SetActive(false);
        go.AddComponent<Probe>();
        Assert.Empty(_rec.Calls);
        go.SetActive(true);
        // Both callbacks come within SetActive itself, as no frame is stepped; Start is therefore
        // absent.
        Assert.Equal(new[] { "i.Awake", "i.OnEnable" }, _rec.Calls);
    }

    [Fact]
    public void Child_follows_parent_activation_and_destruction()
    {
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.transform.SetParent(parent.transform);
        child.AddComponent<Probe>();
        parent.SetActive(false);
        Assert.False(child.activeInHierarchy);
        // Hiding the parent leaves the child's own flag set; only its state in the hierarchy
        // changes.
        Assert.True(child.activeSelf);
        Assert.Contains("child.OnDisable", _rec.Calls);
        EngineObject.DestroyImmediate(parent);
        Assert.False(child.IsAlive());
        Assert.Contains("child.OnDestroy", _rec.Calls);
    }

    [Fact]
    public void An_exception_in_update_is_logged_and_the_loop_goes_on()
    {
        var go = new GameObject("bad");
        var bad = go.AddComponent<ThrowingProbe>();
        // Added after the throwing component on the same object, so its three updates show that
        // the exception stops neither its neighbours nor later frames.
        go.AddComponent<Probe>();
        _host.RunFrames(3);
        Assert.Equal(3, bad.Updates);
        Assert.Equal(3, _rec.Calls.Count(c => c == "bad.Update"));
        Assert.Contains(_host.Log.Entries, e => e.type == LogType.Exception && e.message.Contains("boom"));
    }

    [Fact]
    public void Single_load_unloads_other_scenes_but_keeps_dont_destroy_on_load()
    {
        SceneManager.Register("A", 1, _ => new GameObject("inA"));
        SceneManager.Register("B", 2, _ => new GameObject("inB"));
        SceneManager.LoadSceneAsync("A", LoadSceneMode.Single);
        _host.Step(0.016f);
        var keeper = new GameObject("keeper");
        EngineObject.DontDestroyOnLoad(keeper);
        // Looked up while A is loaded, so the reference can still be asked whether it is alive
        // after the unload.
        var inA = GameObject.Find("inA");
        Assert.NotNull(inA);
        SceneManager.LoadSceneAsync("B", LoadSceneMode.Single);
        _host.Step(0.016f);
        Assert.False(inA.IsAlive());
        Assert.True(keeper.IsAlive());
        Assert.Equal("B", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void Additive_load_and_unload_raise_callbacks()
    {
        var events = new List<string>();
        SceneManager.sceneLoaded += (s, m) => events.Add($"loaded {s.name} {m}");
        SceneManager.sceneUnloaded += s => events.Add($"unloaded {s.name}");
        SceneManager.Register("Game", 2, _ => new GameObject("g").AddComponent<Probe>());
        // Loads by build index and gives no mode; the recorded event shows that the default is
        // Additive.
        SceneManager.LoadSceneAsync(2);
        _host.Step(0.016f);
        var g = GameObject.Find("g")!;
        SceneManager.UnloadSceneAsync("Game");
        _host.Step(0.016f);
        Assert.Equal(new[] { "loaded Game Additive", "unloaded Game" }, events);
        Assert.False(g.IsAlive());
        Assert.Contains("g.OnDestroy", _rec.Calls);
    }

    [Fact]
    public void Instantiate_runs_the_template_under_a_parent_keeping_local_pose()
    {
        var prefab = Templates.Register("Units/Dot", () =>
        {
            var go = new GameObject("Dot");
            go.transform.localPosition = new System.Numerics.Vector3(1, 2, 0);
            go.AddComponent<EarlyProbe>();
            return go;
        });
        var parent = new GameObject("root");
        parent.transform.position = new System.Numerics.Vector3(10, 0, 0);
        var inst = prefab.Instantiate(parent.transform);
        // The local pose (1, 2, 0) is kept under a parent at (10, 0, 0), which gives (11, 2, 0) in
        // the world.
        Assert.Equal(new System.Numerics.Vector3(11, 2, 0), inst.transform.position);
        // A single pair of callbacks: registering the template raises none, and instantiating runs
        // it once.
        Assert.Equal(new[] { "Dot.Awake", "Dot.OnEnable" }, _rec.Calls);
        Assert.Throws<KeyNotFoundException>(() => Templates.Get("Units/Missing"));
    }

    [Fact]
    public void Timescale_zero_stops_game_time_but_not_real_time()
    {
        Time.timeScale = 0f;
        _host.RunFrames(60);
        Assert.Equal(0f, Time.time);
        // 60 frames of 1/60 s add up to one second, compared to three decimals because the sum is
        // rounded.
        Assert.Equal(1f, Time.unscaledTime, 3);
    }
}
