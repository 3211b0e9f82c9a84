using System.Numerics;

namespace Quorvale.Cameras;

/// <summary>One running shake on one camera: its kind, the pose it started from and its current offset.</summary>
public sealed class ShakeState
{
    public ShakeType _shakeType { get; private set; }
    public Vector3 _startPosition { get; private set; }
    public Quaternion _startRotation { get; private set; }
    public Vector3 _shakePosition;
    public Quaternion _shakeRotation;

    public ShakeState(ShakeType shakeType, Vector3 startPosition, Quaternion startRotation) =>
        Reset(shakeType, startPosition, startRotation);

    /// <summary>Starts the record over for a new shake; a shake routine keeps its record between shakes.</summary>
    internal void Reset(ShakeType shakeType, Vector3 startPosition, Quaternion startRotation)
    {
        _shakeType = shakeType;
        _startPosition = startPosition;
        _startRotation = startRotation;
        _shakePosition = startPosition;
        _shakeRotation = startRotation;
    }
}
