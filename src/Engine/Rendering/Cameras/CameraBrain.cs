using System.Numerics;

namespace Engine;

/// <summary>
/// Sits beside the main <see cref="Camera"/> and, after every LateUpdate, moves it to the best live
/// <see cref="VirtualCamera"/>: its view centre (the camera keeps its own z) and its orthographic size.
/// A change of camera blends over <see cref="blendTime"/> (ease in-out); the first camera and a zero blend
/// cut. With no live virtual camera the main camera keeps its last pose.
/// </summary>
public sealed class CameraBrain : Component
{
    /// <summary>Seconds a change of virtual camera takes.</summary>
    public float blendTime = 2f;
    /// <summary>Blend on real time instead of game time.</summary>
    public bool ignoreTimeScale;

    private Camera? _camera;
    private VirtualCamera? _active;
    private bool _blending;
    private float _blendElapsed;
    private Vector2 _fromCenter;
    private float _fromSize;

    public VirtualCamera? ActiveVirtualCamera => _active;
    public bool IsBlending => _blending;

    /// <summary>0..1 through the running blend (1 when not blending).</summary>
    public float BlendProgress => _blending && blendTime > 0f ? Math.Clamp(_blendElapsed / blendTime, 0f, 1f) : 1f;

    public Camera Camera => _camera ??= GetComponent<Camera>()
        ?? throw new InvalidOperationException($"CameraBrain on {gameObject.name} needs a Camera on the same object");

    protected override void LateUpdate()
    {
        var cam = Camera;
        var best = VirtualCameraRegistry.Get().Best;
        if (best != _active)
        {
            var previous = _active;
            _active = best;
            if (best is null) { _blending = false; return; }
            if (previous is null || blendTime <= 0f) _blending = false;
            else
            {
                _blending = true;
                _blendElapsed = 0f;
                var p = cam.transform.position;
                _fromCenter = new Vector2(p.X, p.Y);
                _fromSize = cam.orthographicSize;
            }
        }
        if (best is null) return;

        var center = best.ViewCenter;
        float size = best.orthographicSize;
        if (_blending)
        {
            _blendElapsed += ignoreTimeScale ? Time.unscaledDeltaTime : Time.deltaTime;
            float u = BlendProgress;
            if (u >= 1f) _blending = false;
            else
            {
                float e = u * u * (3f - 2f * u);
                center = Vector2.Lerp(_fromCenter, center, e);
                size = _fromSize + (size - _fromSize) * e;
            }
        }
        var pos = cam.transform.position;
        cam.transform.position = new Vector3(center.X, center.Y, pos.Z);
        if (size > 0f) cam.orthographicSize = size;
    }
}
