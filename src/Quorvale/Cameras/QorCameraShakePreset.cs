using System.Numerics;
using Engine;

namespace Quorvale.Cameras;

/// <summary>A named set of shake settings (the asset's name is the preset's name).</summary>
public sealed class QorCameraShakePreset : DataAsset
{
    public ShakeType shakeType = ShakeType.CameraMatrix;
    /// <summary>Oscillation cycles.</summary>
    public int numShakes = 2;
    /// <summary>Positional extent per axis, times <see cref="distance"/>.</summary>
    public Vector3 shakeAmount = Vector3.One;
    /// <summary>Rotational extent per axis, in degrees.</summary>
    public Vector3 rotationAmount = Vector3.One;
    /// <summary>Positional scale at the start, in world units.</summary>
    public float distance = 0.1f;
    /// <summary>Phase speed in radians per second of game time.</summary>
    public float speed = 50f;
    /// <summary>Share of the strength lost at the end of each cycle.</summary>
    public float decay = 0.2f;
    /// <summary>When set, the game's time scale does not scale the strength.</summary>
    public bool ignoreTimeScale;
    public bool rumble;
    public int motorId;
    public float motorForce;
    public float motorDuration;
}
