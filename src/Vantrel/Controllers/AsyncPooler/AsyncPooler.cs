using System.Numerics;
using Engine;
using Engine.Tasks;

namespace Vantrel;

/// <summary>
/// Keeps reusable objects made from templates by address. Pools are grouped under a group name so a scene
/// can preload its objects and release them again; within a group each pool is keyed by its template
/// identifier. A spawn takes an idle instance, or instantiates a new one when the pool is empty.
/// </summary>
[CreationOrder(-100)]
public class AsyncPooler : PoolerBase
{
    public const bool SHOW_FULL_LOG = false;
    public const string DEFAULT_POOL_GROUP_NAME = "default";

    private int _poolsCount;
    private Action? _onPoolInitialized;
    private readonly List<IPoolObject> _activeObjects = new();
    // the instances made so far: all of them may be out at once
    private int _instances;
    // tables of preloads still running: their instances may come back before the table is published
    private readonly List<OrderedDictionary<string, PoolItem>> _pendingTables = new();

    // the placement of the idle instance being handed out; the cached callbacks read it on their first line,
    // so a spawn made while the object activates cannot disturb them
    private Vector3 _placePosition;
    private Vector3 _placeRotation;
    private bool _placeRotate;
    private Transform? _placeTarget;
    private Action<GameObject>? _placeAt;
    private Action<GameObject>? _placeUnder;

    public event Action? EventPoolInitialized;

    /// <summary>False while any preload runs; true after the last one ended.</summary>
    public bool initialized { get; private set; }

    /// <summary>Objects handed out by the asset-reference spawns and not handed back yet.</summary>
    public IReadOnlyList<IPoolObject> ActiveObjects => _activeObjects;

    /// <summary>Preloads started and not yet ended.</summary>
    public int PendingPreloads => _poolsCount;

    protected override void Awake() => Init();

    public override void Init()
    {
        initialized = false;
        var container = new GameObject("Async Pool");
        // The scene active now may be one that unloads soon (the boot scene while the main scene loads):
        // the container must live as long as the pooler.
        DontDestroyOnLoad(container);
        poolContainer = container.transform;
    }

    // ---------- groups ----------

    public override void AddToPool(string groupName, PoolWeightSettings[] poolData) => PreloadAsync(groupName, poolData).Forget();

    /// <summary>The preload of <see cref="AddToPool"/>, awaitable; it never fails (failures are logged).</summary>
    public async Task PreloadAsync(string groupName, PoolWeightSettings[] poolData)
    {
        ArgumentNullException.ThrowIfNull(groupName);
        ArgumentNullException.ThrowIfNull(poolData);
        _poolsCount++;
        initialized = false;
        var table = GetPoolDictionary(poolData);
        _pendingTables.Add(table);
        try
        {
            var creations = new List<Task>();
            foreach (var pool in table.Values)
                for (int i = 0; i < pool.initSize; i++)
                    creations.Add(SpawnInitAsync(pool.assetReference, poolContainer));
            try { await Task.WhenAll(creations); }
            catch (Exception e)
            {
                // what was made is still published, so the instances that exist end up in their queues
                Debug.LogError($"AsyncPooler: preloading the group {groupName} failed: {e.Message}");
            }
            Publish(groupName, table);
        }
        finally
        {
            _pendingTables.Remove(table);
            // lowered however the preload ended, so `initialized` can come true again
            _poolsCount--;
            if (_poolsCount == 0)
            {
                initialized = true;
                CallEventPoolInitialized();
                _onPoolInitialized?.Invoke();
                Debug.Log("AsyncEffectsPooler: CreateInitialPool Completed!");
            }
        }
    }

