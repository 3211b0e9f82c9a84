using Engine;

namespace Kestrova;

/// <summary>Names the parts of a season's battle background that the battle binds: the fence, its looks and the city slots.</summary>
public sealed class GameSeasonBackground : Component
{
    public PlayerBaseFence? cityFence;
    /// <summary>The city slots in slot order.</summary>
    public CityBuildingSlot[] buildingSlots = [];
    public SpriteRenderer[] fenceShieldRenderers = [];
    public SpriteRenderer[] fenceRenderers = [];
}
