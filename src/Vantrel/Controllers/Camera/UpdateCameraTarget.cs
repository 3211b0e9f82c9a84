using Engine;
using Quorvale.Inject;

namespace Vantrel;

/// <summary>Applies follow and look-at targets to named virtual cameras when its scene is created.</summary>
public sealed class UpdateCameraTarget : Component
{
    public CameraTarget[] cameraTargets = [];

    [Inject] private CameraController _cameraController = null!;

    protected override void Awake()
    {
        QorInject.InjectMono(this);
        foreach (var t in cameraTargets)
        {
            _cameraController.UpdateCameraFollow(t.camera, t.follow);
            _cameraController.UpdateCameraLookAt(t.camera, t.lookAt);
        }
    }
}