    private void Publish(string groupName, OrderedDictionary<string, PoolItem> table)
    {
        if (!poolsDictionary.TryGetValue(groupName, out var group))
        {
            poolsDictionary.Add(groupName, table);
            return;
        }
        foreach (var (guid, pool) in table)
        {
            if (group.TryGetValue(guid, out var existing))
            {
                // the group already has this template: its instances join the existing pool
                Debug.LogWarning($"AsyncPooler: the group {groupName} already has a pool for {guid}; its preloaded instances join it");
                foreach (var go in pool.objectsQueue)
                    if (go.IsAlive() && !existing.objectsQueue.Contains(go)) existing.objectsQueue.Enqueue(go);
                continue;
            }
            group.Add(guid, pool);
        }
    }

    public override void RemoveFromPool(string groupName)
    {
        if (poolContainer.IsAlive())
        {
            // the count is read again at each step: handing back may destroy objects (deferred) but never adds any
            for (int i = 0; i < poolContainer!.childCount; i++)
            {
                var child = poolContainer.GetChild(i);
                var poolObject = child.GetComponent<IPoolObject>();
                if (poolObject is not null) poolObject.ReturnToPool();
                else Debug.Log("Cant find IPoolObject on " + child.gameObject.name);
            }
        }
        if (poolsDictionary.TryGetValue(groupName, out var group))
        {
            foreach (var pool in group.Values)
                while (pool.objectsQueue.Count > 0)
                {
                    var go = pool.objectsQueue.Dequeue();
                    if (go.IsAlive()) ReleaseInstance(go);
                }
            poolsDictionary.Remove(groupName);
        }
    }

    public void SetOnInitialized(Action? callback)
    {
        _onPoolInitialized = callback;
        if (initialized && callback is not null) callback();
    }

    public void CallEventPoolInitialized() => EventPoolInitialized?.Invoke();

    /// <summary>The template of the pool with that name, or null.</summary>
    public AssetReference? GetReference(string referenceName) => GetPoolByName(referenceName)?.assetReference;

    // ---------- spawns by pool name ----------

    public ValueTask<IPoolObject?> SpawnAsync(string referenceName, Vector3 position) =>
        SpawnAsync(GetPoolByName(referenceName)?.assetReference, position, Vector3.Zero);

    public ValueTask<IPoolObject?> SpawnAsync(string referenceName, Transform target, Vector3 offset) =>
        SpawnAsync(GetPoolByName(referenceName)?.assetReference, target, offset);

    public void Spawn(string referenceName, Vector3 position) => Spawn(GetPoolByName(referenceName)?.assetReference, position, Vector3.Zero);

    public void Spawn(string referenceName, Transform target, Vector3 offset) => Spawn(GetPoolByName(referenceName)?.assetReference, target, offset);

    // ---------- spawns by asset reference ----------

    public ValueTask<IPoolObject?> SpawnAsync(AssetReference? objectReference, Vector3 position) =>
        SpawnAsync(objectReference, position, Vector3.Zero);

    public ValueTask<IPoolObject?> SpawnAsync(AssetReference? objectReference, Transform target) =>
        SpawnAsync(objectReference, target, Vector3.Zero);

    public ValueTask<IPoolObject?> SpawnAsync(AssetReference? objectReference, Vector3 position, Quaternion rotation) =>
        SpawnAsync(objectReference, position, Transform.QuaternionToEuler(rotation));

    /// <summary>Spawns at a world position with Euler angles (zero angles keep a reused object's rotation).</summary>
    public async ValueTask<IPoolObject?> SpawnAsync(AssetReference? objectReference, Vector3 position, Vector3 rotation)
    {
        var guid = PrepareReference(objectReference);
        if (guid is null) return null;
        var spawned = await SpawnAsync(guid, poolContainer, position, rotation);
        if (spawned is not null) _activeObjects.Add(spawned);
        return spawned;
    }

    /// <summary>Spawns under <paramref name="target"/> at the local <paramref name="offset"/>.</summary>
    public async ValueTask<IPoolObject?> SpawnAsync(AssetReference? objectReference, Transform target, Vector3 offset)
    {
        var guid = PrepareReference(objectReference);
        if (guid is null) return null;
        var spawned = await SpawnAsync(guid, poolContainer, target, offset);
        if (spawned is not null) _activeObjects.Add(spawned);
        return spawned;
    }

