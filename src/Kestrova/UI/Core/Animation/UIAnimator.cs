/*
 * Plays, prepares and stops the animations of a view from the settings in its animation parts. A
 * caller works out the two end values with the from and to helpers, then passes them to the
 * one-shot method of each part, which either jumps to the end or animates through a tween wrapped
 * in a sequence. Show and hide sequences are held per view in a weak table and replayed while
 * their settings match; loops, punches and states are built on each call. Sequence ids come from
 * one scheme, which is what lets StopAnimations find them.
 */
using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Kestrova.UI.Animation;

/// <summary>
/// Turns the parts of a view animation into tweens of the view's rect transform or canvas group. Every tween
/// here runs on real time inside a sequence whose id names the view, the animation type and the part, so the
/// next show or hide of the same view can stop it.
/// </summary>
public static class UIAnimator
{
    /// <summary>
    /// These four are the end values for types other than show and hide, which get no from and to
    /// of their own.
    /// </summary>
    public static readonly Vector3 DEFAULT_START_POSITION = Vector3.Zero;
    public static readonly Vector3 DEFAULT_START_ROTATION = Vector3.Zero;
    public static readonly Vector3 DEFAULT_START_SCALE = Vector3.One;
    public const float DEFAULT_START_ALPHA = 1f;

    public const bool DefaultAnimationEnabledState = false;
    public const Direction DefaultDirection = Direction.Left;
    public const RotateMode DefaultRotateMode = RotateMode.FastBeyond360;
    public const LoopType DefaultLoopType = LoopType.Yoyo;
    public const EaseType DefaultEaseType = EaseType.Ease;
    public const Ease DefaultEase = Ease.Linear;
    public const float DefaultDuration = 1f;
    public const float DefaultStartDelay = 0f;
    public const int DefaultNumberOfLoops = -1;
    public const int DefaultVibrato = 10;
    public const float DefaultElasticity = 1f;
    public const float DefaultDurationOnComplete = 0.05f;

    // ---------- ids ----------

    /// <summary>"{instance id}-{type}-{action}", for example "5120-Hide-Fade".</summary>
    public static string GetTweenId(RectTransform target, AnimationType animationType, AnimationAction animationAction)
    {
        // made once per view, type and part: views show and hide all through a battle
        var key = (target.GetInstanceID(), animationType, animationAction);
        var ids = _tweenIds ??= new Dictionary<(int, AnimationType, AnimationAction), string>();
        if (ids.TryGetValue(key, out var id)) return id;
        id = key.Item1.ToString(CultureInfo.InvariantCulture) + "-" + animationType + "-" + animationAction;
        // Ids of views that are gone would pile up, so the whole cache is dropped when full: the
        // 4097th key clears 4096 entries and starts again with one. A dropped id is rebuilt with
        // the same text when next asked for.
        if (ids.Count >= TweenIdsKept) ids.Clear();
        ids.Add(key, id);
        return id;
    }

    private const int TweenIdsKept = 4096;
    // per thread: hosts of tests animate on threads of their own
    [ThreadStatic] private static Dictionary<(int, AnimationType, AnimationAction), string>? _tweenIds;

    /// <summary>Removes the four tweens of one type; with <paramref name="complete"/> each first jumps to its end (endless ones are only removed).</summary>
    public static void StopAnimations(RectTransform? target, AnimationType animationType, bool complete)
    {
        // A null target, or one no longer alive, has nothing to stop; the check also makes the
        // null-forgiving uses below valid.
        if (!target.IsAlive()) return;
        // Each part has an id of its own, so all four are killed, enabled or not: a part may have
        // been switched off since it was played.
        Tween.Kill(GetTweenId(target!, animationType, AnimationAction.Move), complete);
        Tween.Kill(GetTweenId(target!, animationType, AnimationAction.Rotate), complete);
        Tween.Kill(GetTweenId(target!, animationType, AnimationAction.Scale), complete);
        Tween.Kill(GetTweenId(target!, animationType, AnimationAction.Fade), complete);
    }

