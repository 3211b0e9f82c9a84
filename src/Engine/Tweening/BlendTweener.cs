using System.Numerics;

namespace Engine.Tweening;

/// <summary>
/// Adds its change to the value frame by frame rather than setting it, so several blend tweens (and
/// other code) moving one value all count.
/// </summary>
internal sealed class BlendTweener : Vector3Tweener
{
    private Vector3 _applied;

    public BlendTweener(TweenAccess<Vector3> access, Vector3 by, float duration) : base(access, by, duration) => UseKind(TweenKind.Blend);

    /// <summary>Its state keeps the change made so far in place of a start value.</summary>
    private protected override void PackState(ref TweenState s)
    {
        s.from = Vector4.Zero;
        s.to = Packed.Pack(_end);
    }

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