    public async Task<IPoolObject?[]> SpawnAsyncAll(AssetReference? objectReference, Vector3 position, int count)
    {
        var spawns = new Task<IPoolObject?>[Math.Max(0, count)];
        for (int i = 0; i < spawns.Length; i++) spawns[i] = SpawnAsync(objectReference, position, Vector3.Zero).AsTask();
        return await Task.WhenAll(spawns);
    }

    public void Spawn(AssetReference? objectReference, Vector3 position) => Spawn(objectReference, position, Vector3.Zero);

    public void Spawn(AssetReference? objectReference, Vector3 position, Vector3 direction)
    {
        // an idle instance is handed out at once, without a task; only making a new one waits
        if (TrySpawnIdle(objectReference, null, position, direction)) return;
        SpawnAsync(objectReference, position, direction).Forget();
    }

    public void Spawn(AssetReference? objectReference, Transform target, Vector3 offset)
    {
        if (offset.LengthSquared() < 1e-10f) offset = Vector3.Zero;
        if (TrySpawnIdle(objectReference, target, offset, Vector3.Zero)) return;
        SpawnAsync(objectReference, target, offset).Forget();
    }

    /// <summary>
    /// The fire-and-forget spawn when it needs no wait (no reference, or an idle instance ready): true when it
    /// was done here, false when the asynchronous spawn must make a new instance. Failures are logged as the
    /// forgotten task would log them.
    /// </summary>
    private bool TrySpawnIdle(AssetReference? objectReference, Transform? target, Vector3 positionOrOffset, Vector3 rotation)
    {
        try
        {
            var guid = PrepareReference(objectReference);
            if (guid is null) return true;
            var pool = GetPoolByGuid(guid);
            if (pool is null) return false;
            if (target is null) PruneDestroyed(pool);
            if (pool.objectsQueue.Count == 0) return false;
            var spawned = target is null
                ? TakeIdle(pool, guid, poolContainer, positionOrOffset, rotation)
                : TakeIdleUnder(pool, guid, target, positionOrOffset);
            if (spawned is not null) _activeObjects.Add(spawned);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            Debug.LogException(e);
        }
        catch (OperationCanceledException)
        {
            // a cancellation is a normal end, as for a forgotten task
        }
        return true;
    }

    /// <summary>The reference's identifier, making an on-demand pool in the default group when no pool has it.</summary>
    private string? PrepareReference(AssetReference? objectReference)
    {
        if (objectReference is null || string.IsNullOrEmpty(objectReference.AssetGUID)) return null;
        var guid = objectReference.AssetGUID;
        if (GetPoolByGuid(guid) is null)
        {
            if (!poolsDictionary.TryGetValue(DEFAULT_POOL_GROUP_NAME, out var group))
            {
                group = new OrderedDictionary<string, PoolItem>(StringComparer.Ordinal);
                poolsDictionary.Add(DEFAULT_POOL_GROUP_NAME, group);
            }
            group.Add(guid, new PoolItem { assetReference = objectReference, initSize = 0 });
        }
        return guid;
    }

    // ---------- spawns by template identifier ----------

    /// <summary>Takes an idle instance (or makes one) and places it at a world position.</summary>
    public async ValueTask<IPoolObject?> SpawnAsync(string objectGuid, Transform? parent, Vector3 position, Vector3 rotation)
    {
        var pool = GetPoolByGuid(objectGuid);
        if (pool is null) return null;
        PruneDestroyed(pool);
        if (pool.objectsQueue.Count > 0) return TakeIdle(pool, objectGuid, parent, position, rotation);
        var poolObject = await CreateNewInstance<IPoolObject>(pool.assetReference, parent);
        if (poolObject is not null) RoomForOneMore();
        if (poolObject is null)
        {
            Debug.LogWarning("Can't find IPoolObject on spawned object");
            return null;
        }
        InitializeNewAt(poolObject, objectGuid, position, rotation);
        return poolObject;
    }

