using System.Numerics;

namespace Engine.Tweening;

/// <summary>
/// Adds its change to the value frame by frame rather than setting it, so several blend tweens (and
/// other code) moving one value all count.
/// </summary>
internal sealed class BlendTweener(TweenAccess<Vector3> access, Vector3 by, float duration)
    : Vector3Tweener(access, by, duration)
{
    private Vector3 _applied;

    private protected override void OnStartup()
    {
        // always relative: the end value is the change itself
        if (_relative) _end -= _start;
        _applied = Vector3.Zero;
    }

    private protected override void Apply(float u, int cycle)
    {
        var offset = _end * (cycle + u);
        var delta = offset - _applied;
        _applied = offset;
        if (delta != Vector3.Zero) _access.Set(_access.Get() + delta);
    }
}
