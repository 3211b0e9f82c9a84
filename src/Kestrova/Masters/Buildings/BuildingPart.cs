namespace Kestrova;

/// <summary>A part of a hero building: finds the building hub on its own object once, when it is created.</summary>
public abstract class BuildingPart : Part<BuildingMaster>
{
    /// <summary>The hub, under the name the parts use for it.</summary>
    protected BuildingMaster _buildingMaster => hub;
}
