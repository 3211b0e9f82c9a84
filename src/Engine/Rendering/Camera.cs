using System.Numerics;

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

    /// <summary>World point to window pixels (origin top-left, y down).</summary>
    public Vector2 WorldToWindow(Vector3 world)
    {
        var w = Window;
        float k = PixelsPerUnit;
        var c = transform.position;
        return new Vector2(w.ScreenWidth * 0.5f + (world.X - c.X) * k, w.ScreenHeight * 0.5f - (world.Y - c.Y) * k);
    }

    /// <summary>Window pixels (origin top-left, y down) to a world point on the z = 0 plane.</summary>
    public Vector3 WindowToWorld(Vector2 window)
    {
        var w = Window;
        float k = PixelsPerUnit;
        var c = transform.position;
        return new Vector3(c.X + (window.X - w.ScreenWidth * 0.5f) / k, c.Y - (window.Y - w.ScreenHeight * 0.5f) / k, 0f);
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
