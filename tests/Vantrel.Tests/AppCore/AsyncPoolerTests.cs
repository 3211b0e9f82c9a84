/*
 * Drives an AsyncPooler on the headless host to pin down how pooled objects are preloaded,
 * spawned, handed back and released. The constructor registers templates that stand in for assets
 * and puts the pooler in the injection container. A typical test starts work through OnLoop, steps
 * frames with Run or Await so the asynchronous creation can finish, then looks at the group's idle
 * queue, the active list and the captured log. The build counter tells a reused instance from a
 * newly made one. A nested pooler with scripted delays forces an ordering that the plain one would
 * not show.
 */
using System.Numerics;
using Engine;
using TestSupport;

namespace Vantrel.Tests.AppCore;

public class AsyncPoolerTests : AppCoreFixture
{
    private const string Spark = "Test/Spark";
    private const string Bolt = "Test/Bolt";
    /// <summary>
    /// Rises once per Spark or Bolt template build. Tests compare it before and after a spawn: an
    /// unchanged value proves the instance came from the pool.
    /// </summary>
    private int _built;

    private readonly AsyncPooler _pooler;

    public AsyncPoolerTests()
    {
        Host.Templates.Register(Spark, () => { _built++; return new GameObject("Spark", typeof(TestPoolObject)); });
        Host.Templates.Register(Bolt, () => { _built++; return new GameObject("Bolt", typeof(TestPoolObject)); });
        // Carries no pool component and leaves the counter alone; it serves the test of a template
        // that breaks the pool contract.
        Host.Templates.Register("Test/Plain", () => new GameObject("Plain"));
        _pooler = Make<AsyncPooler>("Pooler");
        Container.RegisterSingleton(_pooler);
    }

    /// <summary>
    /// The address given here is also what Pool later compares with AssetGUID, so a test finds its
    /// pool by the same constant it preloaded with.
    /// </summary>
    private static PoolWeightSettings Line(string name, string address, int size) =>
        new() { name = name, poolObjectRef = new AssetReference(address), initialSize = size };

    /// <summary>
    /// Single makes this an assertion too: it throws if the group holds no pool for the address, or
    /// more than one. The group must already be published, since GetGroup gives null before that
    /// and after a release.
    /// </summary>
    private PoolItem Pool(string group, string guid) => _pooler.GetGroup(group)!.Single(p => p.assetReference.AssetGUID == guid);

    /// <summary>
    /// Steps up to 60 frames for the result. A null result becomes an exception, so a test fails
    /// here and not later on a missing object.
    /// </summary>
    private IPoolObject SpawnNow(string name, Vector3 at) =>
        Await(() => _pooler.SpawnAsync(name, at)) ?? throw new InvalidOperationException("nothing spawned");

    [Fact]
    public void Preload_fills_the_group_with_idle_instances_and_reports_completion()
    {
        // AddToPool only starts the preload; the instances appear while frames run, which is why
        // the pooler must still report itself uninitialized on the next line.
        OnLoop(() => _pooler.AddToPool("ScenePool", [Line("spark", Spark, 3), Line("bolt", Bolt, 1)]));
        Assert.False(_pooler.initialized);
        Run(3);

        var spark = Pool("ScenePool", Spark);
        Assert.Equal(3, spark.objectsQueue.Count);
        Assert.All(spark.objectsQueue, go =>
        {
            Assert.False(go.activeSelf);
            Assert.Same(_pooler.poolContainer, go.transform.parent);
            Assert.Equal(Vector3.One, go.transform.localScale);
        });
        Assert.Single(Pool("ScenePool", Bolt).objectsQueue);
        Assert.True(_pooler.initialized);
        Assert.Equal(0, _pooler.PendingPreloads);
        // One completion message covers the whole call, although it filled two pools.
        Assert.Single(Logs, m => m == "AsyncEffectsPooler: CreateInitialPool Completed!");
    }

