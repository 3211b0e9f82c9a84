using System.Globalization;
using Engine;

namespace Vantrel;

/// <summary>
/// Decides which virtual camera drives the game view (switching by name), sets their follow and look-at
/// targets, and holds the main (world) and UI cameras for position conversions.
/// </summary>
public sealed class CameraController : Component
{
    public Camera? mainCamera;
    public Camera? uiCamera;

    private RemoteVirtualCamera[] _remoteVirtualCameras = [];

    public VirtualCameraName activeCameraName { get; set; } = VirtualCameraName.None;
    public VirtualCamera? activeCamera { get; set; }

    protected override void Awake()
    {
        // entries on inactive children are not collected and never switched
        _remoteVirtualCameras = GetComponentsInChildren<RemoteVirtualCamera>();
        foreach (var entry in _remoteVirtualCameras)
            foreach (var settings in entry.cameras)
                SetActive(settings?.virtualCamera, false);
    }

    public void SwitchCamera(VirtualCameraName virtualCameraName)
    {
        VirtualCamera? chosen = null;
        foreach (var entry in _remoteVirtualCameras)
        {
            if (entry.cameraName != virtualCameraName) continue;
            if (entry.cameras.Length > 0)
            {
                var cam = entry.cameras[0]?.virtualCamera;
                SetActive(cam, true);
                activeCameraName = virtualCameraName;
                activeCamera = cam;
                chosen = cam;
            }
            else
            {
                Debug.LogError(string.Format(CultureInfo.InvariantCulture, "Can't find remote settings form camera {0} remoteTestId = {1}", entry.cameraName, entry.remoteTestId));
            }
        }
        foreach (var entry in _remoteVirtualCameras)
            foreach (var settings in entry.cameras)
            {
                var cam = settings?.virtualCamera;
                if (cam is not null && !ReferenceEquals(cam, chosen)) SetActive(cam, false);
            }
    }

    /// <summary>The first camera of the first entry with that name; null when there is none.</summary>
    public VirtualCamera? GetVirtualCamera(VirtualCameraName virtualCameraName)
    {
        foreach (var entry in _remoteVirtualCameras)
            if (entry.cameraName == virtualCameraName)
                return entry.cameras.Length > 0 ? entry.cameras[0]?.virtualCamera : null;
        return null;
    }

    public void UpdateCameraFollow(VirtualCameraName virtualCameraName, Transform? target)
    {
        var cam = GetVirtualCamera(virtualCameraName);
        if (cam is not null) SetCameraFollow(cam, target);
    }

    public void UpdateCameraFollow(VirtualCameraName[] virtualCameraNames, Transform? target)
    {
        foreach (var n in virtualCameraNames) UpdateCameraFollow(n, target);
    }

    public void UpdateCameraLookAt(VirtualCameraName virtualCameraName, Transform? target)
    {
        var cam = GetVirtualCamera(virtualCameraName);
        if (cam is not null) SetCameraLookAt(cam, target);
    }

    public void UpdateCameraLookAt(VirtualCameraName[] virtualCameraNames, Transform? target)
    {
        foreach (var n in virtualCameraNames) UpdateCameraLookAt(n, target);
    }

    public void SetCameraFollow(VirtualCamera? vCamera, Transform? target)
    {
        if (vCamera is not null) vCamera.follow = target;
    }

    public void SetCameraLookAt(VirtualCamera? vCamera, Transform? target)
    {
        if (vCamera is not null) vCamera.lookAt = target;
    }

    // the virtual camera's own switch, so an entry sharing its object with other components is not turned off
    private static void SetActive(VirtualCamera? cam, bool active)
    {
        if (cam.IsAlive()) cam!.enabled = active;
    }
}