    public static void ResetCanvasGroup(RectTransform target, bool interactable, bool blocksRaycasts)
    {
        var group = target.GetComponent<CanvasGroup>();
        if (group is null) return;
        group.interactable = interactable;
        group.blocksRaycasts = blocksRaycasts;
    }

    // ---------- from and to ----------

    public static Vector3 GetAnimationMoveFrom(RectTransform target, UIAnimation animation, Vector3 startPosition)
    {
        // A show comes from the direction's point to the start position, and a hide goes the other
        // way. The direction is worked out only without custom positions, so only then does the
        // view need a canvas of its own.
        var move = animation.Move;
        return animation.AnimationType switch
        {
            AnimationType.Show => move.UseCustomFromAndTo ? move.From : GetToPositionByDirection(target, animation, startPosition),
            AnimationType.Hide => move.UseCustomFromAndTo ? move.From : startPosition,
            _ => DEFAULT_START_POSITION,
        };
    }

    public static Vector3 GetAnimationMoveTo(RectTransform target, UIAnimation animation, Vector3 startPosition)
    {
        // Without custom positions a show ends, and a hide begins, at the start position, so the
        // caller must pass the resting place and not wherever the view is in mid-animation.
        var move = animation.Move;
        return animation.AnimationType switch
        {
            AnimationType.Show => move.UseCustomFromAndTo ? move.To : startPosition,
            AnimationType.Hide => move.UseCustomFromAndTo ? move.To : GetToPositionByDirection(target, animation, startPosition),
            _ => DEFAULT_START_POSITION,
        };
    }

    /// <summary>
    /// A show reads From whether or not custom values are on, because the switch decides only the
    /// resting end; for a hide From is the resting end, so there the switch counts.
    /// </summary>
    public static Vector3 GetAnimationRotateFrom(UIAnimation animation, Vector3 startRotation) => animation.AnimationType switch
    {
        AnimationType.Show => animation.Rotate.From,
        AnimationType.Hide => animation.Rotate.UseCustomFromAndTo ? animation.Rotate.From : startRotation,
        _ => DEFAULT_START_ROTATION,
    };

    public static Vector3 GetAnimationRotateTo(UIAnimation animation, Vector3 startRotation) => animation.AnimationType switch
    {
        AnimationType.Show => animation.Rotate.UseCustomFromAndTo ? animation.Rotate.To : startRotation,
        AnimationType.Hide => animation.Rotate.To,
        _ => DEFAULT_START_ROTATION,
    };

    /// <summary>
    /// Each case gives a z of 1. From is zero by default, so a show with default values grows from
    /// (0, 0, 1).
    /// </summary>
    public static Vector3 GetAnimationScaleFrom(UIAnimation animation, Vector3 startScale) => animation.AnimationType switch
    {
        AnimationType.Show => Flat(animation.Scale.From),
        AnimationType.Hide => Flat(animation.Scale.UseCustomFromAndTo ? animation.Scale.From : startScale),
        _ => DEFAULT_START_SCALE,
    };

    public static Vector3 GetAnimationScaleTo(UIAnimation animation, Vector3 startScale) => animation.AnimationType switch
    {
        AnimationType.Show => Flat(animation.Scale.UseCustomFromAndTo ? animation.Scale.To : startScale),
        AnimationType.Hide => Flat(animation.Scale.To),
        _ => DEFAULT_START_SCALE,
    };

    /// <summary>
    /// The values are returned as stored; Fade brings them into 0 to 1 before it animates.
    /// </summary>
    public static float GetAnimationFadeFrom(UIAnimation animation, float startAlpha) => animation.AnimationType switch
    {
        AnimationType.Show => animation.Fade.From,
        AnimationType.Hide => animation.Fade.UseCustomFromAndTo ? animation.Fade.From : startAlpha,
        _ => DEFAULT_START_ALPHA,
    };

    public static float GetAnimationFadeTo(UIAnimation animation, float startAlpha) => animation.AnimationType switch
    {
        AnimationType.Show => animation.Fade.UseCustomFromAndTo ? animation.Fade.To : startAlpha,
        AnimationType.Hide => animation.Fade.To,
        _ => DEFAULT_START_ALPHA,
    };

