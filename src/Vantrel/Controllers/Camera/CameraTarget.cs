using Engine;

namespace Vantrel;

/// <summary>Follow and look-at targets for one named virtual camera.</summary>
[Serializable]
public sealed class CameraTarget
{
    public VirtualCameraName camera;
    public Transform? follow;
    public Transform? lookAt;
}
