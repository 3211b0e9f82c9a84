using System.Numerics;

namespace Quorvale.Cameras;

/// <summary>One running shake on one camera: its kind, the pose it started from and its current offset.</summary>
public sealed class ShakeState
{
    public readonly ShakeType _shakeType;
    public readonly Vector3 _startPosition;
    public readonly Quaternion _startRotation;
    public Vector3 _shakePosition;
    public Quaternion _shakeRotation;

    public ShakeState(ShakeType shakeType, Vector3 startPosition, Quaternion startRotation)
    {
        _shakeType = shakeType;
        _startPosition = startPosition;
        _startRotation = startRotation;
        _shakePosition = startPosition;
        _shakeRotation = startRotation;
    }
}
