using Engine;

namespace Vantrel;

/// <summary>A named entry of virtual cameras; the first of <see cref="cameras"/> is the one used.</summary>
public sealed class RemoteVirtualCamera : Component
{
    public VirtualCameraName cameraName;
    public RemoteCameraSettings[] cameras = [];

    public AbTestId remoteTestId => AbTestId.None;
}