    /// <summary>
    /// The point of a direction: for centred anchors and pivot under the root canvas it puts the view's
    /// nearest edge on the canvas edge, just off screen.
    /// </summary>
    /// <exception cref="InvalidOperationException">The target has no canvas of its own.</exception>
    public static Vector3 GetToPositionByDirection(RectTransform target, UIAnimation animation, Vector3 startPosition)
    {
        var canvas = target.GetComponent<Canvas>()
            ?? throw new InvalidOperationException($"View {target.gameObject.name} has no Canvas of its own: a move by direction needs one");
        var root = canvas.rootCanvas.rectTransform.rect.size;
        var size = target.rect.size;
        var pivot = target.pivot;
        // Half the root canvas plus the stretch of the view to the left of, or below, its pivot.
        // With a 1920 by 1080 canvas and a 400 by 200 view with pivot (0.5, 0.5), x is 960 + 200 =
        // 1160 and y is 540 + 100 = 640. Left then gives -1160, where the view's right edge meets
        // the canvas edge at -960.
        float x = root.X / 2f + size.X * pivot.X;
        float y = root.Y / 2f + size.Y * pivot.Y;
        // Left, Right, Top and Bottom keep the start position on the other axis, while the
        // two-word directions put 0 or an edge there. The start z is kept except by CustomPosition
        // and an unknown value.
        float sx = startPosition.X, sy = startPosition.Y, sz = startPosition.Z;
        return animation.Move.Direction switch
        {
            Direction.Left => new Vector3(-x, sy, sz),
            Direction.Right => new Vector3(x, sy, sz),
            Direction.Top => new Vector3(sx, y, sz),
            Direction.Bottom => new Vector3(sx, -y, sz),
            Direction.TopLeft => new Vector3(-x, y, sz),
            Direction.TopCenter => new Vector3(0f, y, sz),
            Direction.TopRight => new Vector3(x, y, sz),
            Direction.MiddleLeft => new Vector3(-x, 0f, sz),
            Direction.MiddleCenter => new Vector3(0f, 0f, sz),
            Direction.MiddleRight => new Vector3(x, 0f, sz),
            Direction.BottomLeft => new Vector3(-x, -y, sz),
            Direction.BottomCenter => new Vector3(0f, -y, sz),
            Direction.BottomRight => new Vector3(x, -y, sz),
            Direction.CustomPosition => animation.Move.CustomPosition,
            _ => Vector3.Zero,
        };
    }

    /// <summary>
    /// Applying it twice gives the direction back for each defined value; the centre and the custom
    /// position are their own opposites. An undefined value becomes Left.
    /// </summary>
    public static Direction ReverseDirection(Direction direction) => direction switch
    {
        Direction.Left => Direction.Right,
        Direction.Right => Direction.Left,
        Direction.Top => Direction.Bottom,
        Direction.Bottom => Direction.Top,
        Direction.TopLeft => Direction.BottomRight,
        Direction.BottomRight => Direction.TopLeft,
        Direction.TopCenter => Direction.BottomCenter,
        Direction.BottomCenter => Direction.TopCenter,
        Direction.TopRight => Direction.BottomLeft,
        Direction.BottomLeft => Direction.TopRight,
        Direction.MiddleLeft => Direction.MiddleRight,
        Direction.MiddleRight => Direction.MiddleLeft,
        Direction.MiddleCenter => Direction.MiddleCenter,
        Direction.CustomPosition => Direction.CustomPosition,
        _ => Direction.Left,
    };

    // ---------- one part, once ----------

    public static void Move(RectTransform target, UIAnimation animation, Vector3 from, Vector3 to, bool instantAction,
        Action? onStartCallback = null, Action? onCompleteCallback = null)
    {
        var part = animation.Move;
        // A disabled part returns at once and runs neither callback, so a caller must not wait for
        // its completion.
        if (!part.Enabled) return;
        if (instantAction)
        {
            // Both callbacks run before this method returns, start first, with the view already at
            // its end.
            target.anchoredPosition3D = to;
            Finish(onStartCallback, onCompleteCallback);
            return;
        }
        // Set before the tween begins, so that the view waits at its from value during the start
        // delay.
        target.anchoredPosition3D = from;
        // Kept compares this request with the stored sequence, and Replay restarts that only on a
        // match. Callbacks are compared by reference: a caller that passes a new delegate each
        // time gets a new sequence each time.
        var kept = Kept(target, animation.AnimationType, part, null, onStartCallback, onCompleteCallback);
        if (kept?.Replay(to) == true) return;
        var tween = MoveTween(target, to, part.Duration);
        kept?.Keep(tween, Play(target, animation.AnimationType, part, tween, onStartCallback, onCompleteCallback));
    }

