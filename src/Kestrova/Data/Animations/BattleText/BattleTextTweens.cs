using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Vantrel;

/// <summary>
/// The tweens of one label's motion, kept by the label and played again for every number it shows, so a number
/// allocates nothing once its label has shown one. Each step is a tween of its own, placed in the motion by its
/// delay, all started together on game time; the motion completes when the last step has, and only then runs its
/// callback (a killed motion never does).
/// </summary>
public sealed class BattleTextTweens
{
    private enum Step : byte { Scale, Blend, Fade, AnchorPos, Shake }

    private readonly object _preset;
    private readonly Text _item;
    private Tween[] _tweens = new Tween[4];
    private Step[] _steps = new Step[4];
    private Action?[] _after = new Action?[4];
    private int _count, _cursor, _done;
    private Action? _callback;

    private BattleTextTweens(object preset, Text item)
    {
        _preset = preset;
        _item = item;
    }

    /// <summary>
    /// The motion to lay out for <paramref name="preset"/> on <paramref name="item"/>: <paramref name="kept"/> when it
    /// was laid out by the same preset on the same text (its steps are played again), else a new one.
    /// </summary>
    internal static BattleTextTweens For(BattleTextTweens? kept, object preset, Text item)
    {
        if (kept is null || !ReferenceEquals(kept._preset, preset) || !ReferenceEquals(kept._item, item)) return new BattleTextTweens(preset, item);
        kept._cursor = 0;
        return kept;
    }

    public float timeScale
    {
        get => _count > 0 ? _tweens[0].timeScale : 1f;
        set
        {
            for (int i = 0; i < _count; i++) _tweens[i].timeScale = value;
        }
    }

    /// <summary>Some step still plays.</summary>
    public bool isActive
    {
        get
        {
            for (int i = 0; i < _count; i++)
                if (_tweens[i].isActive) return true;
            return false;
        }
    }

    /// <summary>Every step has played to its end.</summary>
    public bool isComplete => _count > 0 && _done == _count;

    public void Kill()
    {
        for (int i = 0; i < _count; i++)
            if (_tweens[i].isActive) _tweens[i].Kill();
    }

    /// <summary>Holds every step of a motion laid out ahead of its first play: off the tween system's list, kept for the
    /// label's first number to play again.</summary>
    internal void Hold()
    {
        for (int i = 0; i < _count; i++) _tweens[i].Hold();
    }

    // ---------- laying out a motion: each call is the next step ----------

    internal void Scale(Transform t, Vector3 to, float duration, Ease ease, float at) =>
        Place(Step.Scale, t, duration, at, ease, to, static (t, to, d) => t.TweenScale(to, d));

    internal void BlendLocalPosition(Transform t, Vector3 by, float duration, Ease ease, float at) =>
        Place(Step.Blend, t, duration, at, ease, by, static (t, by, d) => t.TweenBlendableLocalPosition(by, d));

    /// <summary>The width of <paramref name="t"/>'s scale shaken about its start, written to width and height alike.</summary>
    internal void ShakeScaleEvenly(Transform t, float duration, float strength, int vibrato, float randomness, float at)
    {
        var next = Next(Step.Shake, t, duration);
        if (next is Tweener<Vector3> kept) kept.Restart(Vector3.Zero);
        else next = Keep(Step.Shake, Tween.Shake(() => t.localScale, v => t.localScale = new Vector3(v.X, v.X, 1f), duration,
            new Vector3(strength), vibrato, randomness, false, true).SetTarget(t));
        next.SetDelay(at);
    }

    internal void Fade(Graphic g, float alpha, float duration, Ease ease, float at)
    {
        var next = Next(Step.Fade, g, duration);
        if (next is Tweener<float> kept) kept.Restart(alpha);
        else next = Keep(Step.Fade, g.TweenFade(alpha, duration));
        next.SetEase(ease).SetDelay(at);
    }

    /// <summary>Moves to <paramref name="to"/> with the record's settings from <paramref name="at"/> on and runs
    /// <paramref name="after"/> when there; returns when the step ends.</summary>
    internal float AnchorPos(RectTransform rt, Vector2 to, TweenSettings settings, float at, Action? after = null)
    {
        var next = Next(Step.AnchorPos, rt, settings.duration);
        if (next is Tweener<Vector2> kept) kept.Replay(to, settings);
        else next = Keep(Step.AnchorPos, rt.DoAnchorPos(to, settings));
        float end = at + next.fullDuration;
        next.SetDelay(at + settings.delay);
        _after[_cursor - 1] = after;
        return end;
    }

    /// <summary>Shakes the anchored position from <paramref name="at"/> on; returns when the step ends.</summary>
    internal float ShakeAnchorPos(RectTransform rt, float duration, float strength, int vibrato, float randomness, float at)
    {
        var next = Next(Step.Shake, rt, duration);
        if (next is Tweener<Vector3> kept) kept.Restart(Vector3.Zero);
        else next = Keep(Step.Shake, rt.TweenShakeAnchorPos(duration, strength, vibrato, randomness, false, false));
        float end = at + next.fullDuration;
        next.SetDelay(at);
        return end;
    }

    private void Place(Step step, Transform t, float duration, float at, Ease ease, Vector3 to, Func<Transform, Vector3, float, Tweener<Vector3>> make)
    {
        var next = Next(step, t, duration);
        if (next is Tweener<Vector3> kept) kept.Restart(to);
        else next = Keep(step, make(t, to, duration));
        next.SetEase(ease).SetDelay(at);
    }

    /// <summary>The kept tween for the next step when it fits (same kind, target and length); null when one is to be made.</summary>
    private Tween? Next(Step step, object target, float duration)
    {
        int i = _cursor;
        if (i < _count && _steps[i] == step && ReferenceEquals(_tweens[i].target, target) && _tweens[i].duration == duration)
        {
            _cursor++;
            _after[i] = null;
            return _tweens[i];
        }
        // the layout changed from here on: what was kept after this step is dropped
        for (int k = i; k < _count; k++)
            if (_tweens[k].isActive) _tweens[k].Kill();
        _count = i;
        return null;
    }

    private Tween Keep(Step step, Tween tween)
    {
        int i = _count;
        if (i == _tweens.Length)
        {
            Array.Resize(ref _tweens, i * 2);
            Array.Resize(ref _steps, i * 2);
            Array.Resize(ref _after, i * 2);
        }
        _tweens[i] = tween;
        _steps[i] = step;
        _after[i] = null;
        tween.OnComplete(() => StepDone(i));
        _count = _cursor = i + 1;
        return tween;
    }

    /// <summary>Ends the layout: the steps play from now on at normal speed and <paramref name="callback"/> runs when all have.</summary>
    internal BattleTextTweens Play(Action callback)
    {
        for (int k = _cursor; k < _count; k++)
            if (_tweens[k].isActive) _tweens[k].Kill();
        _count = _cursor;
        _callback = callback;
        _done = 0;
        timeScale = 1f;
        return this;
    }

    private void StepDone(int index)
    {
        _after[index]?.Invoke();
        if (++_done == _count) _callback?.Invoke();
    }
}
