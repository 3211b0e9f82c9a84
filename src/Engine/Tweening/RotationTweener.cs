using System.Numerics;

namespace Engine.Tweening;

/// <summary>Turns a transform to Euler angles (degrees), local or world, in one of the rotate modes.</summary>
internal sealed class RotationTweener : Vector3Tweener
{
    private readonly Transform _transform;
    private readonly bool _world;
    private readonly RotateMode _mode;
    private Quaternion _startRotation;

    public RotationTweener(Transform transform, bool world, Vector3 endAngles, RotateMode mode, float duration)
        : base(new TweenAccess<Vector3>(world ? TweenProperties.EulerAngles : TweenProperties.LocalEulerAngles, transform), endAngles, duration)
    {
        _transform = transform;
        _world = world;
        _mode = mode;
        _target = transform;
        WatchTarget(transform);
        // the axis-adding modes turn a kept rotation; the others are plain angle tweens
        if (mode is not (RotateMode.WorldAxisAdd or RotateMode.LocalAxisAdd)) UseKind(TweenKind.Value);
    }

    private protected override void OnStartup()
    {
        switch (_mode)
        {
            case RotateMode.Fast when !_relative:
                // the shortest way round on each axis
                _end = _start + new Vector3(Shortest(_end.X - _start.X), Shortest(_end.Y - _start.Y), Shortest(_end.Z - _start.Z));
                break;
            case RotateMode.WorldAxisAdd:
            case RotateMode.LocalAxisAdd:
                // the end value is already the angle to add
                if (_relative) _end -= _start;
                _startRotation = _world ? _transform.rotation : _transform.localRotation;
                break;
        }
    }

    private protected override void Apply(float u, int cycle)
    {
        if (_mode is RotateMode.WorldAxisAdd or RotateMode.LocalAxisAdd)
        {
            // the end value is the angle to add; relative by nature
            var by = Transform.EulerToQuaternion(_end * (cycle + u));
            var q = _mode == RotateMode.LocalAxisAdd
                ? Quaternion.Concatenate(by, _startRotation)   // about the object's own axes
                : Quaternion.Concatenate(_startRotation, by);  // about the world axes
            if (_world) _transform.rotation = q;
            else _transform.localRotation = q;
            return;
        }
        Set(Vector3Math.Lerp(_start, _end, cycle + u));
    }

    private static float Shortest(float delta)
    {
        delta %= 360f;
        if (delta > 180f) delta -= 360f;
        else if (delta < -180f) delta += 360f;
        return delta;
    }
}