    public static void Rotate(RectTransform target, UIAnimation animation, Vector3 from, Vector3 to, bool instantAction,
        Action? onStartCallback = null, Action? onCompleteCallback = null)
    {
        // Follows the same path as Move on local Euler angles; here the rotate mode also has to
        // match for a replay.
        var part = animation.Rotate;
        if (!part.Enabled) return;
        if (instantAction)
        {
            target.localEulerAngles = to;
            Finish(onStartCallback, onCompleteCallback);
            return;
        }
        target.localEulerAngles = from;
        var kept = Kept(target, animation.AnimationType, part, null, onStartCallback, onCompleteCallback);
        if (kept?.Replay(to) == true) return;
        var tween = target.TweenLocalRotation(to, part.Duration, part.RotateMode);
        kept?.Keep(tween, Play(target, animation.AnimationType, part, tween, onStartCallback, onCompleteCallback));
    }

    public static void Scale(RectTransform target, UIAnimation animation, Vector3 from, Vector3 to, bool instantAction,
        Action? onStartCallback = null, Action? onCompleteCallback = null)
    {
        // Same path as Move, with each value passed through Flat, the one for Replay included, so
        // that a replayed scale ends at a z of 1 like a fresh one.
        var part = animation.Scale;
        if (!part.Enabled) return;
        if (instantAction)
        {
            target.localScale = Flat(to);
            Finish(onStartCallback, onCompleteCallback);
            return;
        }
        target.localScale = Flat(from);
        var kept = Kept(target, animation.AnimationType, part, null, onStartCallback, onCompleteCallback);
        if (kept?.Replay(Flat(to)) == true) return;
        var tween = target.TweenScale(Flat(to), part.Duration);
        kept?.Keep(tween, Play(target, animation.AnimationType, part, tween, onStartCallback, onCompleteCallback));
    }

    public static void Fade(RectTransform target, UIAnimation animation, float from, float to, bool instantAction,
        Action? onStartCallback = null, Action? onCompleteCallback = null)
    {
        var part = animation.Fade;
        if (!part.Enabled) return;
        // Comes after the enabled check, so a switched-off fade does not add a canvas group to the
        // view.
        var group = GroupOf(target);
        if (instantAction)
        {
            group.alpha = to;
            Finish(onStartCallback, onCompleteCallback);
            return;
        }
        from = Math.Clamp(from, 0f, 1f);
        to = Math.Clamp(to, 0f, 1f);
        group.alpha = from;
        // The group is part of the match because the tween's getter and setter hold on to it; if
        // the view has another group now, the sequence is rebuilt.
        var kept = Kept(target, animation.AnimationType, part, group, onStartCallback, onCompleteCallback);
        if (kept?.Replay(to) == true) return;
        var tween = FadeTween(group, to, part.Duration);
        kept?.Keep(tween, Play(target, animation.AnimationType, part, tween, onStartCallback, onCompleteCallback));
    }

    // The getter and setter tweens sit in methods of their own: a lambda over a parameter makes its closure on entry to
    // the method, so in the callers it would be made on every show, kept sequence or not.
    private static Tweener<Vector3> MoveTween(RectTransform target, Vector3 to, float duration) =>
        Tween.To(() => target.anchoredPosition3D, v => target.anchoredPosition3D = v, to, duration).SetTarget(target);

    private static Tweener<float> FadeTween(CanvasGroup group, float to, float duration) =>
        Tween.To(() => group.alpha, a => group.alpha = a, to, duration).SetTarget(group);

