namespace Quorvale.Cameras;

/// <summary>How a camera shake is applied.</summary>
public enum ShakeType
{
    /// <summary>Through the camera's view matrix; the camera object does not move.</summary>
    CameraMatrix = 0,
    /// <summary>Written into the camera object's local position and rotation.</summary>
    LocalPosition = 1,
}
