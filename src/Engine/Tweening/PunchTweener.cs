using System.Numerics;

namespace Engine.Tweening;

/// <summary>Swings a value out towards start + punch and back, in dying oscillations that settle on the start.</summary>
internal sealed class PunchTweener : Vector3Tweener
{
    private readonly int _vibrato;
    private readonly float _elasticity;

    public PunchTweener(TweenAccess<Vector3> access, Vector3 punch, float duration, int vibrato, float elasticity)
        : base(access, punch, duration)
    {
        _vibrato = Math.Max(1, vibrato);
        _elasticity = Math.Clamp(elasticity, 0f, 1f);
        _own.ease = Ease.Linear;
    }

    private protected override void OnStartup()
    {
        // _end was made start + punch by a relative flag; the punch is always about the start
        if (_relative) _end -= _start;
    }

    private protected override void Apply(float u, int cycle)
    {
        float s = MathF.Sin(2f * MathF.PI * _vibrato * u);
        if (s < 0f) s *= _elasticity;
        float envelope = MathF.Max(0f, 1f - u);
        Set(_start + _end * (s * envelope));
    }
}