    /// <summary>
    /// The delay and ease go on the inner tween, the id and callbacks on the sequence that wraps
    /// it, so it is the sequence that StopAnimations finds. Both get the same update setting.
    /// </summary>
    private static Sequence Play(RectTransform target, AnimationType type, UIAnimationPart part, Tween tween, Action? onStart, Action? onComplete)
    {
        part.ApplyEase(tween.SetDelay(part.StartDelay).SetUpdate(UISettings.IGNORE_TIME_SCALE));
        var sequence = Tween.Sequence().SetId(GetTweenId(target, type, part.Action)).SetUpdate(UISettings.IGNORE_TIME_SCALE);
        if (onStart is not null) sequence.OnStart(onStart);
        if (onComplete is not null) sequence.OnComplete(onComplete);
        sequence.Append(tween);
        return sequence;
    }

    // ---------- kept shows and hides ----------

    // A view shows and hides all through a battle: each part's sequence is built the first time it plays and played
    // again after (the same tween, settings and id), as long as the part's settings stay those it was built with.
    private static readonly ConditionalWeakTable<RectTransform, KeptPart?[]> s_kept = new();

    /// <summary>The slot of a show or hide part of <paramref name="target"/>; null for the other animation types.</summary>
    private static KeptPart? Kept(RectTransform target, AnimationType type, UIAnimationPart part, object? group, Action? onStart, Action? onComplete)
    {
        if (type is not (AnimationType.Show or AnimationType.Hide)) return null;
        // The weak table does not keep a view alive through its entry, although kept tweens refer
        // back to the view. The static lambda captures nothing, so a lookup makes no closure.
        var slots = s_kept.GetValue(target, static _ => new KeptPart?[8]);
        // Slots 0 to 3 are the show parts and 4 to 7 the hide parts, in the order of
        // AnimationAction: a hide's scale is 4 + 2 = 6. A fifth action would wrap round to the
        // slot of Move, so it would need a larger array and factor.
        int i = (type == AnimationType.Show ? 0 : 4) + (int)part.Action % 4;
        var kept = slots[i] ??= new KeptPart();
        kept.For(part, group, onStart, onComplete);
        return kept;
    }

    /// <summary>
    /// Builds the kept sequences of a show or hide now and holds them (nothing plays or moves), so that its first play
    /// replays them instead of making them: for a view whose first show or hide falls in a frame that must make no
    /// garbage. A fade is built only for a view that has its canvas group already.
    /// </summary>
    public static void Prepare(RectTransform target, UIAnimation animation)
    {
        var type = animation.AnimationType;
        if (type is not (AnimationType.Show or AnimationType.Hide)) return;
        // The current position is only a provisional end: Replay sets the real one. The callbacks
        // are null, so the prepared sequence is replayed only for a play that passes none.
        if (animation.Move is { Enabled: true } move && Kept(target, type, move, null, null, null) is { IsBuilt: false } keptMove)
            keptMove.Hold(target, type, MoveTween(target, target.anchoredPosition3D, move.Duration));
        if (animation.Rotate is { Enabled: true } rotate && Kept(target, type, rotate, null, null, null) is { IsBuilt: false } keptRotate)
            keptRotate.Hold(target, type, target.TweenLocalRotation(target.localEulerAngles, rotate.Duration, rotate.RotateMode));
        if (animation.Scale is { Enabled: true } scale && Kept(target, type, scale, null, null, null) is { IsBuilt: false } keptScale)
            keptScale.Hold(target, type, target.TweenScale(Flat(target.localScale), scale.Duration));
        // Uses GetComponent rather than GroupOf, so preparing does not add a component to the
        // view. Without a group the fade is built at its first play.
        if (animation.Fade is { Enabled: true } fade && target.GetComponent<CanvasGroup>() is { } group
            && Kept(target, type, fade, group, null, null) is { IsBuilt: false } keptFade)
            keptFade.Hold(target, type, FadeTween(group, group.alpha, fade.Duration));
    }