    // apart from the spawn, so a spawn that hands out an idle instance makes no closure
    private static void InitializeNewAt(IPoolObject poolObject, string objectGuid, Vector3 position, Vector3 rotation)
    {
        bool rotate = rotation.LengthSquared() >= 1e-10f;
        poolObject.Initialize(objectGuid, go =>
        {
            go.transform.position = position;
            if (rotate) go.transform.eulerAngles = rotation;
            Reactivate(go);
        });
    }

    /// <summary>Hands out the next idle instance of a pool whose queue is not empty, placed at a world position.</summary>
    private IPoolObject? TakeIdle(PoolItem pool, string objectGuid, Transform? parent, Vector3 position, Vector3 rotation)
    {
        bool rotate = rotation.LengthSquared() >= 1e-10f;
        var go = pool.objectsQueue.Dequeue();
        var poolObject = go.GetComponent<IPoolObject>();
        if (poolObject is null)
        {
            Debug.LogWarning("Can't find IPoolObject on spawned object " + go.name);
            return null;
        }
        go.transform.SetParent(parent, worldPositionStays: true);
        go.transform.position = position;
        if (rotate) go.transform.eulerAngles = rotation;
        _placePosition = position;
        _placeRotation = rotation;
        _placeRotate = rotate;
        poolObject.Initialize(objectGuid, _placeAt ??= PlaceAt);
        return poolObject;
    }

    private void PlaceAt(GameObject go)
    {
        var position = _placePosition;
        var rotation = _placeRotation;
        bool rotate = _placeRotate;
        go.transform.position = position;
        if (rotate) go.transform.eulerAngles = rotation;
        Reactivate(go);
    }

    /// <summary>Hands out the next idle instance of a pool whose queue is not empty, under <paramref name="target"/> at the local <paramref name="offset"/>.</summary>
    private IPoolObject? TakeIdleUnder(PoolItem pool, string objectGuid, Transform target, Vector3 offset)
    {
        var go = pool.objectsQueue.Dequeue();
        if (!go.IsAlive())
        {
            Debug.LogWarning("Object from pull is null objectGuid = " + objectGuid);
            return null;
        }
        var poolObject = go.GetComponent<IPoolObject>();
        if (poolObject is null)
        {
            Debug.LogWarning("Can't find IPoolObject on spawned object " + go.name);
            return null;
        }
        if (!target.IsAlive())
        {
            poolObject.Initialize(objectGuid, null);
            poolObject.ReturnToPool();
            return null;
        }
        _placeTarget = target;
        _placePosition = offset;
        poolObject.Initialize(objectGuid, _placeUnder ??= PlaceUnder);
        return poolObject;
    }

    private void PlaceUnder(GameObject go)
    {
        var target = _placeTarget;
        var offset = _placePosition;
        // no reference kept to a target that may be destroyed later
        _placeTarget = null;
        go.transform.SetParent(target, worldPositionStays: true);
        go.transform.localPosition = offset;
        go.transform.localRotation = Quaternion.Identity;
        Reactivate(go);
    }

    /// <summary>Takes an idle instance (or makes one) and puts it under <paramref name="target"/> at the local <paramref name="offset"/>.</summary>
    public async ValueTask<IPoolObject?> SpawnAsync(string objectGuid, Transform? parent, Transform target, Vector3 offset)
    {
        var pool = GetPoolByGuid(objectGuid);
        if (pool is null) return null;
        if (pool.objectsQueue.Count > 0) return TakeIdleUnder(pool, objectGuid, target, offset);
        var poolObject = await CreateNewInstance<IPoolObject>(pool.assetReference, parent);
        if (poolObject is not null) RoomForOneMore();
        if (poolObject is null)
        {
            Debug.LogWarning("Can't find IPoolObject on spawned object");
            return null;
        }
        if (!target.IsAlive())
        {
            // the target died while a new instance was being made: the object goes straight back
            poolObject.Initialize(objectGuid, null);
            poolObject.ReturnToPool();
            return null;
        }
        InitializeNewUnder(poolObject, objectGuid, target, offset);
        return poolObject;
    }

