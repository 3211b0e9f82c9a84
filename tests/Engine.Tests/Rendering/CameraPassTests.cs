using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

/// <summary>
/// A sprite's draw reads its camera's window and view once per pass: drawn by the pass or on its own after the
/// camera moved, zoomed or took a view of its own, it lands where <see cref="Camera.WorldToWindow"/> says.
/// </summary>
public class CameraPassTests : IDisposable
{
    private sealed class Placements : NullRenderer
    {
        public readonly List<Rect> Dests = new();
        public override void DrawTexture(Texture2D texture, Rect source, Rect dest, Vector2 origin, float rotation, Color tint) => Dests.Add(dest);
    }

    private readonly Placements _window = new();
    private readonly EngineHost _host;
    private readonly Camera _camera;
    private readonly SpriteRenderer _sprite;

    public CameraPassTests()
    {
        _host = new EngineHost(new EngineHostOptions { Renderer = _window });
        _camera = new GameObject("Main Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        _camera.transform.position = new Vector3(0f, 0f, -10f);
        _sprite = new GameObject("sprite").AddComponent<SpriteRenderer>();
        _sprite.sprite = Sprite.Create("s", Texture2D.FromPixels("s", 8, 8, new byte[8 * 8 * 4]), 8f);
        _sprite.transform.position = new Vector3(1.25f, -0.5f, 0f);
    }

    public void Dispose() => _host.Dispose();

    private Vector2 Expected() => _camera.WorldToWindow(_sprite.transform.position);

    [Fact]
    public void A_sprite_lands_where_the_camera_puts_it_in_the_pass_and_on_its_own_after_the_camera_changed()
    {
        var changes = new Action[]
        {
            () => _camera.transform.position = new Vector3(0.75f, 2f, -10f),
            () => _camera.orthographicSize = 3f,
            () => _camera.worldToCameraMatrix = Matrix4x4.CreateTranslation(-0.3f, 0.2f, 10f) * Matrix4x4.CreateScale(1f, 1f, -1f),
            () => _camera.ResetWorldToCameraMatrix(),
            () => _window.ScreenHeight = 700,
        };
        foreach (var change in changes)
        {
            _window.Dests.Clear();
            _host.Step(1f / 60f);
            Assert.Equal(Expected(), _window.Dests.Single().position);
            // between frames the camera changes, and the sprite is drawn outside any pass
            change();
            _window.Dests.Clear();
            _sprite.Draw(_window, _camera);
            Assert.Equal(Expected(), _window.Dests.Single().position);
        }
    }
}
