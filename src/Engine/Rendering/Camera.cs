using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Tasks;

namespace Engine;

/// <summary>
/// An orthographic 2D camera: its position is the world point at the centre of the window and
/// <see cref="orthographicSize"/> is half the visible height in world units. Rotation is not applied.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Half of the visible height in world units.</summary>
    public float orthographicSize = 5f;
    /// <summary>Cameras draw in ascending depth.</summary>
    public int depth;
    /// <summary>Layers this camera draws (bit per layer).</summary>
    public int cullingMask = ~0;
    /// <summary>When set, the camera fills the window with <see cref="backgroundColor"/> before drawing.</summary>
    public bool clearWithBackground;
    public Color backgroundColor = new(0.08f, 0.09f, 0.12f, 1f);

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled one; null when there is none.</summary>
    public static Camera? main => EngineHost.Current?.FindSystem<RenderWorld>()?.MainCamera;

    private Rendering.IRenderer Window => gameObject.Host.Renderer;

    /// <summary>Window pixels per world unit.</summary>
    public float PixelsPerUnit => orthographicSize > 0f ? Window.ScreenHeight / (2f * orthographicSize) : 1f;

    private Matrix4x4? _view;
    private Matrix4x4 _viewInverse;

    /// <summary>
    /// World to camera space (x right, y up, in world units around the view's centre, z negated). By default it
    /// follows the transform's position; once set (a shake) it is used as given until
    /// <see cref="ResetWorldToCameraMatrix"/>. The default equals transform.worldToLocalMatrix × scale(1, 1, -1)
    /// for an unrotated, unscaled camera object.
    /// </summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get => _view ?? Matrix4x4.CreateTranslation(-transform.position) * Matrix4x4.CreateScale(1f, 1f, -1f);
        set
        {
            if (!Matrix4x4.Invert(value, out _viewInverse)) throw new ArgumentException($"camera {gameObject.name}: the view matrix cannot be inverted");
            _view = value;
        }
    }

    /// <summary>True while <see cref="worldToCameraMatrix"/> was set and not reset.</summary>
    public bool hasCustomView => _view.HasValue;

    /// <summary>The view follows the transform again.</summary>
    public void ResetWorldToCameraMatrix() => _view = null;

    public bool orthographic => true;
    public int pixelWidth => Window.ScreenWidth;
    public int pixelHeight => Window.ScreenHeight;
    public float aspect => Window.ScreenHeight > 0 ? (float)Window.ScreenWidth / Window.ScreenHeight : 1f;

    /// <summary>World point to window pixels (origin top-left, y down).</summary>
    public Vector2 WorldToWindow(Vector3 world)
    {
        var w = Window;
        float k = PixelsPerUnit;
        float x, y;
        if (_view is { } v)
        {
            var cs = Vector3.Transform(world, v);
            x = cs.X; y = cs.Y;
        }
        else
        {
            var c = transform.position;
            x = world.X - c.X; y = world.Y - c.Y;
        }
        return new Vector2(w.ScreenWidth * 0.5f + x * k, w.ScreenHeight * 0.5f - y * k);
    }

    // While the render world draws its sprites with this camera, the window's size, the scale and the view as they
    // stand for the whole pass: each sprite's draw makes the same sums as WorldToWindow and IsOnScreen with them,
    // without reading the window and the view again.
    private bool _passOpen;
    private float _passK, _passHalfW, _passHalfH;
    private int _passW, _passH;
    private Vector3 _passCentre;
    private Matrix4x4 _passView;
    private bool _passCustom;

    internal void OpenPass()
    {
        var w = Window;
        _passW = w.ScreenWidth;
        _passH = w.ScreenHeight;
        _passK = orthographicSize > 0f ? _passH / (2f * orthographicSize) : 1f;
        _passHalfW = _passW * 0.5f;
        _passHalfH = _passH * 0.5f;
        _passCustom = _view.HasValue;
        _passView = _view ?? default;
        _passCentre = _passCustom ? default : transform.position;
        _passOpen = true;
    }

    internal void ClosePass() => _passOpen = false;

    /// <summary><see cref="PixelsPerUnit"/>, from the pass's values while one is open.</summary>
    internal float PassPixelsPerUnit => _passOpen ? _passK : PixelsPerUnit;

    /// <summary><see cref="WorldToWindow"/>, from the pass's values while one is open.</summary>
    internal Vector2 PassWorldToWindow(Vector3 world)
    {
        if (!_passOpen) return WorldToWindow(world);
        float x, y;
        if (_passCustom)
        {
            var cs = Vector3.Transform(world, _passView);
            x = cs.X; y = cs.Y;
        }
        else
        {
            x = world.X - _passCentre.X; y = world.Y - _passCentre.Y;
        }
        return new Vector2(_passHalfW + x * _passK, _passHalfH - y * _passK);
    }

    /// <summary><see cref="IsOnScreen"/>, from the pass's values while one is open.</summary>
    // hot in the lobby and in a battle: compiled optimised ahead, by the start-up warm-up (OptimisedCodeWarmUp)
    [MethodImpl(MethodImplOptions.AggressiveOptimization), CompiledAtStart]
    internal bool PassIsOnScreen(Rect windowRect) => _passOpen
        ? windowRect.xMax >= 0 && windowRect.yMax >= 0 && windowRect.x <= _passW && windowRect.y <= _passH
        : IsOnScreen(windowRect);

    /// <summary>Window pixels (origin top-left, y down) to a world point on the z = 0 plane.</summary>
    public Vector3 WindowToWorld(Vector2 window)
    {
        var w = Window;
        float k = PixelsPerUnit;
        float x = (window.X - w.ScreenWidth * 0.5f) / k, y = -(window.Y - w.ScreenHeight * 0.5f) / k;
        if (_view.HasValue)
        {
            var p = Vector3.Transform(new Vector3(x, y, 0f), _viewInverse);
            return new Vector3(p.X, p.Y, 0f);
        }
        var c = transform.position;
        return new Vector3(c.X + x, c.Y + y, 0f);
    }

    /// <summary>World point to screen pixels (origin bottom-left, y up); z is the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var p = WorldToWindow(world);
        return new Vector3(p.X, Window.ScreenHeight - p.Y, world.Z - transform.position.Z);
    }

    /// <summary>Screen pixels (origin bottom-left, y up) to a world point; z is the distance in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var p = WindowToWorld(new Vector2(screen.X, Window.ScreenHeight - screen.Y));
        return new Vector3(p.X, p.Y, transform.position.Z + screen.Z);
    }

    /// <summary>World point to viewport coordinates: (0, 0) bottom-left, (1, 1) top-right of the window.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world) => ScreenToViewportPoint(WorldToScreenPoint(world));

    public Vector3 ViewportToWorldPoint(Vector3 viewport) => ScreenToWorldPoint(ViewportToScreenPoint(viewport));

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var w = Window;
        return new Vector3(w.ScreenWidth > 0 ? screen.X / w.ScreenWidth : 0f, w.ScreenHeight > 0 ? screen.Y / w.ScreenHeight : 0f, screen.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var w = Window;
        return new Vector3(viewport.X * w.ScreenWidth, viewport.Y * w.ScreenHeight, viewport.Z);
    }

    /// <summary>True when a window-pixel rectangle touches the window.</summary>
    public bool IsOnScreen(Rect windowRect)
    {
        var w = Window;
        return windowRect.xMax >= 0 && windowRect.yMax >= 0 && windowRect.x <= w.ScreenWidth && windowRect.y <= w.ScreenHeight;
    }

    protected override void OnEnable() => RenderWorld.Get().AddCamera(this);
    protected override void OnDisable() => RenderWorld.Get().RemoveCamera(this);
}