    [Fact]
    public void A_warm_spawn_reuses_an_idle_instance_and_hands_it_back_into_the_queue()
    {
        OnLoop(() => _pooler.AddToPool("ScenePool", [Line("spark", Spark, 1)]));
        Run(3);
        // Taken after the preload, so the one instance built there is not counted against the
        // spawn.
        int built = _built;

        var spawned = SpawnNow("spark", new Vector3(2, 3, 0));
        Assert.Equal(built, _built);
        Assert.True(spawned.gameObject.activeSelf);
        Vectors.Near(new Vector3(2, 3, 0), spawned.transform.position);
        Assert.Empty(Pool("ScenePool", Spark).objectsQueue);
        Assert.Contains(spawned, _pooler.ActiveObjects);

        spawned.ReturnToPool();
        Assert.False(spawned.gameObject.activeSelf);
        Assert.Single(Pool("ScenePool", Spark).objectsQueue);
        Assert.Empty(_pooler.ActiveObjects);
    }

    [Fact]
    public void A_spawn_of_an_unknown_reference_makes_a_pool_in_the_default_group_and_later_spawns_reuse_it()
    {
        var reference = new AssetReference(Bolt);
        var first = Await(() => _pooler.SpawnAsync(reference, Vector3.Zero));
        Assert.NotNull(first);
        Assert.Single(_pooler.GetGroup(AsyncPooler.DEFAULT_POOL_GROUP_NAME)!);
        first!.ReturnToPool();

        // Started without stepping a frame, unlike the first spawn, so the completed task proves
        // that a pooled instance is handed out synchronously.
        var second = OnLoop(() => _pooler.SpawnAsync(reference, Vector3.One));
        Assert.True(second.IsCompleted); // warm: no instantiation to wait for
        Assert.Same(first, Await(second));
        Assert.Equal(1, _built);
    }

    [Fact]
    public void Handing_the_same_object_back_twice_queues_it_once()
    {
        OnLoop(() => _pooler.AddToPool("ScenePool", [Line("spark", Spark, 1)]));
        Run(3);
        var spawned = SpawnNow("spark", Vector3.Zero);

        // Two returns through the object and one directly through the pooler: both routes have to
        // notice that it is already idle. A second queue entry would let two later spawns share
        // one instance.
        spawned.ReturnToPool();
        spawned.ReturnToPool();
        _pooler.ReturnToThePool(spawned);

        Assert.Single(Pool("ScenePool", Spark).objectsQueue);
    }

    [Fact]
    public void An_object_handed_back_after_its_group_was_released_is_destroyed()
    {
        OnLoop(() => _pooler.AddToPool("ScenePool", [Line("spark", Spark, 1)]));
        Run(3);
        var spawned = SpawnNow("spark", Vector3.Zero);
        // The object is still out when its group goes, so its later return finds no queue to join
        // and must end in destruction instead of leaking an inactive object.
        _pooler.RemoveFromPool("ScenePool");
        Assert.Null(_pooler.GetGroup("ScenePool"));

        spawned.ReturnToPool();
        Run(1);
        Assert.True(spawned.gameObject.IsDestroyed);
    }

    [Fact]
    public void Releasing_a_group_first_hands_back_every_object_under_the_container_of_every_group()
    {
        OnLoop(() => _pooler.AddToPool("ScenePool", [Line("spark", Spark, 1)]));
        OnLoop(() => _pooler.AddToPool("Other", [Line("bolt", Bolt, 1)]));
        Run(3);
        // Idle instances of both groups sit under the same container, so releasing one group also
        // touches this one. It has to end up back in its own queue, once and undestroyed.
        var bolt = Pool("Other", Bolt).objectsQueue.Peek();

        _pooler.RemoveFromPool("ScenePool");
        Run(1);

        Assert.Null(_pooler.GetGroup("ScenePool"));
        Assert.Single(Pool("Other", Bolt).objectsQueue);
        Assert.False(bolt.IsDestroyed);
        // Of the two preloaded instances only the bolt remains; the spark was destroyed with its
        // group.
        Assert.Equal(1, _pooler.poolContainer!.childCount);
    }

