using System.Numerics;
using Engine;
using Engine.Tweening;

namespace Vantrel;

/// <summary>
/// A self-starting tween on its own object: it remembers the pose when created, starts its tween whenever
/// the object is enabled and, when disabled, kills the tween and puts the pose back.
/// </summary>
public abstract class TweenBase : Component
{
    public bool loop = true;
    public LoopType loopType = LoopType.Yoyo;
    /// <summary>Runs when looping (rotate and scale loop without end).</summary>
    public int loopsCount = -1;
    public Ease ease = Ease.InSine;
    public float duration = 1f;
    /// <summary>Draw the start delay from <see cref="startDelayRange"/> (rotate only).</summary>
    public bool useStartDelayRange;
    public float startDelay;
    public Vector2 startDelayRange;
    public bool ignoreTimeScale;
    /// <summary>Mark the tween relative (move only).</summary>
    public bool relative;

    protected Vector3 _position;
    protected Vector3 _scale;

    protected override void Awake() => SetInitialReferences();

    protected override void OnEnable() => StartTween();

    protected override void OnDisable()
    {
        Tween.Kill(transform);
        ResetObject();
    }

    public virtual void SetInitialReferences()
    {
        _position = transform.localPosition;
        _scale = transform.localScale;
    }

    public virtual void StartTween() { }

    public virtual void ResetObject()
    {
        transform.localPosition = _position;
        transform.localScale = _scale;
    }

    /// <summary>Easing, start delay, clock and loops as the component says.</summary>
    protected T Configure<T>(T tween, float delay, bool loops, int count) where T : Tween
    {
        tween.SetEase(ease).SetDelay(delay).SetUpdate(ignoreTimeScale);
        if (loops) tween.SetLoops(count, loopType);
        return tween;
    }
}
