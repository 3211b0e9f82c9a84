using Engine;

namespace Kestrova;

/// <summary>A part of a hero building: finds the building hub on its own object once, when it is created.</summary>
public abstract class BuildingPart : Component
{
    protected BuildingMaster _buildingMaster = null!;

    protected override void Awake() =>
        _buildingMaster = GetComponent<BuildingMaster>() ?? throw new NullReferenceException(GetType().Name + ": no BuildingMaster on " + gameObject.name);
}