    [Fact]
    public void Preloaded_instances_that_come_back_before_their_group_is_published_are_kept()
    {
        // the second instance takes three more frames to exist, so the first hands itself back at the end
        // of its frame while the group's table is still unpublished
        var slow = Make<SlowPooler>("SlowPooler");
        var container = new Quorvale.Inject.QorInjectContainer();
        // Registered under the base type in a fresh container, so that resolving AsyncPooler gives
        // the slow pooler and not the one the constructor registered.
        container.RegisterSingleton<AsyncPooler>(slow);
        Quorvale.Inject.QorInject.SetInjector(container);
        // One entry per instance in creation order: the first is made without waiting, the second
        // waits three extra frames.
        slow.delays.Enqueue(0);
        slow.delays.Enqueue(3);
        OnLoop(() => slow.AddToPool("ScenePool", [Line("spark", Spark, 2)]));
        // After two frames the second instance is still waiting, so the group cannot be published
        // yet. The four further frames below outlast the delay.
        Run(2);
        Assert.Null(slow.GetGroup("ScenePool"));
        Run(4);

        var queue = slow.GetGroup("ScenePool")!.Single().objectsQueue;
        Assert.Equal(2, queue.Count);
        Assert.All(queue, go => Assert.False(go.IsDestroyed));
    }

    /// <summary>
    /// The missing template comes first in the list, so the test also shows that a failing line
    /// does not keep the lines after it from being made. The pending count must still drop to zero,
    /// or initialized would stay false for good.
    /// </summary>
    [Fact]
    public void A_failed_preload_still_ends_so_the_pooler_becomes_initialized()
    {
        bool called = false;
        _pooler.SetOnInitialized(() => called = true);
        OnLoop(() => _pooler.AddToPool("ScenePool", [Line("missing", "Test/NoSuchTemplate", 2), Line("spark", Spark, 1)]));
        Run(4);

        Assert.Equal(0, _pooler.PendingPreloads);
        Assert.True(_pooler.initialized);
        Assert.True(called);
        Assert.Contains(Errors, e => e.Contains("AsyncPooler: preloading the group ScenePool failed"));
        // what could be made is published
        Assert.Single(Pool("ScenePool", Spark).objectsQueue);
    }

    [Fact]
    public void SetOnInitialized_after_the_preloads_calls_at_once_and_again_after_the_next_one()
    {
        OnLoop(() => _pooler.AddToPool("A", [Line("spark", Spark, 1)]));
        Run(3);
        int calls = 0;
        // No preload is pending, so the callback runs inside this call. It also stays registered:
        // the preload of group B clears initialized and then raises the count to 2.
        _pooler.SetOnInitialized(() => calls++);
        Assert.Equal(1, calls);

        OnLoop(() => _pooler.AddToPool("B", [Line("bolt", Bolt, 1)]));
        Assert.False(_pooler.initialized);
        Run(3);
        Assert.Equal(2, calls);
    }

    /// <summary>
    /// The sizes are neither added nor replaced: lines of 2 and 5 for the same address give one
    /// pool of 2, and the second name is dropped.
    /// </summary>
    [Fact]
    public void A_list_naming_one_template_twice_makes_one_pool_with_the_first_lines_name_and_size()
    {
        OnLoop(() => _pooler.AddToPool("ScenePool", [Line("first", Spark, 2), Line("second", Spark, 5)]));
        Run(3);
        var pool = _pooler.GetGroup("ScenePool")!.Single();
        Assert.Equal("first", pool.name);
        Assert.Equal(2, pool.initSize);
        Assert.Equal(2, pool.objectsQueue.Count);
    }

