using System.Collections;
using System.Numerics;
using Engine;
using Engine.Tasks;
using Kestrova.UI.Animation;
using UICanvas = Engine.UI.Canvas;
using UICanvasGroup = Engine.UI.CanvasGroup;

/// <summary>
/// The base of screen views: a four-state visibility machine (Visible, NotVisible, Hiding, Showing) with
/// show, hide and loop behaviours animated on real time, the back key, and what a hidden view keeps active.
/// Views are created visible; their controller hides them at once, which raises no hide notification.
/// </summary>
public class UIView : UIViewBase<UIView>
{
    /// <summary>Raised for every show, hide and loop start; nothing but tests listens.</summary>
    public static Action<UIView, UIViewBehaviorType> onUIViewAction
    {
        get => s_shared.Value.onAction;
        set => s_shared.Value.onAction = value;
    }

    // the notification and the frame whose back key was taken belong to the host
    private static readonly HostLocal<Shared> s_shared = new();

    private sealed class Shared
    {
        public Action<UIView, UIViewBehaviorType> onAction = static (_, _) => { };
        public int backTakenFrame = -1;
    }

    /// <summary>The back action: the back key while Visible, or a back button bound to <see cref="BackHandler"/>.</summary>
    public event Action? EventBack;

    public bool useCustomStartAnchoredPosition;
    public Vector3 customStartAnchoredPosition;
    public bool disableCanvasWhenHidden;
    public bool disableViewObjectWhenHidden = true;
    public UIViewBehavior showBehavior = new(AnimationType.Show);
    public UIViewBehavior hideBehavior = new(AnimationType.Hide);
    public UIViewBehavior loopBehavior = new(AnimationType.Loop);
    public bool isBackEventDisabled;

    private UICanvas? _canvas;
    private UICanvasGroup? _canvasGroup;
    private float _visibilityProgress = 1f;
    private VisibilityState _visibility = VisibilityState.Visible;
    private Routine? _showRoutine;
    private Routine? _hideRoutine;
    private VisibilityRun? _showRun, _hideRun;
    private bool _initialized;
    private bool _tapsOff;

    public bool IsVisible => _visibility == VisibilityState.Visible;
    public bool IsShowing => _visibility == VisibilityState.Showing;
    public bool IsHiding => _visibility == VisibilityState.Hiding;
    public bool IsHidden => _visibility == VisibilityState.NotVisible;

    public VisibilityState Visibility
    {
        get => _visibility;
        set
        {
            _visibility = value;
            if (value == VisibilityState.Visible) _visibilityProgress = 1f;
            else if (value == VisibilityState.NotVisible) _visibilityProgress = 0f;
        }
    }

    /// <summary>How far the view is shown, 0 to 1.</summary>
    public float VisibilityProgress
    {
        get => _visibilityProgress;
        set => _visibilityProgress = Math.Clamp(value, 0f, 1f);
    }

    /// <exception cref="InvalidOperationException">The view object has no canvas (every view template carries one).</exception>
    public UICanvas Canvas => _canvas ??= GetComponent<UICanvas>()
        ?? throw new InvalidOperationException($"View {gameObject.name} has no Canvas on its object: every view template needs one");

    public UICanvasGroup CanvasGroup => _canvasGroup ??= GetComponent<UICanvasGroup>() ?? gameObject.AddComponent<UICanvasGroup>();

    /// <summary>The resting place the animations use: the custom one when set, else the captured start position.</summary>
    private Vector3 CurrentStartPosition => useCustomStartAnchoredPosition ? customStartAnchoredPosition : startPosition;

    // ---------- show and hide ----------

    public void ShowView(bool instantAction)
    {
        gameObject.SetActive(true);
        if (_hideRoutine is not null)
        {
            var hide = _hideRoutine;
            _hideRoutine = null;
            hide.Stop();
            VisibilityProgress = 0f;
            Visibility = VisibilityState.NotVisible;
            UIAnimator.StopAnimations(rectTransform, AnimationType.Hide, true);
            TapsOn();
        }
        bool instant = instantAction || showBehavior.InstantAnimation;
        if ((instant || showBehavior.Animation.Enabled) && Visibility != VisibilityState.Showing)
        {
            var routine = VisibilityRun.Start(this, ref _showRun, true, instant);
            _showRoutine = routine.IsRunning ? routine : null;
        }
    }

    public void HideView(bool instantAction)
    {
        if (_showRoutine is not null)
        {
            var show = _showRoutine;
            _showRoutine = null;
            show.Stop();
            VisibilityProgress = 1f;
            Visibility = VisibilityState.Visible;
            UIAnimator.StopAnimations(rectTransform, AnimationType.Show, true);
        }
        bool instant = instantAction || hideBehavior.InstantAnimation;
        if ((instant || hideBehavior.Animation.Enabled) && Visibility != VisibilityState.Hiding && gameObject.activeSelf)
        {
            var routine = VisibilityRun.Start(this, ref _hideRun, false, instant);
            _hideRoutine = routine.IsRunning ? routine : null;
        }
    }

