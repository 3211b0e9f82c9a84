namespace Engine.Tweening;

/// <summary>How a rotation tween reaches its angles. The numbers are stored in data.</summary>
public enum RotateMode
{
    /// <summary>The shortest way to the target angles (at most 180 degrees per axis).</summary>
    Fast = 0,
    /// <summary>The full angle from the start to the target, beyond 360 degrees when asked.</summary>
    FastBeyond360 = 1,
    /// <summary>Adds the angles as a rotation about the world axes.</summary>
    WorldAxisAdd = 2,
    /// <summary>Adds the angles as a rotation about the object's own axes.</summary>
    LocalAxisAdd = 3,
}
