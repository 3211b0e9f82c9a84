using System.Numerics;

namespace Kestrova.Content;

/// <summary>
/// Where things stand on the battlefield, in world units, seen by the game camera at the origin (10 units tall):
/// the city and its slots at the bottom, the fence with its gate across the field, the raiders coming in from
/// above the top edge.
/// </summary>
internal static class BattleLayout
{
    public const float FieldHalfWidth = 2.9f;
    public const float FenceY = -2.0f;
    public const float GateHalfWidth = 0.6f;
    public const float SlotY = -3.55f;
    public static readonly float[] SlotX = [-2.1f, -0.7f, 0.7f, 2.1f];

    /// <summary>Below the fence: the city, where raiders never follow a defender.</summary>
    public static readonly (Vector2 centre, Vector2 size) CastleZone = (new(0f, -3.7f), new(6.4f, 3.4f));
    /// <summary>Just in front of the fence: raiders here are the defenders' first concern.</summary>
    public static readonly (Vector2 centre, Vector2 size) DangerZone = (new(0f, -1.3f), new(6.4f, 1.4f));
    /// <summary>Beyond the raiders' entry: a defender that wanders there goes back as energy.</summary>
    public static readonly (Vector2 centre, Vector2 size) DestroyZone = (new(0f, 7.4f), new(8f, 1.6f));
    /// <summary>The visible field above the fence; its width is fitted to the screen at battle start.</summary>
    public static readonly (Vector2 centre, Vector2 size) TargetingArea = (new(0f, 1.5f), new(5.8f, 7f));
    /// <summary>Defenders without a target gather here, in front of the gate.</summary>
    public static readonly (Vector2 centre, Vector2 size) WaitArea = (new(0f, -1.2f), new(3.6f, 0.7f));
    /// <summary>The spawn areas' container, moved to the screen's top edge at battle start.</summary>
    public static readonly Vector2 SpawnContainer = new(0f, 5f);
    public static readonly (Vector2 centre, Vector2 size)[] SpawnAreas = [(new(-1.25f, 0.55f), new(1.6f, 0.5f)), (new(1.25f, 0.55f), new(1.6f, 0.5f))];
    /// <summary>Walkable ground of the whole field.</summary>
    public static readonly (Vector2 centre, Vector2 size) Walkable = (new(0f, 2.4f), new(6.2f, 15.6f));
}