    /// <summary>Builds the hide's tweens now, unplayed, so that the first hide makes none (a view hidden in a busy frame).</summary>
    public void PrepareHide()
    {
        UIAnimator.Prepare(rectTransform, hideBehavior.Animation);
        _hideRun ??= new VisibilityRun(this, false);
    }

    /// <summary>Shows after <paramref name="delay"/> seconds of real time.</summary>
    public void ShowView(float delay) => this.StartRoutine(Delayed(delay, true));

    /// <summary>Hides after <paramref name="delay"/> seconds of real time.</summary>
    public void HideView(float delay) => this.StartRoutine(Delayed(delay, false));

    public void SetVisibility(bool visible, bool instantAction)
    {
        if (visible) ShowView(instantAction);
        else HideView(instantAction);
    }

    private IEnumerator Delayed(float delay, bool show)
    {
        if (delay > 0f) yield return new WaitForSecondsRealtime(delay);
        if (show) ShowView(false);
        else HideView(false);
    }

    /// <summary>The first step of a show: the animation starts; false when it is instant and so already done.</summary>
    private bool BeginShow(bool instant)
    {
        var animation = showBehavior.Animation;
        UIAnimator.StopAnimations(rectTransform, animation.AnimationType, true);
        if (loopBehavior.Animation.Enabled) UIAnimator.StopAnimations(rectTransform, AnimationType.Loop, true);
        Canvas.enabled = true;
        TapsOn();
        PlayParts(animation, instant);
        Visibility = VisibilityState.Showing;
        if (instant) showBehavior.CallOnStartEvent();
        onUIViewAction(this, UIViewBehaviorType.Show);
        return !instant;
    }

    private void EndShow()
    {
        _showRoutine = null;
        showBehavior.CallOnFinishedEvent();
        VisibilityProgress = 1f;
        Visibility = VisibilityState.Visible;
        StartLoopAnimation();
    }

    /// <summary>The first step of a hide: the animation starts; false when it is instant and so already done.</summary>
    private bool BeginHide(bool instant)
    {
        var animation = hideBehavior.Animation;
        UIAnimator.StopAnimations(rectTransform, animation.AnimationType, true);
        if (loopBehavior.Animation.Enabled) UIAnimator.StopAnimations(rectTransform, AnimationType.Loop, true);
        PlayParts(animation, instant);
        Visibility = VisibilityState.Hiding;
        TapsOff();
        if (_initialized)
        {
            if (instant) hideBehavior.CallOnStartEvent();
            onUIViewAction(this, UIViewBehaviorType.Hide);
        }
        return !instant;
    }

    private void EndHide()
    {
        _hideRoutine = null;
        if (_initialized) hideBehavior.CallOnFinishedEvent();
        VisibilityProgress = 0f;
        Visibility = VisibilityState.NotVisible;
        Canvas.enabled = !disableCanvasWhenHidden;
        gameObject.SetActive(!disableViewObjectWhenHidden);
        _initialized = true;
    }

    private static readonly WaitForSecondsRealtime s_hiddenBuffer = new(UISettings.DISABLE_WHEN_HIDDEN_TIME_BUFFER);

    /// <summary>
    /// A show or a hide as a step-wise routine: the first step starts the animation, then one step a frame follows its
    /// progress on real time until its whole length has passed (a hide then waits the short buffer), then it ends. The
    /// view keeps one of each and runs it again in the routine it ran in, since views show and hide all through a battle.
    /// </summary>
    private sealed class VisibilityRun(UIView view, bool show) : IEnumerator
    {
        private bool _instant, _started;
        private int _step;
        private float _start, _total, _delay, _elapsed;
        private Routine? _routine;

        public object? Current { get; private set; }

        /// <summary>Starts this run again, in its last routine; a run still going is left to it and a new one made.</summary>
        public static Routine Start(UIView view, ref VisibilityRun? kept, bool show, bool instant)
        {
            // a run made ahead has no routine yet
            var run = kept is { _routine: null or { IsRunning: false } } ? kept : kept = new VisibilityRun(view, show);
            run._instant = instant;
            run._step = 0;
            run.Current = null;
            return run._routine = view.StartRoutine(run, run._routine);
        }

        public bool MoveNext()
        {
            switch (_step)
            {
                case 0:
                    if (!(show ? view.BeginShow(_instant) : view.BeginHide(_instant))) break;
                    var animation = (show ? view.showBehavior : view.hideBehavior).Animation;
                    _start = Time.realtimeSinceStartup;
                    _total = animation.TotalDuration;
                    _delay = animation.StartDelay;
                    _elapsed = 0f;
                    _started = false;
                    _step = 1;
                    goto case 1;
                case 1:
                    if (_elapsed <= _total)
                    {
                        _elapsed = Time.realtimeSinceStartup - _start;
                        if (!_started && _elapsed > _delay)
                        {
                            _started = true;
                            (show ? view.showBehavior : view.hideBehavior).CallOnStartEvent();
                        }
                        view.VisibilityProgress = show
                            ? (_total > 0f ? _elapsed / _total : 1f)
                            : (_total > 0f ? 1f - _elapsed / _total : 0f);
                        Current = null;
                        return true;
                    }
                    if (show) break;
                    _step = 2;
                    Current = s_hiddenBuffer;
                    return true;
            }
            _step = 3;
            Current = null;
            if (show) view.EndShow();
            else view.EndHide();
            return false;
        }

