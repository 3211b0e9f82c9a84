namespace Vantrel;

/// <summary>The names of the game's virtual-camera entries.</summary>
public enum VirtualCameraName
{
    None = 0,
    Game = 1,
}
