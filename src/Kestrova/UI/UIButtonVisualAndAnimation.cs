using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Vantrel;

namespace VantrelUI;

/// <summary>
/// The look of a <see cref="UIButton"/> on the same object: scales down on press and back on click (real time),
/// and swaps the background sprite with the locked state.
/// </summary>
public sealed class UIButtonVisualAndAnimation : Component
{
    public bool animateOnClick;
    /// <summary>Its value is the pressed scale; its duration, ease, delay and loops drive both scale tweens.</summary>
    public TweenSettings scaleTweenSetting = new(0.1f, new Vector3(0.9f, 0.9f, 1f), Ease.OutQuad);
    public bool changeBackgroundOnLockStateChange;
    public Image? targetBackground;
    public Sprite? activeBackground;
    public Sprite? inactiveBacground;

    private Tween? _scaleTween;
    private RectTransform? _rectTransfrom;
    private Vector3 _defaultScale = Vector3.One;

    protected override void Awake()
    {
        var button = GetComponent<UIButton>()
            ?? throw new InvalidOperationException($"UIButtonVisualAndAnimation on {gameObject.name} needs a UIButton on the same object");
        button.EventPressed += OnPressed;
        button.EventClick += OnClick;
        button.EventLocked += OnLocked;
        _rectTransfrom = transform as RectTransform;
        _defaultScale = transform.localScale;
    }

    private void OnPressed()
    {
        if (!animateOnClick) return;
        _scaleTween?.Kill();
        transform.localScale = _defaultScale;
        _scaleTween = transform.DoScale(scaleTweenSetting.value, scaleTweenSetting).SetUpdate(true);
    }

    private void OnClick()
    {
        if (!animateOnClick) return;
        _scaleTween?.Kill();
        _scaleTween = transform.DoScale(_defaultScale, scaleTweenSetting).SetUpdate(true)
            .OnComplete(() => transform.localScale = _defaultScale);
    }

    private void OnLocked(bool locked)
    {
        if (!changeBackgroundOnLockStateChange) return;
        var background = targetBackground
            ?? throw new InvalidOperationException($"UIButtonVisualAndAnimation on {gameObject.name}: targetBackground is not set");
        background.sprite = locked ? inactiveBacground : activeBackground;
    }
}
