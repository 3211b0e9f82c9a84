using Engine;

namespace Kestrova;

/// <summary>A numbered city slot: empty, or holding one building. Once taken it stays taken for the battle.</summary>
public sealed class CityBuildingSlot : Component
{
    /// <summary>The slot's number; no code reads it.</summary>
    public int slotIndex;
    /// <summary>The empty-slot marker, hidden once a building stands on the slot.</summary>
    public SpriteRenderer? slotModel;

    private bool _isTaken;

    public BuildingMaster? building { get; set; }

    public bool IsEmpty() => !_isTaken;

    /// <summary>Claims the slot before the building's template has arrived, so a second placement picks another slot.</summary>
    public void SetTaken() => _isTaken = true;

    public void SetBuilding(BuildingMaster aBuilding)
    {
        if (slotModel is not null) slotModel.gameObject.SetActive(false);
        building = aBuilding;
    }
}
