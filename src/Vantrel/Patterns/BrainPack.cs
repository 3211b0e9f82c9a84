using Engine;

namespace Vantrel;

/// <summary>A list of state templates kept as one asset.</summary>
public class BrainPack<T> : DataAsset where T : Component, IStateMachite
{
    public List<BaseState<T>> states = new();
}
