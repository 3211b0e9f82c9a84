using Engine;

namespace Vantrel;

/// <summary>A preload list of pools.</summary>
public sealed class PoolData : DataAsset
{
    public PoolWeightSettings[] spawnedObjects = [];
}
