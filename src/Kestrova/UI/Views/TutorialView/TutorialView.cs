using System.Collections;
using System.Numerics;
using Engine;
using Engine.Tasks;
using Engine.Tweening;
using Engine.UI;
using Quorvale.Inject;
using Vantrel;
using Vantrel.UI;

namespace Kestrova;

/// <summary>
/// The pointing hands of the tutorials and the dimming that can lift one target above it. A pointing step
/// ends on the pointed button's click or, for the other targets, on the next touch anywhere; on the desktop
/// the left mouse button counts as that first touch. Every tween here runs on real time.
/// </summary>
public sealed class TutorialView : Component
{
    public enum TweenType { None = 0, Scale = 1, Move = 2 }

    [Serializable]
    public sealed class HandSettings
    {
        public RectTransform? hand;
        public TweenType tweenType;
        /// <summary>For <see cref="TweenType.Scale"/>: <c>floatValue</c> is the uniform target scale.</summary>
        public TweenSettings scaleTweenSettings = new(0.5f, 1.15f, Ease.InOutSine) { useLoop = true };
        /// <summary>For <see cref="TweenType.Move"/>: <c>value</c> is the offset from where the hand stands.</summary>
        public TweenSettings moveTweenSettings = new(0.5f, new Vector3(0f, 30f, 0f), Ease.InOutSine) { useLoop = true };
    }

    public const float HandTweenDuration = 0.2f;
    public const float OverlayFadeDuration = 0.15f;

    public event Action? EventClick;

    public HandSettings[] hands = [];
    public Image? overlayImage;
    public string targetSortingLayer = "Default";
    public int targetSortingOrder = 50;

    [Inject] private CameraController _cameraController = null!;

    private float _overlayAlpha = 0.7f;
    private Action? _clickHandler;
    private Button? _pointedButton;
    private Action? _buttonClick;
    private Canvas? _addedCanvas;
    private GraphicRaycaster? _addedRaycaster;

    /// <summary>True from the start of a pointing operation until a hand is hidden (one flag for all hands).</summary>
    public bool isVisible { get; private set; }

    /// <summary>True while the next touch would end the step.</summary>
    public bool isTouchArmed => _clickHandler is not null;

    /// <summary>True while the dimming image is shown.</summary>
    public bool isOverlayShown => overlayImage is not null && overlayImage.gameObject.activeSelf;

    protected override void Awake()
    {
        if (QorInject.Injector is not null) QorInject.InjectMono(this);
        if (overlayImage is not null)
        {
            _overlayAlpha = overlayImage.color.a;
            overlayImage.gameObject.SetActive(false);
        }
    }

    protected override void Update()
    {
        if (_clickHandler is null) return;
        bool touchBegan = Input.touchCount > 0 && Input.GetTouch(0).phase == TouchPhase.Began;
        // the desktop has no touches of its own: the left button stands in for the first one
        if (!touchBegan && !Input.GetMouseButtonDown(0)) return;
        var handler = _clickHandler;
        _clickHandler = null;
        handler();
    }

    // ---------- pointing ----------

    public void PointToButton(Button button, float delay, float offsetX, float offsetY, bool showOverlay, int handIndex)
    {
        ArgumentNullException.ThrowIfNull(button);
        isVisible = true;
        if (showOverlay) ShowOverlay(button.gameObject);
        ShowHand(handIndex, delay);
        var hand = Hand(handIndex);
        hand.position = CentreOf(button.transform) + new Vector3(offsetX, offsetY, 0f);
        ReleaseButton();
        _pointedButton = button;
        _buttonClick = () =>
        {
            if (showOverlay) RemoveOverlay();
            ReleaseButton();
            HideHand(false, 0);
            EventClick?.Invoke();
        };
        button.onClick.AddListener(_buttonClick);
    }

    public void PointToUiElement(RectTransform element, float delay, float offsetX, float offsetY, bool showOverlay, int handIndex)
    {
        ArgumentNullException.ThrowIfNull(element);
        isVisible = true;
        if (showOverlay) ShowOverlay(element.gameObject);
        ShowHand(handIndex, delay);
        Hand(handIndex).position = CentreOf(element) + new Vector3(offsetX, offsetY, 0f);
        _clickHandler = () =>
        {
            if (showOverlay) RemoveOverlay();
            HideHand(false, 0);
            EventClick?.Invoke();
        };
    }

    /// <summary>Points at an object of the battle field, placed where the main camera shows it.</summary>
    public void PointToElement(Transform element, float delay, float offsetX, float offsetY, int handIndex)
    {
        ArgumentNullException.ThrowIfNull(element);
        isVisible = true;
        _clickHandler = TouchEnds;
        ShowHand(handIndex, delay);
        var canvas = GetComponentInParentCanvas();
        var p = element.position.ToCameraCanvasPosition(canvas.rectTransform, _cameraController.mainCamera);
        Hand(handIndex).anchoredPosition = p + new Vector2(offsetX, offsetY);
    }

    public void Point(Vector3 position, float delay, int index)
    {
        isVisible = true;
        ShowHand(index, delay);
        Hand(index).position = position;
        _clickHandler = TouchEnds;
    }

    /// <summary>Moves the hand back and forth between two points, endlessly; nothing ends it but a hide.</summary>
    public void PointAndMove(Vector3 from, Vector3 to, int index)
    {
        isVisible = true;
        var hand = Hand(index);
        Tween.Kill(hand);
        hand.localScale = Vector3.One;
        hand.gameObject.SetActive(true);
        hand.position = from;
        hand.TweenPosition(to, 1f).SetEase(Ease.InSine).SetLoops(-1, LoopType.Yoyo).SetUpdate(true);
    }

