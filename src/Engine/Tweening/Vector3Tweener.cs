using System.Numerics;

namespace Engine.Tweening;

/// <summary>Base of the special tweens of a 3D value (rotation, jump, punch, shake, blend).</summary>
internal abstract class Vector3Tweener(TweenAccess<Vector3> access, Vector3 endValue, float duration)
    : Tweener<Vector3>(access, endValue, duration)
{
    private protected override Vector3 Add(Vector3 a, Vector3 b) => a + b;

    private protected override Vector3 Snap(Vector3 value) => Snapping ? Vector3Math.Round(value) : value;

    private protected void Set(Vector3 value) => _access.Set(Snapping ? Vector3Math.Round(value) : value);
}
