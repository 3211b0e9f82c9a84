/*
 * Checks how a CameraBrain drives the real camera from the virtual cameras in the scene: which one
 * it picks, how it blends between two, and where follow and lookAt put the view. The constructor
 * puts the brain on the same object as the camera, and each test then makes its virtual cameras
 * and steps the host. A change to a virtual camera shows in the real one only after a step, so
 * every change is followed by one before the asserts.
 */
using System.Numerics;

namespace Engine.Tests.Cameras;

public class VirtualCameraTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly EngineHost _host = new();
    private readonly Camera _camera;
    private readonly CameraBrain _brain;

    public VirtualCameraTests()
    {
        var go = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        go.transform.position = new Vector3(0f, 0f, -10f);
        _camera = go.AddComponent<Camera>();
        _brain = go.AddComponent<CameraBrain>();
        _brain.blendTime = 1f;
    }

    public void Dispose() => _host.Dispose();

    private static VirtualCamera Virtual(string name, Vector3 at, int priority, float size = 5f)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        var v = go.AddComponent<VirtualCamera>();
        v.priority = priority;
        v.orthographicSize = size;
        return v;
    }

    private Vector2 CameraXY => new(_camera.transform.position.X, _camera.transform.position.Y);

    [Fact]
    public void The_highest_priority_wins_and_a_priority_switch_blends_over_the_blend_time()
    {
        var lobby = Virtual("Lobby", new Vector3(0f, 10f, 0f), 10, size: 6f);
        var game = Virtual("Game", new Vector3(4f, 0f, 0f), 5, size: 8f);
        _host.Step(Dt);
        Assert.Same(lobby, _brain.ActiveVirtualCamera);
        Assert.Equal(new Vector2(0f, 10f), CameraXY); // the first camera cuts
        Assert.Equal(6f, _camera.orthographicSize);
        // The depth stays the real camera's own, though the virtual camera sits at z = 0.
        Assert.Equal(-10f, _camera.transform.position.Z);

        game.priority = 20;
        // 30 frames of 1/60 s are half of the 1 s blend, so x is near 2 between 0 and 4, and the
        // size near 7 between 6 and 8. The ranges leave the easing curve open.
        _host.RunFrames(30, Dt);
        Assert.Same(game, _brain.ActiveVirtualCamera);
        Assert.True(_brain.IsBlending);
        Assert.InRange(CameraXY.X, 1f, 3f);
        Assert.InRange(_camera.orthographicSize, 6.5f, 7.5f);

        // This makes 61 frames in all, one past the full second, so rounding in the summed steps
        // can't leave the blend unfinished.
        _host.RunFrames(31, Dt);
        Assert.False(_brain.IsBlending);
        Assert.Equal(new Vector2(4f, 0f), CameraXY);
        Assert.Equal(8f, _camera.orthographicSize);
    }

    [Fact]
    public void Equal_priorities_go_to_the_one_activated_last_and_with_none_live_the_camera_stays()
    {
        // With no blend time a switch lands within a single step, so positions can be compared
        // exactly.
        _brain.blendTime = 0f;
        var a = Virtual("A", new Vector3(1f, 0f, 0f), 10);
        var b = Virtual("B", new Vector3(2f, 0f, 0f), 10);
        _host.Step(Dt);
        Assert.Same(b, _brain.ActiveVirtualCamera);

        // Switching the object off and on makes it the latest activated, which turns the tie from
        // b to a.
        a.gameObject.SetActive(false);
        a.gameObject.SetActive(true);
        _host.Step(Dt);
        Assert.Same(a, _brain.ActiveVirtualCamera);
        Assert.Equal(1f, CameraXY.X);

        // A disabled component and an inactive object both take a virtual camera out of the
        // choice.
        a.enabled = false;
        b.gameObject.SetActive(false);
        _host.Step(Dt);
        Assert.Null(_brain.ActiveVirtualCamera);
        Assert.Equal(1f, CameraXY.X);
        // Find still returns b while its object is inactive, and throws for a name that was never
        // made.
        Assert.Same(b, VirtualCameraRegistry.Get().Find("B"));
        Assert.Throws<KeyNotFoundException>(() => VirtualCameraRegistry.Get().Find("C"));
    }

    [Fact]
    public void Follow_adds_the_offset_and_look_at_centres_the_view()
    {
        var target = new GameObject("hero");
        target.transform.position = new Vector3(3f, 4f, 0f);
        var v = Virtual("Game", Vector3.Zero, 10);
        v.follow = target.transform;
        v.offset = new Vector3(0f, -1f, 0f);
        _host.Step(Dt);
        Assert.Equal(new Vector2(3f, 3f), CameraXY);

        target.transform.position = new Vector3(5f, 5f, 0f);
        _host.Step(Dt);
        Assert.Equal(new Vector2(5f, 4f), CameraXY);

        var boss = new GameObject("boss");
        boss.transform.position = new Vector3(-2f, 7f, 0f);
        v.lookAt = boss.transform;
        _host.Step(Dt);
        // With both set, lookAt decides the position: follow with its offset would have given (5,
        // 4).
        Assert.Equal(new Vector2(-2f, 7f), CameraXY);
    }
}
