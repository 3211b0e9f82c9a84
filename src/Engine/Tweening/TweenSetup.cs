namespace Engine.Tweening;

/// <summary>The fluent settings of a tween; each returns the tween so calls chain.</summary>
public static class TweenSetup
{
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        if (!Enum.IsDefined(ease)) throw new ArgumentOutOfRangeException(nameof(ease), ease, "unknown ease");
        ref var s = ref tween.State;
        s.ease = ease;
        s.flags &= ~TweenFlags.CustomEase;
        tween._curve = null;
        tween._easeFunction = null;
        tween.Unsteady();
        return tween;
    }

    /// <summary>Eases along <paramref name="curve"/>, its key range standing for the tween's 0..1 (a curve without keys eases linearly).</summary>
    public static T SetEase<T>(this T tween, AnimationCurve curve) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(curve);
        tween._curve = curve;
        tween._easeFunction = null;
        tween.State.flags |= TweenFlags.CustomEase;
        tween.Unsteady();
        return tween;
    }

    /// <summary>Eases with a function of progress 0..1.</summary>
    public static T SetEase<T>(this T tween, Func<float, float> ease) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(ease);
        tween._easeFunction = ease;
        tween._curve = null;
        tween.State.flags |= TweenFlags.CustomEase;
        tween.Unsteady();
        return tween;
    }

    /// <summary>Waits this long (on the tween's clock) before starting.</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        if (float.IsNaN(seconds) || float.IsInfinity(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a delay must be a finite number of seconds");
        tween.State.delay = MathF.Max(0f, seconds);
        tween.Unsteady();
        return tween;
    }

    /// <summary>Plays <paramref name="loops"/> runs (-1: without end; 0 counts as 1).</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        if (!Enum.IsDefined(loopType)) throw new ArgumentOutOfRangeException(nameof(loopType), loopType, "unknown loop type");
        ref var s = ref tween.State;
        s.loops = loops < 0 ? (tween._parent is null ? -1 : 1) : Math.Max(1, loops);
        s.loopType = loopType;
        tween.Unsteady();
        return tween;
    }

    /// <summary>Follows real time (unaffected by timeScale) when <paramref name="ignoreTimeScale"/> is set, game time otherwise.</summary>
    public static T SetUpdate<T>(this T tween, bool ignoreTimeScale) where T : Tween
    {
        tween.State.Set(TweenFlags.RealTime, ignoreTimeScale);
        return tween;
    }

    public static T SetTimeScale<T>(this T tween, float timeScale) where T : Tween
    {
        tween.timeScale = timeScale;
        return tween;
    }

    /// <summary>An id (text or any object) to find the tween by in <see cref="Tween.Kill(object, bool)"/> and friends.</summary>
    public static T SetId<T>(this T tween, object? id) where T : Tween
    {
        tween._id = id;
        return tween;
    }

    /// <summary>The object the tween animates; a destroyed engine object kills its tweens.</summary>
    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween._target = target;
        tween.WatchTarget(target as EngineObject);
        return tween;
    }

    /// <summary>Makes the end value an offset from the start value.</summary>
    public static Tweener<TValue> SetRelative<TValue>(this Tweener<TValue> tween, bool relative = true)
    {
        tween.SetRelativeFlag(relative);
        return tween;
    }

    /// <summary>Rounds written values to whole numbers (colours are left as they are).</summary>
    public static Tweener<TValue> SetSnapping<TValue>(this Tweener<TValue> tween, bool snapping = true)
    {
        tween.SetSnappingFlag(snapping);
        return tween;
    }

    /// <summary>Called once, when the tween begins after its delay.</summary>
    public static T OnStart<T>(this T tween, Action callback) where T : Tween { tween._onStart = callback; return tween; }

    /// <summary>Called after every change of the value.</summary>
    public static T OnUpdate<T>(this T tween, Action callback) where T : Tween
    {
        tween._onUpdate = callback;
        tween.State.Set(TweenFlags.HasUpdate, callback is not null);
        return tween;
    }

    /// <summary>Called at the end of each run (loop).</summary>
    public static T OnStepComplete<T>(this T tween, Action callback) where T : Tween
    {
        tween._onStepComplete = callback;
        tween.State.Set(TweenFlags.HasStepComplete, callback is not null);
        return tween;
    }

    /// <summary>Called when every run has played (also when completed by a call).</summary>
    public static T OnComplete<T>(this T tween, Action callback) where T : Tween
    {
        tween._onComplete = callback;
        tween.State.Set(TweenFlags.HasComplete, callback is not null);
        return tween;
    }

    /// <summary>Called when the tween ends for good: after completing, or when killed.</summary>
    public static T OnKill<T>(this T tween, Action callback) where T : Tween { tween._onKill = callback; return tween; }

    public static T Paused<T>(this T tween) where T : Tween { tween.Pause(); return tween; }
}