    [Fact]
    public void A_zero_rotation_keeps_a_reused_objects_rotation_and_any_other_is_applied()
    {
        var reference = new AssetReference(Spark);
        var obj = Await(() => _pooler.SpawnAsync(reference, Vector3.Zero, new Vector3(0, 0, 45)))!;
        Assert.Equal(45f, obj.transform.eulerAngles.Z, 2);
        obj.ReturnToPool();

        // Identity counts as no rotation given, so the reused object keeps the 45 degrees of its
        // last use. A caller cannot set a reused object upright this way.
        Assert.Same(obj, Await(() => _pooler.SpawnAsync(reference, Vector3.Zero, Quaternion.Identity)));
        Assert.Equal(45f, obj.transform.eulerAngles.Z, 2);
        obj.ReturnToPool();

        Assert.Same(obj, Await(() => _pooler.SpawnAsync(reference, Vector3.Zero, new Vector3(0, 0, 90))));
        Assert.Equal(90f, obj.transform.eulerAngles.Z, 2);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_fire_and_forget_spawn_hands_out_an_idle_instance_at_once_and_a_new_one_on_a_later_frame(bool underTarget)
    {
        OnLoop(() => _pooler.AddToPool("ScenePool", [Line("spark", Spark, 1)]));
        Run(3);
        var idle = Pool("ScenePool", Spark).objectsQueue.Peek();
        var target = new GameObject("Target").transform;
        // Away from the origin, so an offset from the target and a world position give different
        // results: (1, 2, 0) lands at (6, 7, 0) under the target and at (1, 2, 0) without one.
        target.position = new Vector3(5, 5, 0);
        void Spawn(Vector3 at)
        {
            if (underTarget) _pooler.Spawn("spark", target, at);
            else _pooler.Spawn("spark", at);
        }
        int built = _built;

        Spawn(new Vector3(1, 2, 0));
        // handed out inside the call: no frame had to pass
        var first = Assert.Single(_pooler.ActiveObjects);
        Assert.Same(idle, first.gameObject);
        Assert.True(idle.activeSelf);
        Vectors.Near(underTarget ? new Vector3(6, 7, 0) : new Vector3(1, 2, 0), idle.transform.position);
        // An object spawned without a target stays under the pool container even while active.
        Assert.Same(underTarget ? target : _pooler.poolContainer, idle.transform.parent);
        Assert.Equal(built, _built);

        // the pool is empty now: the next one is made first
        OnLoop(() => Spawn(new Vector3(3, 4, 0)));
        // With the queue empty, the spawn has to build an instance first, which needs frames. The
        // new object is appended to the active list, hence index 1 below.
        Run(3);
        Assert.Equal(built + 1, _built);
        Assert.Equal(2, _pooler.ActiveObjects.Count);
        Vectors.Near(underTarget ? new Vector3(8, 9, 0) : new Vector3(3, 4, 0), _pooler.ActiveObjects[1].transform.position);
        Assert.Empty(Warnings);
    }

    [Fact]
    public void A_fire_and_forget_spawn_under_a_destroyed_target_hands_the_idle_instance_straight_back()
    {
        OnLoop(() => _pooler.AddToPool("ScenePool", [Line("spark", Spark, 1)]));
        Run(3);
        var target = new GameObject("Target").transform;
        EngineObject.Destroy(target.gameObject);
        // Lets the destruction take effect, so the spawn meets a target that is already gone.
        Run(1);

        // Must neither throw nor lose the instance: it is back in the queue, inactive, by the time
        // the call returns.
        _pooler.Spawn("spark", target, Vector3.One);
        Assert.Empty(_pooler.ActiveObjects);
        var queued = Assert.Single(Pool("ScenePool", Spark).objectsQueue);
        Assert.False(queued.activeSelf);
    }

    [Fact]
    public void A_target_spawn_puts_the_object_under_the_target_at_the_offset()
    {
        var target = new GameObject("Target").transform;
        target.position = new Vector3(5, 5, 0);
        var spawned = Await(() => _pooler.SpawnAsync(new AssetReference(Spark), target, new Vector3(1, 0, 0)))!;

        Assert.Same(target, spawned.transform.parent);
        Vectors.Near(new Vector3(6, 5, 0), spawned.transform.position);
    }

    [Fact]
    public void ReturnAllToPool_skips_objects_destroyed_with_their_target_and_empties_the_active_list()
    {
        var target = new GameObject("Target").transform;
        var reference = new AssetReference(Spark);
        // Becomes a child of the target and dies with it, leaving a dead entry in the active list.
        // The second spawn builds its own instance, because this one is still out.
        Await(() => _pooler.SpawnAsync(reference, target, Vector3.Zero));
        var free = Await(() => _pooler.SpawnAsync(reference, Vector3.Zero))!;
        EngineObject.Destroy(target.gameObject);
        Run(1);

        _pooler.ReturnAllToPool();

        Assert.Empty(_pooler.ActiveObjects);
        // Spawning by a reference that no group knows files the pool under the default group, so
        // that is where the survivor is queued.
        var queue = Pool(AsyncPooler.DEFAULT_POOL_GROUP_NAME, Spark).objectsQueue;
        Assert.Same(free.gameObject, Assert.Single(queue));
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_template_without_the_pool_contract_is_reported_and_gives_nothing()
    {
        Assert.Null(Await(() => _pooler.SpawnAsync(new AssetReference("Test/Plain"), Vector3.Zero)));
        Assert.Contains("Can't find IPoolObject on spawned object", Warnings);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("no such pool")]
    public void A_spawn_by_a_name_no_pool_has_gives_nothing_quietly(string? name)
    {
        // A name carries no address to build from, so the call completes at once with null. An
        // unknown reference, by contrast, gets a new pool.
        var t = OnLoop(() => _pooler.SpawnAsync(name!, Vector3.Zero));
        Assert.True(t.IsCompleted);
        Assert.Null(Await(t));
        Assert.Empty(Warnings);
    }

    /// <summary>
    /// The second 0.6 s brings the total since the first spawn to 1.2 s, past the 1 s life time, so
    /// a timer that was not reset would have run out by then. The last 0.5 s makes 1.1 s since the
    /// respawn, and the object goes back.
    /// </summary>
    [Fact]
    public void A_pool_object_hands_itself_back_after_its_life_time_and_a_respawn_counts_afresh()
    {
        Host.Templates.Register("Test/Timed", () =>
        {
            var go = new GameObject("Timed");
            go.AddComponent<TestPoolObject>().lifeTime = 1f;
            return go;
        });
        var reference = new AssetReference("Test/Timed");
        var obj = Await(() => _pooler.SpawnAsync(reference, Vector3.Zero))!;
        RunSeconds(0.6f);
        Assert.True(obj.gameObject.activeSelf);

        // spawned again before its time ran out: a fresh second from now
        obj.ReturnToPool();
        Assert.Same(obj, Await(() => _pooler.SpawnAsync(reference, Vector3.Zero)));
        RunSeconds(0.6f);
        Assert.True(obj.gameObject.activeSelf);
        RunSeconds(0.5f);
        Assert.False(obj.gameObject.activeSelf);
        Assert.Single(Pool(AsyncPooler.DEFAULT_POOL_GROUP_NAME, "Test/Timed").objectsQueue);
    }

    [OptimizedBuildTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void Warm_spawns_of_objects_that_hand_themselves_back_allocate_nothing(bool effect)
    {
        Host.Templates.Register("Test/Short", () =>
        {
            var go = new GameObject("Short");
            if (effect)
            {
                // The effect case sets no life time; its return comes from a non-looping particle
                // system lasting 0.2 s. The other case returns by a life time of the same length.
                var particles = go.AddComponent<ParticleSystem>();
                particles.duration = 0.2f;
                particles.loop = false;
                go.AddComponent<EffectPoolObject>();
            }
            else go.AddComponent<TestPoolObject>().lifeTime = 0.2f;
            return go;
        });
        var reference = new AssetReference("Test/Short");
        var first = Await(() => _pooler.SpawnAsync(reference, Vector3.Zero))!;
        int handedBack = 0, cycles = 0;
        first.EventReturnToPool += () => handedBack++;
        void Cycle()
        {
            // Counted inside the cycle, because the warm-up helpers decide how often it runs; the
            // final check compares this number with the returns seen.
            cycles++;
            var spawn = _pooler.SpawnAsync(reference, Vector3.One);
            Assert.True(spawn.IsCompletedSuccessfully);
            Assert.Same(first, spawn.Result);
            Run(15); // a quarter second: it is back in its pool
        }
        // Lets the very first spawn go back to the pool, so that the first cycle starts with an
        // idle instance.
        Run(15);
        Cycle(); // warm up
        Warm.UntilSteady(Cycle);

        long allocated = Warm.FewestBytes(() => { for (int i = 0; i < 20; i++) Cycle(); });

        Assert.Equal(0, allocated);
        // the first spawn and every cycle's
        Assert.Equal(1 + cycles, handedBack);
        Assert.False(first.gameObject.activeSelf);
    }

    [OptimizedBuildFact]
    public void Every_preloaded_instance_out_at_once_for_the_first_time_allocates_nothing()
    {
        Host.Templates.Register("Test/Burst", () =>
        {
            var go = new GameObject("Burst");
            go.AddComponent<TestPoolObject>().lifeTime = 0.2f;
            return go;
        });
        var reference = new AssetReference("Test/Burst");
        // twenty instances made while the scene loads; one spawned and back, so that no first call is measured
        OnLoop(() => _pooler.AddToPool("Burst", [Line("burst", "Test/Burst", 20)]));
        Run(3);
        // Finds the preloaded pool by its address although it lives in a named group. The 30
        // frames are half a second, enough for the 0.2 s life time to end and refill the queue to
        // twenty.
        _pooler.Spawn(reference, Vector3.One);
        Run(30);
        // then every one out at once, taken from the pool in one frame: the first such peak of the fight
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) _pooler.Spawn(reference, Vector3.One);
        // Read before the assertions, since searching and counting the objects allocates too. No
        // frame runs between the two readings, so each of the twenty spawns has to finish inside
        // its own call.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(20, EngineObject.FindObjectsOfType<TestPoolObject>().Count(o => o.gameObject.activeSelf));
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void An_object_comes_back_at_the_scale_it_had_when_first_initialized()
    {
        var spawned = Await(() => _pooler.SpawnAsync(new AssetReference(Spark), Vector3.Zero))!;
        spawned.transform.localScale = new Vector3(3, 3, 3);
        spawned.ReturnToPool();
        Assert.Equal(Vector3.One, spawned.transform.localScale);
    }

    /// <summary>
    /// The lists are called first and second, yet both land in ScenePool as two pools, so the list
    /// names do not choose the group. The test never releases the group itself; unloading the scene
    /// that holds the UpdatePool does.
    /// </summary>
    [Fact]
    public void UpdatePool_preloads_its_lists_into_one_group_and_releases_it_with_its_scene()
    {
        var first = new PoolData { name = "first", spawnedObjects = [Line("spark", Spark, 1)] };
        var second = new PoolData { name = "second", spawnedObjects = [Line("bolt", Bolt, 2)] };
        Host.Scenes.Register("Level", 5, _ =>
        {
            var go = new GameObject("Pools");
            go.AddComponent<UpdatePool>().poolData = [first, second];
        });
        OnLoop(() => Host.Scenes.LoadSceneAsync("Level"));
        Run(5);
        Assert.Equal(2, _pooler.GetGroup("ScenePool")!.Count);

        Host.Scenes.UnloadSceneAsync("Level");
        Run(2);
        Assert.Null(_pooler.GetGroup("ScenePool"));
    }

    /// <summary>A pooler whose instances take the given numbers of extra frames to exist.</summary>
    public sealed class SlowPooler : AsyncPooler
    {
        /// <summary>
        /// Used up from the front, one entry for each instance created; once it is empty, instances
        /// are made without extra delay.
        /// </summary>
        public readonly Queue<int> delays = new();

        /// <summary>
        /// The class constraint has to be repeated on the override, or the compiler would read T?
        /// as a nullable value type and find no method to override.
        /// </summary>
        protected override async Task<T?> CreateNewInstance<T>(AssetReference reference, Transform? parent) where T : class
        {
            // Dequeued before the first await, so overlapping creations take their delays in the
            // order in which they were called.
            int extra = delays.Count > 0 ? delays.Dequeue() : 0;
            for (int i = 0; i < extra; i++) await Engine.Tasks.EngineTask.NextFrame();
            return await base.CreateNewInstance<T>(reference, parent);
        }
    }
}
