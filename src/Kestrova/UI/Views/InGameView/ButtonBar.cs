/*
 * Show and Hide pair the scale animation with the click subscription, and both go through Init,
 * which also works before Awake has run. Show activates the object and then grows it; Hide stops
 * forwarding clicks at once but deactivates only when the shrinking ends. Setting Active directly
 * skips both animation and subscription. Subclasses extend it through OnInit and OnClick.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using VantrelUI;

namespace Vantrel.UI;

/// <summary>
/// A button that pops in by growing from 0 to 1 and out by shrinking to 0 and deactivating, on real time;
/// it forwards its <see cref="UIButton"/>'s click as <see cref="EventClick"/>.
/// </summary>
public class ButtonBar : Component
{
    public const int s_Visible = 1;
    public const int s_Hidden = 0;

    public event Action? EventClick;

    public TweenSettings tweenSettings = new(0.25f, Vector3.One, Ease.OutBack);

    private RectTransform? _rectTransform;
    private UIButton? _btn;
    private bool _isInitialize;
    /// <summary>
    /// Starts as neither visible nor hidden, so the first set of Active takes effect for either
    /// value: false gives 0, which differs from -1, and the object is deactivated.
    /// </summary>
    private int _visibleState = -1;
    private bool _hasHanlers;
    private Tween? _scaleTween;

    protected UIButton? button => _btn;

    protected override void Awake() => Init();

    public void Init()
    {
        if (_isInitialize) return;
        _rectTransform = transform as RectTransform;
        _btn = GetComponent<UIButton>();
        // The flag is set only after this call, so an OnInit override must not use Show, Hide,
        // LocalPosition or the Active setter: each calls Init and would enter OnInit again without
        // end.
        OnInit();
        _isInitialize = true;
    }

    /// <summary>Shown or hidden, as last set; false before the first change.</summary>
    public bool Active
    {
        get => _visibleState == s_Visible;
        set
        {
            Init();
            int target = value ? s_Visible : s_Hidden;
            if (target == _visibleState) return;
            _visibleState = target;
            gameObject.SetActive(value);
        }
    }

    /// <summary>The anchored position (z is 0).</summary>
    public Vector3 LocalPosition
    {
        get
        {
            Init();
            return _rectTransform is null ? Vector3.Zero : new Vector3(_rectTransform.anchoredPosition, 0f);
        }
        set
        {
            Init();
            if (_rectTransform is not null) _rectTransform.anchoredPosition = new Vector2(value.X, value.Y);
        }
    }

    public virtual void Show()
    {
        Init();
        AddHandlers();
        Active = true;
        // Ends a shrink still in progress, so that two animations do not work on the same scale.
        _scaleTween?.Kill();
        transform.localScale = Vector3.Zero;
        _scaleTween = transform.DoScale(Vector3.One, tweenSettings).SetUpdate(true);
    }

    public virtual void Hide()
    {
        Init();
        RemoveHandlers();
        _scaleTween?.Kill();
        _scaleTween = transform.DoScale(Vector3.Zero, tweenSettings).SetUpdate(true).OnComplete(() => Active = false);
    }

    protected virtual void OnInit() { }

    protected virtual void OnClick() { }

    private void AddHandlers()
    {
        // The flag keeps a second Show from subscribing twice, which would raise EventClick twice
        // for one tap.
        if (_hasHanlers || _btn is null) return;
        _btn.EventClick += ClickHandler;
        _hasHanlers = true;
    }

    private void RemoveHandlers()
    {
        if (!_hasHanlers || _btn is null) return;
        _btn.EventClick -= ClickHandler;
        _hasHanlers = false;
    }

    private void ClickHandler()
    {
        EventClick?.Invoke();
        OnClick();
    }
}