    /// <summary>Raises <see cref="EventClick"/>; a control of the screen template may call it.</summary>
    public void ClickHandler() => EventClick?.Invoke();

    private void TouchEnds()
    {
        HideHand(false, 0);
        EventClick?.Invoke();
    }

    // ---------- hands ----------

    /// <summary>Shows a hand after <paramref name="delay"/> seconds of real time: it grows in, then plays its idle animation.</summary>
    public void ShowHand(int index, float delay)
    {
        var hand = Hand(index);
        this.StartRoutine(ShowHandRoutine(index, hand, delay));
    }

    private IEnumerator ShowHandRoutine(int index, RectTransform hand, float delay)
    {
        if (delay > 0f) yield return new WaitForSecondsRealtime(delay);
        if (!hand.IsAlive()) yield break;
        StopAnimateHand(index);
        hand.localScale = Vector3.Zero;
        hand.gameObject.SetActive(true);
        hand.TweenScale(Vector3.One, HandTweenDuration).SetEase(Ease.OutBack).SetUpdate(true)
            .OnComplete(() => AnimateHand(index));
    }

    public void AnimateHand(int index)
    {
        var settings = HandAt(index);
        var hand = Hand(index);
        switch (settings.tweenType)
        {
            case TweenType.None:
                break;
            case TweenType.Scale:
                float s = settings.scaleTweenSettings.floatValue;
                hand.DoScale(new Vector3(s, s, s), settings.scaleTweenSettings).SetUpdate(true);
                break;
            case TweenType.Move:
                var by = settings.moveTweenSettings.value;
                hand.DoAnchorPos(hand.anchoredPosition + new Vector2(by.X, by.Y), settings.moveTweenSettings).SetUpdate(true);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(index), settings.tweenType, "unknown hand animation of hand " + index);
        }
    }

    public void StopAnimateHand(int index) => Tween.Kill(Hand(index));

    public void HideHand(bool instant, int index)
    {
        var hand = Hand(index);
        StopAnimateHand(index);
        if (instant)
        {
            hand.gameObject.SetActive(false);
            isVisible = false;
            return;
        }
        hand.localScale = Vector3.One;
        hand.TweenScale(Vector3.Zero, HandTweenDuration).SetEase(Ease.InBack).SetUpdate(true).OnComplete(() =>
        {
            if (hand.IsAlive()) hand.gameObject.SetActive(false);
            isVisible = false;
        });
    }

    public void HideHands()
    {
        for (int i = 0; i < hands.Length; i++)
        {
            if (hands[i].hand is not { } hand) continue;
            Tween.Kill(hand);
            hand.gameObject.SetActive(false);
        }
        isVisible = false;
    }

    public RectTransform GetHand(int index) => Hand(index);

    // ---------- dimming ----------

    /// <summary>Dims the screen and lifts <paramref name="target"/> above the dimming, where it still takes touches.</summary>
    public void ShowOverlay(GameObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var image = overlayImage ?? throw new InvalidOperationException("TutorialView has no overlayImage set");
        LowerTarget();
        if (target.GetComponent<Canvas>() is null)
        {
            _addedCanvas = target.AddComponent<Canvas>();
            _addedCanvas.overrideSorting = true;
            _addedCanvas.sortingLayerName = targetSortingLayer;
            _addedCanvas.sortingOrder = targetSortingOrder;
        }
        if (target.GetComponent<GraphicRaycaster>() is null) _addedRaycaster = target.AddComponent<GraphicRaycaster>();
        Tween.Kill(image);
        image.color = image.color.WithAlpha(0f);
        image.gameObject.SetActive(true);
        image.TweenFade(_overlayAlpha, OverlayFadeDuration).SetEase(Ease.InSine).SetUpdate(true);
    }

    public void RemoveOverlay()
    {
        LowerTarget();
        if (overlayImage is not { } image) return;
        Tween.Kill(image);
        image.TweenFade(0f, OverlayFadeDuration).SetEase(Ease.InSine).SetUpdate(true)
            .OnComplete(() => { if (image.IsAlive()) image.gameObject.SetActive(false); });
    }

    private void LowerTarget()
    {
        if (_addedRaycaster.IsAlive()) EngineObject.Destroy(_addedRaycaster);
        if (_addedCanvas.IsAlive()) EngineObject.Destroy(_addedCanvas);
        _addedRaycaster = null;
        _addedCanvas = null;
    }

    private void ReleaseButton()
    {
        if (_pointedButton.IsAlive() && _buttonClick is not null) _pointedButton!.onClick.RemoveListener(_buttonClick);
        _pointedButton = null;
        _buttonClick = null;
    }

    /// <summary>The middle of a screen element whatever its pivot: where a finger would tap it.</summary>
    public static Vector3 CentreOf(Transform target)
    {
        if (target is not RectTransform rt) return target.position;
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        return (c[0] + c[2]) / 2f;
    }

    private Canvas GetComponentInParentCanvas()
    {
        for (var t = transform; t is not null; t = t.parent)
            if (t.gameObject.GetComponent<Canvas>() is { } c) return c.rootCanvas;
        throw new InvalidOperationException("TutorialView is not under a canvas");
    }

    private HandSettings HandAt(int index) =>
        index >= 0 && index < hands.Length ? hands[index] : throw new ArgumentOutOfRangeException(nameof(index), index, $"the tutorial overlay has {hands.Length} hand(s)");

    private RectTransform Hand(int index) =>
        HandAt(index).hand ?? throw new NullReferenceException("Hand " + index + " of the tutorial overlay has no picture set");

    protected override void OnDestroy() => ReleaseButton();
}
