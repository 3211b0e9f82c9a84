using Engine;

namespace Vantrel;

/// <summary>Base of the pooler: the pool container and the group table, with the lookups the pooler uses.</summary>
public abstract class PoolerBase : Component
{
    /// <summary>How far in front of the main camera preloaded instances are parked.</summary>
    public const float INIT_SPAWN_DISTANCE = 100f;

    /// <summary>Group name to (template identifier to pool), both in insertion order.</summary>
    protected readonly OrderedDictionary<string, OrderedDictionary<string, PoolItem>> poolsDictionary = new(StringComparer.Ordinal);

    /// <summary>The object under which every idle instance of every group lives.</summary>
    public Transform? poolContainer { get; set; }

    public abstract void Init();
    public abstract void AddToPool(string groupName, PoolWeightSettings[] poolData);
    public abstract void RemoveFromPool(string groupName);

    /// <summary>The group names, in table order.</summary>
    public IEnumerable<string> GroupNames => poolsDictionary.Keys;

    /// <summary>The pools of a group, in order; null when the group does not exist.</summary>
    public IReadOnlyList<PoolItem>? GetGroup(string groupName) =>
        poolsDictionary.TryGetValue(groupName, out var g) ? g.Values.ToList() : null;

    /// <summary>
    /// Instantiates <paramref name="reference"/> on a later frame under <paramref name="parent"/> (in its space)
    /// and gives the instance's <typeparamref name="T"/>, or null when it has none.
    /// </summary>
    protected virtual async Task<T?> CreateNewInstance<T>(AssetReference reference, Transform? parent) where T : class
    {
        var instance = await AssetAddresses.InstantiateAsync(reference.address, parent, instantiateInWorldSpace: false);
        return instance.GetComponent<T>();
    }

    /// <summary>A group's table from a preload list: one pool per template identifier, the first line winning.</summary>
    protected OrderedDictionary<string, PoolItem> GetPoolDictionary(PoolWeightSettings[] poolData)
    {
        var table = new OrderedDictionary<string, PoolItem>(StringComparer.Ordinal);
        foreach (var line in poolData)
        {
            var reference = line?.poolObjectRef;
            if (reference is null || !reference.RuntimeKeyIsValid()) continue;
            if (table.ContainsKey(reference.AssetGUID)) continue;
            table.Add(reference.AssetGUID, new PoolItem
            {
                name = line!.name,
                assetReference = reference,
                initSize = line.initialSize,
            });
        }
        return table;
    }

    public PoolItem? GetPoolByGuid(string guid)
    {
        foreach (var group in poolsDictionary.Values)
            if (group.TryGetValue(guid, out var pool)) return pool;
        return null;
    }

    public PoolItem? GetPoolByName(string itemName)
    {
        foreach (var group in poolsDictionary.Values)
            foreach (var pool in group.Values)
                if (string.Equals(pool.name, itemName, StringComparison.Ordinal)) return pool;
        return null;
    }
}