    /// <summary>
    /// One slot: the last sequence built for a part, with the settings it was built from. For comes
    /// first, then either Replay, or a build followed by Keep; Hold does that build and Keep in
    /// one.
    /// </summary>
    private sealed class KeptPart
    {
        private Sequence? _sequence;
        private Tween? _tween;
        private UIAnimationPart? _part;
        private object? _group;
        private Action? _onStart, _onComplete;
        /// <summary>
        /// Copies taken when the sequence was built. The part can change in place, so its reference
        /// alone would not show that Duration went from 1 to 0.5.
        /// </summary>
        private float _duration, _delay;
        private EaseType _easeType;
        private Ease _ease;
        private AnimationCurve? _curve;
        private RotateMode _rotateMode;
        /// <summary>
        /// The answer of the last For call; Keep leaves it unchanged.
        /// </summary>
        private bool _matches;

        /// <summary>What is asked for now: the kept sequence plays it only when built with the very same settings.</summary>
        public void For(UIAnimationPart part, object? group, Action? onStart, Action? onComplete)
        {
            // An active sequence is not reused even with equal settings, so a play that comes
            // while it still runs gets a new one. The curve is compared by reference, so assigning
            // another curve object forces a rebuild. The end value is left out, since Replay sets
            // it.
            _matches = _sequence is { isActive: false } && ReferenceEquals(part, _part) && ReferenceEquals(group, _group)
                && ReferenceEquals(onStart, _onStart) && ReferenceEquals(onComplete, _onComplete)
                && part.Duration == _duration && part.StartDelay == _delay && part.EaseType == _easeType && part.Ease == _ease
                && ReferenceEquals(part.AnimationCurve, _curve) && RotateModeOf(part) == _rotateMode;
            if (_matches) return;
            // Stored on a mismatch only, for the build that must follow: Hold and Keep read the
            // part from here.
            _part = part;
            _group = group;
            _onStart = onStart;
            _onComplete = onComplete;
        }

        /// <summary>Whether a sequence built with the settings asked for is kept, ready to play again.</summary>
        public bool IsBuilt => _matches;

        /// <summary>Builds the sequence of <paramref name="tween"/> as a play would, and keeps it held, unplayed.</summary>
        public void Hold(RectTransform target, AnimationType type, Tween tween)
        {
            var sequence = Play(target, type, _part!, tween, null, null);
            sequence.Hold();
            Keep(tween, sequence);
        }

        /// <summary>Plays the kept sequence again towards <paramref name="to"/>; false when it has to be built afresh.</summary>
        public bool Replay<T>(T to)
        {
            if (!_matches) return false;
            // T must be the value type the tween was built with, Vector3 for move, rotate and
            // scale and float for fade, or the cast below fails.
            _sequence!.Restart();
            ((Tweener<T>)_tween!).ChangeEndValue(to);
            return true;
        }

        public void Keep(Tween tween, Sequence sequence)
        {
            var part = _part!;
            _tween = tween;
            _sequence = sequence;
            _duration = part.Duration;
            _delay = part.StartDelay;
            _easeType = part.EaseType;
            _ease = part.Ease;
            _curve = part.AnimationCurve;
            _rotateMode = RotateModeOf(part);
        }

        /// <summary>
        /// Parts other than a rotation yield the default mode both times, so this comparison does
        /// not affect them.
        /// </summary>
        private static RotateMode RotateModeOf(UIAnimationPart part) => part is Rotate r ? r.RotateMode : default;
    }

    private static void Finish(Action? onStart, Action? onComplete)
    {
        onStart?.Invoke();
        onComplete?.Invoke();
    }

    // ---------- loops ----------

    public static void MoveLoop(RectTransform target, UIAnimation animation, Vector3 startPosition, Action? onStartCallback = null, Action? onCompleteCallback = null)
    {
        var part = animation.Move;
        // The type is checked too, since the sequences get the Loop id whatever animation is
        // passed.
        if (!part.Enabled || animation.AnimationType != AnimationType.Loop) return;
        // The loop swings about the start position: with a start x of 100, a By x of 20 and a
        // duration of 1, the lead-in goes to 80 in 0.5 and the loop then runs towards 120 in 1.
        var a = startPosition - part.By;
        var b = startPosition + part.By;
        var toB = Tween.To(() => target.anchoredPosition, v => target.anchoredPosition = v, new Vector2(b.X, b.Y), part.Duration).SetTarget(target);
        var toA = Tween.To(() => target.anchoredPosition, v => target.anchoredPosition = v, new Vector2(a.X, a.Y), part.Duration * 0.5f).SetTarget(target);
        Loop(target, part, toB, toA, onStartCallback, onCompleteCallback);
    }

