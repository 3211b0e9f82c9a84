/*
 * Drives a CameraController over a small rig and checks which virtual cameras it turns on and off
 * by name. The constructor builds the rig: one Game entry on an active child and a second Game
 * entry under an inactive object, so the tests can tell collected entries from skipped ones. Each
 * test then calls SwitchCamera, or lets an UpdateCameraTarget act on the controller, and reads the
 * state of the cameras themselves. Entry builds the camera objects for the shared rig and for the
 * second rig that one test makes.
 */
using Engine;

namespace Vantrel.Tests.AppCore;

public class CameraControllerTests : AppCoreFixture
{
    private readonly CameraController _controller;
    private readonly VirtualCamera _game;
    private readonly VirtualCamera _inactiveChildCamera;

    public CameraControllerTests()
    {
        var rig = new GameObject("Cameras");
        Host.BeginBatch();
        // The controller is added before its entries exist, so the batch has to stay open until
        // both are built; the tests expect the Game camera to be already off once it closes.
        _controller = rig.AddComponent<CameraController>();
        _game = Entry(rig, "Game", VirtualCameraName.Game);
        var hidden = new GameObject("Hidden");
        hidden.transform.SetParent(rig.transform, false);
        hidden.SetActive(false);
        _inactiveChildCamera = Entry(hidden, "Hidden Game", VirtualCameraName.Game);
        Host.EndBatch();
    }

    private static VirtualCamera Entry(GameObject parent, string name, VirtualCameraName cameraName)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        var entry = go.AddComponent<RemoteVirtualCamera>();
        entry.cameraName = cameraName;
        var cam = go.AddComponent<VirtualCamera>();
        entry.cameras = [new RemoteCameraSettings { virtualCamera = cam }];
        return cam;
    }

    [Fact]
    public void No_virtual_camera_is_active_until_the_first_switch()
    {
        Assert.False(_game.enabled);
        Assert.Equal(VirtualCameraName.None, _controller.activeCameraName);
        Assert.Null(_controller.activeCamera);
    }

    [Fact]
    public void Switching_to_a_name_activates_its_camera_and_to_an_unknown_one_turns_all_off_keeping_the_name()
    {
        _controller.SwitchCamera(VirtualCameraName.Game);
        Assert.True(_game.enabled);
        Assert.Equal(VirtualCameraName.Game, _controller.activeCameraName);
        Assert.Same(_game, _controller.activeCamera);

        // This rig has no entry named None, so the call finds nothing to turn on: Game goes off,
        // yet activeCameraName still reads Game, and the miss leaves no log line.
        _controller.SwitchCamera(VirtualCameraName.None);
        Assert.False(_game.enabled);
        Assert.Equal(VirtualCameraName.Game, _controller.activeCameraName);
        Assert.Empty(Logs);
    }

    [Fact]
    public void An_entry_on_an_inactive_child_is_never_collected()
    {
        // enabled as it was made: neither switched off at creation nor by a switch
        Assert.True(_inactiveChildCamera.enabled);
        _controller.SwitchCamera(VirtualCameraName.Game);
        Assert.Same(_game, _controller.activeCamera);
        Assert.True(_inactiveChildCamera.enabled);
    }

    [Fact]
    public void An_entry_without_cameras_is_reported_and_the_others_are_still_switched_off()
    {
        var fresh = new GameObject("Rig 2");
        Host.BeginBatch();
        var controller = fresh.AddComponent<CameraController>();
        var cam = Entry(fresh, "G", VirtualCameraName.Game);
        // Unlike the rig above, this one does have an entry named None, but its cameras are left
        // unset. Switching to Game first turns cam on, so the last assertion shows that the failed
        // switch really turned it off.
        var none = new GameObject("N");
        none.transform.SetParent(fresh.transform, false);
        none.AddComponent<RemoteVirtualCamera>().cameraName = VirtualCameraName.None;
        Host.EndBatch();
        controller.SwitchCamera(VirtualCameraName.Game);

        controller.SwitchCamera(VirtualCameraName.None);
        Assert.Contains("Can't find remote settings form camera None remoteTestId = None", Errors);
        Assert.False(cam.enabled);
    }

    [Fact]
    public void Follow_and_look_at_targets_go_to_the_named_camera_and_a_missing_look_at_clears_it()
    {
        var hero = new GameObject("Hero").transform;
        // Given a value beforehand, so that the null at the end proves the updater overwrote it
        // and did not merely leave a default.
        _game.lookAt = hero;
        var updater = new GameObject("Targets");
        Host.BeginBatch();
        // The updater is not handed the controller directly; this registration is the only link
        // the test sets up between them, and it is in place before the updater is added.
        Container.RegisterSingleton(_controller);
        var u = updater.AddComponent<UpdateCameraTarget>();
        u.cameraTargets = [new CameraTarget { camera = VirtualCameraName.Game, follow = hero, lookAt = null }];
        Host.EndBatch();

        Assert.Same(hero, _game.follow);
        Assert.Null(_game.lookAt);
    }
}
