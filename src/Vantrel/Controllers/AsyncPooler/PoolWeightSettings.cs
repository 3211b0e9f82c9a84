using Engine;

namespace Vantrel;

/// <summary>One line of a preload list: a named pool, its template and how many instances to make up front.</summary>
[Serializable]
public sealed class PoolWeightSettings
{
    public string name = "";
    public AssetReference? poolObjectRef;
    public int initialSize;
}