    public static void RotateLoop(RectTransform target, UIAnimation animation, Vector3 startRotation, Action? onStartCallback = null, Action? onCompleteCallback = null)
    {
        var part = animation.Rotate;
        if (!part.Enabled || animation.AnimationType != AnimationType.Loop) return;
        // The same swing as in MoveLoop, in degrees: a start of 0 and a By of 15 give ends of -15
        // and 15.
        var a = startRotation - part.By;
        var b = startRotation + part.By;
        Loop(target, part, target.TweenLocalRotation(b, part.Duration, part.RotateMode), target.TweenLocalRotation(a, part.Duration * 0.5f, part.RotateMode),
            onStartCallback, onCompleteCallback);
    }

    public static void ScaleLoop(RectTransform target, UIAnimation animation, Action? onStartCallback = null, Action? onCompleteCallback = null)
    {
        var part = animation.Scale;
        if (!part.Enabled || animation.AnimationType != AnimationType.Loop) return;
        // The flattened ends are written back into the part, so the animation passed in is itself
        // changed.
        part.From = Flat(part.From);
        part.To = Flat(part.To);
        Loop(target, part, target.TweenScale(part.To, part.Duration), target.TweenScale(part.From, part.Duration * 0.5f), onStartCallback, onCompleteCallback);
    }

    public static void FadeLoop(RectTransform target, UIAnimation animation, Action? onStartCallback = null, Action? onCompleteCallback = null)
    {
        var part = animation.Fade;
        if (!part.Enabled || animation.AnimationType != AnimationType.Loop) return;
        // Clamped in the part itself, as ScaleLoop does with its ends: a To of 1.5 is stored as 1.
        part.From = Math.Clamp(part.From, 0f, 1f);
        part.To = Math.Clamp(part.To, 0f, 1f);
        var group = GroupOf(target);
        var toB = Tween.To(() => group.alpha, v => group.alpha = v, part.To, part.Duration).SetTarget(group);
        var toA = Tween.To(() => group.alpha, v => group.alpha = v, part.From, part.Duration * 0.5f).SetTarget(group);
        Loop(target, part, toB, toA, onStartCallback, onCompleteCallback);
    }

    /// <summary>
    /// A lead-in to point A in half the duration, then the paused loop towards B, travelling between the two
    /// with the part's loop type until stopped.
    /// </summary>
    private static void Loop(RectTransform target, UIAnimationPart part, Tween towardsB, Tween towardsA, Action? onStart, Action? onComplete)
    {
        // The lead-in and the loop carry the same id, since a stop can come while either of them
        // is the one running.
        var id = GetTweenId(target, AnimationType.Loop, part.Action);
        part.ApplyEase(towardsB.SetUpdate(UISettings.IGNORE_TIME_SCALE)).SetLoops(part.NumberOfLoops, part.LoopType);
        var loop = Tween.Sequence().SetId(id).SetUpdate(UISettings.IGNORE_TIME_SCALE);
        loop.Append(towardsB);
        loop.SetLoops(part.NumberOfLoops, part.LoopType);
        // An endless loop does not complete by itself, so the callback is tied to the kill as
        // well.
        if (onComplete is not null) loop.OnComplete(onComplete).OnKill(onComplete);
        // Paused until the lead-in is done; running both at once would have two tweens writing the
        // same property.
        loop.Pause();

        // The start delay belongs to the lead-in alone, so it is waited out once and not between
        // runs of the loop.
        towardsA.SetDelay(part.StartDelay).SetUpdate(UISettings.IGNORE_TIME_SCALE);
        var leadIn = Tween.Sequence().SetId(id).SetUpdate(UISettings.IGNORE_TIME_SCALE);
        leadIn.Append(towardsA);
        if (onStart is not null) leadIn.OnStart(onStart);
        leadIn.OnComplete(loop.Play);
    }

    // ---------- punches and states (kept for templates; the view base does not call them) ----------