        public void Reset() => throw new NotSupportedException("a view's run is started again through Start");
    }

    // A view on its way out, or out, catches no tap: the press belongs to what shows under it. Only a view
    // that blocked taps is opened up again, so one made click-through by its template stays so.
    private void TapsOff()
    {
        if (_tapsOff || !CanvasGroup.blocksRaycasts) return;
        CanvasGroup.blocksRaycasts = false;
        _tapsOff = true;
    }

    private void TapsOn()
    {
        if (!_tapsOff) return;
        _tapsOff = false;
        CanvasGroup.blocksRaycasts = true;
    }

    /// <summary>Move, rotate, scale, fade: each from and to worked out around the start values; a disabled or instant part first returns to its start value.</summary>
    private void PlayParts(UIAnimation animation, bool instant)
    {
        var rt = rectTransform;
        var start = CurrentStartPosition;

        if (instant || !animation.Move.Enabled) ResetPosition();
        if (animation.Move.Enabled)
            UIAnimator.Move(rt, animation, UIAnimator.GetAnimationMoveFrom(rt, animation, start), UIAnimator.GetAnimationMoveTo(rt, animation, start), instant);

        if (instant || !animation.Rotate.Enabled) ResetRotation();
        UIAnimator.Rotate(rt, animation, UIAnimator.GetAnimationRotateFrom(animation, startRotation), UIAnimator.GetAnimationRotateTo(animation, startRotation), instant);

        if (instant || !animation.Scale.Enabled) ResetScale();
        UIAnimator.Scale(rt, animation, UIAnimator.GetAnimationScaleFrom(animation, startScale), UIAnimator.GetAnimationScaleTo(animation, startScale), instant);

        if (instant || !animation.Fade.Enabled) ResetAlpha();
        UIAnimator.Fade(rt, animation, UIAnimator.GetAnimationFadeFrom(animation, startAlpha), UIAnimator.GetAnimationFadeTo(animation, startAlpha), instant);
    }

    private void StartLoopAnimation()
    {
        var loop = loopBehavior.Animation;
        if (!loop.Enabled) return;
        var rt = rectTransform;
        UIAnimator.MoveLoop(rt, loop, CurrentStartPosition);
        UIAnimator.RotateLoop(rt, loop, startRotation);
        UIAnimator.ScaleLoop(rt, loop);
        UIAnimator.FadeLoop(rt, loop);
        onUIViewAction(this, UIViewBehaviorType.Loop);
    }

    // ---------- back key ----------

    /// <summary>Raises <see cref="EventBack"/>; views bind their own back button to it.</summary>
    public void BackHandler() => EventBack?.Invoke();

    protected override void Update()
    {
        if (!TakesBackKey || !Input.GetKeyDown(KeyCode.Escape) || _backTakenFrame == Time.frameCount) return;
        if (!IsTopMostBackTaker()) return;
        // the window closing now stops being visible, so the one below must not take the same stroke
        _backTakenFrame = Time.frameCount;
        EventBack!.Invoke();
    }

    private static int _backTakenFrame
    {
        get => s_shared.Value.backTakenFrame;
        set => s_shared.Value.backTakenFrame = value;
    }

    private bool TakesBackKey => !isBackEventDisabled && _visibility == VisibilityState.Visible && EventBack is not null
        && isActiveAndEnabled;

    // One back key closes one window: only the view drawn above every other view that takes it answers.
    private bool IsTopMostBackTaker()
    {
        var mine = Canvas;
        for (int i = 0; i < database.Count; i++)
        {
            var other = database[i];
            if (ReferenceEquals(other, this) || other is null || !other.TakesBackKey) continue;
            var c = Engine.UI.UISystem.CompareDrawOrder(other.Canvas, mine);
            if (c > 0 || (c == 0 && DrawsAfter(other.transform, transform))) return false;
        }
        return true;
    }

    // Within one canvas later siblings and children draw over earlier ones.
    private static bool DrawsAfter(Transform a, Transform b)
    {
        int da = Depth(a), db = Depth(b);
        var x = a; var y = b;
        while (da > db) { x = x.parent!; da--; }
        while (db > da) { y = y.parent!; db--; }
        if (x == y) return Depth(a) > Depth(b);
        while (x.parent != y.parent) { x = x.parent!; y = y.parent!; }
        return x.GetSiblingIndex() > y.GetSiblingIndex();
    }

    private static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t.parent; p is not null; p = p.parent) d++;
        return d;
    }

    /// <summary>Each behaviour's animation replaced by its preset from the library.</summary>
    public void LoadPresets(UIAnimations library)
    {
        showBehavior.LoadPreset(library);
        hideBehavior.LoadPreset(library);
        loopBehavior.LoadPreset(library);
    }

    /// <summary>Empties the list of live views and the action notification (tests).</summary>
    public static void ResetStatics()
    {
        ForgetDatabase();
        s_shared.Forget();
    }
}
