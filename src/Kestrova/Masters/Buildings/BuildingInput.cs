using System.Numerics;
using Engine;
using Engine.Physics2D;
using Engine.UI;
using Quorvale.Inject;
using Vantrel;

namespace Kestrova;

/// <summary>Turns a finger going down on the building, while the round is in battle and off the interface, into the hub's click.</summary>
public sealed class BuildingInput : BuildingPart
{
    /// <summary>The layers that count as interface.</summary>
    public LayerMask uiLayer = new(1 << LayerMask.UI);

    private const int BuildingMask = 1 << LayerMask.Building;

    [Inject] private BattleMaster _battleMaster = null!;
    [Inject] private CameraController _cameraController = null!;

    protected override void Awake()
    {
        base.Awake();
        QorInject.InjectMono(this);
    }

    protected override void OnEnable() => InputManager.EventPress += HandleFingerDown;

    protected override void OnDisable() => InputManager.EventPress -= HandleFingerDown;

    /// <summary>A press at a screen point (pixels, origin bottom-left).</summary>
    public void HandleFingerDown(Vector2 screenPosition)
    {
        if (_battleMaster.model.state != RoundState.Battle) return;
        if (EventSystem.IsPointerOverUI()) return;
        var camera = _cameraController.mainCamera ?? Camera.main;
        if (camera is null) return;
        var world = camera.ScreenToWorldPoint(new Vector3(screenPosition, 0f));
        var hit = Physics2D.OverlapPoint(new Vector2(world.X, world.Y), BuildingMask);
        var own = _buildingMaster.refs.collider;
        if (hit is not null && own is not null && hit.gameObject == own.gameObject) _buildingMaster.CallEventClick();
    }
}
