using Engine;

namespace Vantrel;

/// <summary>One candidate virtual camera of an entry.</summary>
[Serializable]
public sealed class RemoteCameraSettings
{
    public VirtualCamera? virtualCamera;

    public string testValue => "";
}
