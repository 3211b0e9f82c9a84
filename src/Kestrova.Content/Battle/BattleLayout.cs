using System.Numerics;

namespace Kestrova.Content;

/// <summary>
/// Where things stand on the battlefield, in world units, seen by the game camera at the origin (10 units tall):
/// the city and its slots at the bottom, the fence with its gate across the field, the raiders coming in just
/// below the head-up display. The camera and the canvas both scale with the window's height, so the display's
/// top band (about 1.9 units with the tip line) and its bottom bars cover the same world band at every window
/// shape: everything that moves stays between them.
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
    public static readonly (Vector2 centre, Vector2 size) DestroyZone = (new(0f, 4.1f), new(8f, 1.6f));
    /// <summary>The visible field from the fence up to the raiders' entry; its width is fitted to the screen at battle start.</summary>
    public static readonly (Vector2 centre, Vector2 size) TargetingArea = (new(0f, 0.5f), new(5.8f, 5f));
    /// <summary>Defenders without a target gather here, in front of the gate.</summary>
    public static readonly (Vector2 centre, Vector2 size) WaitArea = (new(0f, -1.2f), new(3.6f, 0.7f));
    /// <summary>The spawn areas' container, moved to the screen's top edge at battle start.</summary>
    public static readonly Vector2 SpawnContainer = new(0f, 5f);
    /// <summary>Below the container, so that raiders appear under the head-up display's top band, not behind it.</summary>
    public static readonly (Vector2 centre, Vector2 size)[] SpawnAreas = [(new(-1.25f, -2.45f), new(1.6f, 0.4f)), (new(1.25f, -2.45f), new(1.6f, 0.4f))];
    /// <summary>Walkable ground: the city and the field up to the raiders' entry, never under the top band.</summary>
    public static readonly (Vector2 centre, Vector2 size) Walkable = (new(0f, -1.05f), new(6.2f, 8.7f));
    /// <summary>Where a building's units step out: just beyond the fence, clear of the experience bar under it.</summary>
    public const float UnitSpawnY = -1.5f;
}
