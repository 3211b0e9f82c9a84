/*
 * Checks how a camera at (2, 1, -10) maps world points to screen, viewport and window points and
 * back, first through its transform and then through an overriding view matrix. The constructor
 * makes the camera inside a host that lives for one test case. The expected numbers come from a
 * picture 960 pixels high that shows 10 world units, so 96 pixels to a unit.
 */
using System.Numerics;

namespace Engine.Tests.Cameras;

public class CameraTests : IDisposable
{
    private readonly EngineHost _host = new(); // NullRenderer: 540x960
    private readonly Camera _camera;

    public CameraTests()
    {
        var go = new GameObject("Main Camera");
        go.transform.position = new Vector3(2f, 1f, -10f);
        _camera = go.AddComponent<Camera>();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The point (3, 2) lies one unit right of and above the camera, so 270 + 96 = 366 and 480 + 96
    /// = 576.
    /// </summary>
    [Theory]
    [InlineData(2f, 1f, 270f, 480f)]
    [InlineData(3f, 2f, 366f, 576f)]
    [InlineData(-0.8125f, -4f, 0f, 0f)]
    public void World_screen_and_viewport_points_agree(float x, float y, float sx, float sy)
    {
        var screen = _camera.WorldToScreenPoint(new Vector3(x, y, 0f));
        Assert.Equal(sx, screen.X, 3);
        Assert.Equal(sy, screen.Y, 3);
        Assert.Equal(10f, screen.Z, 3);
        var viewport = _camera.WorldToViewportPoint(new Vector3(x, y, 0f));
        Assert.Equal(sx / 540f, viewport.X, 4);
        Assert.Equal(sy / 960f, viewport.Y, 4);
        var back = _camera.ViewportToWorldPoint(viewport);
        Assert.Equal(x, back.X, 3);
        Assert.Equal(y, back.Y, 3);
        Assert.Equal(0f, back.Z, 3);
    }

    [Fact]
    public void An_overridden_view_shifts_the_picture_until_it_is_reset()
    {
        var world = new Vector3(2f, 1f, 0f);
        Assert.Equal(new Vector2(270f, 480f), _camera.WorldToWindow(world));

        // a shake: offset P = (0.5, 0) applied after the normal view
        var shaken = _camera.worldToCameraMatrix * Matrix4x4.CreateTranslation(0.5f, 0f, 0f);
        _camera.worldToCameraMatrix = shaken;
        Assert.True(_camera.hasCustomView);
        // Half a unit is 48 pixels: 270 + 48 = 318.
        Assert.Equal(new Vector2(318f, 480f), _camera.WorldToWindow(world));
        var back = _camera.WindowToWorld(new Vector2(318f, 480f));
        Assert.Equal(2f, back.X, 4);
        Assert.Equal(1f, back.Y, 4);

        _camera.transform.position = new Vector3(0f, 0f, -10f); // an override ignores the transform
        Assert.Equal(new Vector2(318f, 480f), _camera.WorldToWindow(world));

        _camera.ResetWorldToCameraMatrix();
        Assert.False(_camera.hasCustomView);
        // The reset picks up the move made under the override: x is 270 + 2 * 96 = 462, and y is
        // 480 - 96 = 384, as window y grows downwards.
        Assert.Equal(new Vector2(462f, 384f), _camera.WorldToWindow(world));
    }
}
