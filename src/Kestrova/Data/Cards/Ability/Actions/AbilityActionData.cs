using Engine;

namespace Kestrova;

/// <summary>The base of the action assets an Action ability points to.</summary>
public abstract class AbilityActionData : DataAsset
{
}