    private static void InitializeNewUnder(IPoolObject poolObject, string objectGuid, Transform target, Vector3 offset) =>
        poolObject.Initialize(objectGuid, go =>
        {
            go.transform.SetParent(target, worldPositionStays: true);
            go.transform.localPosition = offset;
            go.transform.localRotation = Quaternion.Identity;
            Reactivate(go);
        });

    /// <summary>Makes one preload instance, parks it in front of the camera and lets it hand itself back at the end of the frame.</summary>
    protected async Task<IPoolObject?> SpawnInitAsync(AssetReference assetReference, Transform? parent)
    {
        var poolObject = await CreateNewInstance<IPoolObject>(assetReference, parent);
        if (poolObject is not null) RoomForOneMore();
        if (poolObject is null)
        {
            Debug.LogWarning("Can't find IPoolObject on spawned object");
            return null;
        }
        poolObject.Initialize(assetReference.AssetGUID, go =>
        {
            var cam = Camera.main;
            go.transform.position = cam is not null
                ? cam.transform.position + INIT_SPAWN_DISTANCE * cam.transform.forward
                : new Vector3(0f, 0f, -INIT_SPAWN_DISTANCE);
            poolObject.PrewarmAndReset();
        });
        return poolObject;
    }

    // ---------- hand-back ----------

    // the list of those out has room for every instance, made in the frame an instance is made rather than when a
    // late peak of them is out
    private void RoomForOneMore() => _activeObjects.EnsureCapacity(++_instances);

    public void ReturnToThePool(IPoolObject poolObject)
    {
        var id = poolObject.elementID;
        if (string.IsNullOrEmpty(id)) return;
        _activeObjects.Remove(poolObject);
        var pool = GetPoolByGuid(id) ?? GetPendingPool(id);
        var go = poolObject.gameObject;
        if (pool is null)
        {
            ReleaseInstance(go);
            return;
        }
        if (pool.objectsQueue.Contains(go)) return;
        pool.objectsQueue.Enqueue(go);
        go.transform.SetParent(poolContainer, worldPositionStays: true);
    }

    public void ReturnAllToPool()
    {
        var copy = _activeObjects.ToArray();
        foreach (var poolObject in copy)
        {
            // an object destroyed with the target it was spawned under is skipped
            if (poolObject is EngineObject o && !o.IsAlive()) continue;
            if (!poolObject.gameObject.IsAlive()) continue;
            poolObject.ReturnToPool();
            poolObject.transform.SetParent(poolContainer, worldPositionStays: true);
        }
        _activeObjects.Clear();
    }

    private PoolItem? GetPendingPool(string guid)
    {
        foreach (var table in _pendingTables)
            if (table.TryGetValue(guid, out var pool)) return pool;
        return null;
    }

    /// <summary>Drops destroyed instances from the pool's queue (a new queue only when there are any).</summary>
    private static void PruneDestroyed(PoolItem pool)
    {
        if (HasDestroyed(pool.objectsQueue)) pool.objectsQueue = new Queue<GameObject>(pool.objectsQueue.Where(g => g.IsAlive()));
    }

    private static bool HasDestroyed(Queue<GameObject> queue)
    {
        foreach (var go in queue)
            if (!go.IsAlive()) return true;
        return false;
    }

    private static void Reactivate(GameObject go)
    {
        // off and on again, so the object always passes through its enable step
        if (go.activeSelf) go.SetActive(false);
        go.SetActive(true);
    }

    private static void ReleaseInstance(GameObject go)
    {
        if (!AssetAddresses.ReleaseInstance(go)) Destroy(go);
    }
}