    public static void MovePunch(RectTransform target, UIAnimation animation, Action? onStartCallback = null, Action? onCompleteCallback = null)
    {
        var part = animation.Move;
        if (!part.Enabled) return;
        // Built anew for each call, with the Punch id whatever type the animation has. By is the
        // strength of the punch rather than an end value.
        var tween = Tween.Punch(() => target.anchoredPosition3D, v => target.anchoredPosition3D = v, part.By, part.Duration, part.Vibrato, part.Elasticity).SetTarget(target);
        Play(target, AnimationType.Punch, part, tween, onStartCallback, onCompleteCallback);
    }

    public static void RotatePunch(RectTransform target, UIAnimation animation, Action? onStartCallback = null, Action? onCompleteCallback = null)
    {
        var part = animation.Rotate;
        if (!part.Enabled) return;
        Play(target, AnimationType.Punch, part, target.TweenPunchRotation(part.By, part.Duration, part.Vibrato, part.Elasticity), onStartCallback, onCompleteCallback);
    }

    public static void ScalePunch(RectTransform target, UIAnimation animation, Action? onStartCallback = null, Action? onCompleteCallback = null)
    {
        var part = animation.Scale;
        if (!part.Enabled) return;
        Play(target, AnimationType.Punch, part, target.TweenPunchScale(part.By, part.Duration, part.Vibrato, part.Elasticity), onStartCallback, onCompleteCallback);
    }

    public static void MoveState(RectTransform target, UIAnimation animation, Vector3 startPosition, Action? onStartCallback = null, Action? onCompleteCallback = null)
    {
        var part = animation.Move;
        if (!part.Enabled) return;
        // The end is counted from the start passed in, not from the current position, so repeated
        // calls do not add up: a start x of 10 and a By x of 5 end at 15 each time.
        var tween = Tween.To(() => target.anchoredPosition3D, v => target.anchoredPosition3D = v, startPosition + part.By, part.Duration).SetTarget(target);
        Play(target, AnimationType.State, part, tween, onStartCallback, onCompleteCallback);
    }

    public static void RotateState(RectTransform target, UIAnimation animation, Vector3 startRotation, Action? onStartCallback = null, Action? onCompleteCallback = null)
    {
        var part = animation.Rotate;
        if (!part.Enabled) return;
        Play(target, AnimationType.State, part, target.TweenLocalRotation(startRotation + part.By, part.Duration, part.RotateMode), onStartCallback, onCompleteCallback);
    }

    public static void ScaleState(RectTransform target, UIAnimation animation, Vector3 startScale, Action? onStartCallback = null, Action? onCompleteCallback = null)
    {
        var part = animation.Scale;
        if (!part.Enabled) return;
        // By is added first and z set to 1 afterwards, so By's z is dropped: (1, 1, 1) plus (0.2,
        // 0.2, 0.2) ends at (1.2, 1.2, 1).
        Play(target, AnimationType.State, part, target.TweenScale(Flat(startScale + part.By), part.Duration), onStartCallback, onCompleteCallback);
    }

    public static void FadeState(RectTransform target, UIAnimation animation, float startAlpha, Action? onStartCallback = null, Action? onCompleteCallback = null)
    {
        var part = animation.Fade;
        if (!part.Enabled) return;
        var group = GroupOf(target);
        // Clamped to the alpha range, so a negative By cannot take it below 0: 0.3 with a By of
        // -0.5 ends at 0.
        var tween = Tween.To(() => group.alpha, a => group.alpha = a, Math.Clamp(startAlpha + part.By, 0f, 1f), part.Duration).SetTarget(group);
        Play(target, AnimationType.State, part, tween, onStartCallback, onCompleteCallback);
    }

    // ---------- helpers ----------

    private static Vector3 Flat(Vector3 scale) => new(scale.X, scale.Y, 1f);

    /// <summary>
    /// Adds a canvas group when the view has none; the component stays on the view, so later calls
    /// find it.
    /// </summary>
    private static CanvasGroup GroupOf(RectTransform target) =>
        target.GetComponent<CanvasGroup>() ?? target.gameObject.AddComponent<CanvasGroup>();
}
