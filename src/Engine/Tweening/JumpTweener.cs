/*
 * Adds a hop height to the straight line between start and end, working out the whole position
 * from u and cycle on each call, so no hop state is kept between frames.
 */
using System.Numerics;

namespace Engine.Tweening;

/// <summary>Moves a point to its end in a number of parabolic hops along y.</summary>
internal sealed class JumpTweener : Vector3Tweener
{
    private readonly float _power;
    private readonly int _jumps;

    public JumpTweener(TweenAccess<Vector3> access, Vector3 endValue, float power, int jumps, float duration)
        : base(access, endValue, duration)
    {
        if (jumps < 1) throw new ArgumentOutOfRangeException(nameof(jumps), jumps, "a jump needs at least one hop");
        _power = power;
        _jumps = jumps;
    }

    private protected override void Apply(float u, int cycle)
    {
        var v = Vector3Math.Lerp(_start, _end, cycle + u);
        float x = u * _jumps;
        // Place within the current hop: with 2 jumps, u = 0.25 gives 0.5, the top at full _power,
        // and u = 0.5 gives 0, back on the line.
        float f = x - MathF.Floor(x);
        v.Y += _power * 4f * f * (1f - f);
        Set(v);
    }
}
