namespace Engine;

/// <summary>
/// An authored data asset ("editor data"): loaded from JSON under content/ by type and name.
/// One instance per (type, name) is shared by everyone who loads it.
/// </summary>
public abstract class DataAsset : EngineObject
{
    /// <summary>Called once after the asset's fields were filled from its file.</summary>
    public virtual void OnLoaded() { }
}
