using System.Numerics;

namespace Engine.Tweening;

/// <summary>
/// Shakes a value about its start: straight moves between points drawn at the start, each roughly opposite
/// the last (within <c>randomness</c> degrees), ending back on the start.
/// </summary>
internal sealed class ShakeTweener : Vector3Tweener
{
    private readonly Vector3 _strength;
    private readonly int _vibrato;
    private readonly float _randomness;
    private readonly bool _fadeOut;
    private Vector3[] _points = Array.Empty<Vector3>();

    public ShakeTweener(TweenAccess<Vector3> access, float duration, Vector3 strength, int vibrato,
        float randomness, bool snapping, bool fadeOut)
        : base(access, Vector3.Zero, duration)
    {
        _strength = strength;
        _vibrato = Math.Max(1, vibrato);
        _randomness = Math.Clamp(randomness, 0f, 180f);
        _fadeOut = fadeOut;
        _own.Set(TweenFlags.Snapping, snapping);
        _own.ease = Ease.Linear;
        UseKind(TweenKind.Shake);
    }

    private protected override void OnStartup()
    {
        _end = _start;
        int n = Math.Max(2, (int)Math.Round(State.duration * _vibrato));
        // a replayed shake of the same length keeps its points: only the inner ones are drawn, the ends stay zero
        if (_points.Length != n + 1) _points = new Vector3[n + 1];
        // the engine's shared generator, so a seeded run shakes the same way
        var rng = Rng.source;
        var dir = Vector3.Zero;
        for (int k = 1; k < n; k++)
        {
            dir = NextDirection(rng, dir);
            float amp = _fadeOut ? (float)(n - k) / n : 1f;
            _points[k] = dir * _strength * amp;
        }
    }

    private Vector3 NextDirection(IRandomSource rng, Vector3 previous)
    {
        bool x = _strength.X != 0f, y = _strength.Y != 0f, z = _strength.Z != 0f;
        int dims = (x ? 1 : 0) + (y ? 1 : 0) + (z ? 1 : 0);
        float spread = _randomness * MathF.PI / 180f;
        if (dims <= 1)
        {
            // one axis: alternate sides, the size of each swing varying with the randomness
            float sign = previous == Vector3.Zero ? (rng.Next(0, 2) == 0 ? 1f : -1f) : -MathF.Sign(previous.X + previous.Y + previous.Z);
            float size = 1f - rng.NextFloat() * (_randomness / 180f) * 0.5f;
            float v = sign * size;
            return new Vector3(x || dims == 0 ? v : 0f, y ? v : 0f, z ? v : 0f);
        }
        if (dims == 2)
        {
            // a plane: turn half round from the last direction, give or take the randomness
            float angle;
            if (previous == Vector3.Zero) angle = rng.NextFloat() * 2f * MathF.PI;
            else
            {
                float a, b;
                if (!x) { a = previous.Y; b = previous.Z; }
                else if (!y) { a = previous.X; b = previous.Z; }
                else { a = previous.X; b = previous.Y; }
                angle = MathF.Atan2(b, a) + MathF.PI + (rng.NextFloat() * 2f - 1f) * spread;
            }
            float c = MathF.Cos(angle), s = MathF.Sin(angle);
            if (!x) return new Vector3(0f, c, s);
            if (!y) return new Vector3(c, 0f, s);
            return new Vector3(c, s, 0f);
        }
        // space: within a cone of the randomness around the opposite of the last direction
        var axis = previous == Vector3.Zero ? RandomUnit(rng) : -Vector3.Normalize(previous);
        float theta = rng.NextFloat() * spread;
        float phi = rng.NextFloat() * 2f * MathF.PI;
        var helper = MathF.Abs(axis.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY;
        var u = Vector3.Normalize(Vector3.Cross(axis, helper));
        var w = Vector3.Cross(axis, u);
        return axis * MathF.Cos(theta) + (u * MathF.Cos(phi) + w * MathF.Sin(phi)) * MathF.Sin(theta);
    }

    private static Vector3 RandomUnit(IRandomSource rng)
    {
        float zc = rng.NextFloat() * 2f - 1f;
        float a = rng.NextFloat() * 2f * MathF.PI;
        float r = MathF.Sqrt(1f - zc * zc);
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), zc);
    }

    private protected override void PackState(ref TweenState s)
    {
        base.PackState(ref s);
        s.data = _points;
    }

    private protected override void Apply(float u, int cycle) => Set(At(_start, _points, u));

    /// <summary>The shaken value at eased progress <paramref name="u"/>.</summary>
    internal static Vector3 At(Vector3 start, Vector3[] points, float u)
    {
        int n = points.Length - 1;
        float x = Math.Clamp(u, 0f, 1f) * n;
        int k = Math.Min((int)x, n - 1);
        float f = x - k;
        return start + Vector3.Lerp(points[k], points[k + 1], f);
    }
}
