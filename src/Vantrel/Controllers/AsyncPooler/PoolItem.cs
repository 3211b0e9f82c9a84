using Engine;

namespace Vantrel;

/// <summary>One pool: its template and the idle instances (inactive, under the pool container).</summary>
[Serializable]
public sealed class PoolItem
{
    /// <summary>The preload list's name; null for a pool made on demand by a spawn.</summary>
    public string? name;
    public AssetReference assetReference = new();
    public Queue<GameObject> objectsQueue = new();
    /// <summary>Instances the preload made; 0 for a pool made on demand.</summary>
    public int initSize;

    public bool canBeGot => objectsQueue is { Count: > 0 };
    public bool canBeAdded => objectsQueue is not null;
}
