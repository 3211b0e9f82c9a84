using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Kestrova;

/// <summary>
/// The speech bubble of the tutorials: a text in a bubble picture that fades in at a place (or follows an
/// object) and fades out; its picture and pivot change with the side its tail points to. Fades run on real time.
/// </summary>
public sealed class BubbleTextView : Component
{
    [Serializable]
    public sealed class BubbleSetting
    {
        public BubbleSideEnum side;
        public Sprite? sprite;
        public Vector2 pivot = new(0.5f, 0f);
    }

    public event Action? OnHideComplete;

    public BubbleSetting[] bubbleSettings = [];
    public float showHideDuration = 0.15f;
    public Text? bubbleText;
    public Image? bubbleImage;
    public CanvasGroup? bubbleGroup;
    /// <summary>The bottom side's tail, a picture of its own that slides along the lower edge towards the target.</summary>
    public RectTransform? tail;
    /// <summary>How far the tail may slide from the middle, in the bubble's units, before it would reach a corner.</summary>
    public float tailRange = 250f;

    private Color _textColor = Color.white;
    private FontStyles _fontStyles;
    private float _fontSize = 35f;
    private Transform? _target;
    private Vector2 _offset;

    public bool isVisible { get; private set; }

    /// <summary>The object the bubble follows, if any.</summary>
    public Transform? target => _target;

    protected override void Awake()
    {
        if (bubbleText is null) return;
        _textColor = bubbleText.color;
        _fontStyles = bubbleText.fontStyle;
        _fontSize = bubbleText.fontSize;
    }

    protected override void LateUpdate()
    {
        if (_target is null) return;
        if (!_target.IsAlive())
        {
            _target = null;
            return;
        }
        Group.transform.position = _target.position + new Vector3(_offset, 0f);
    }

    public void ResetView()
    {
        if (bubbleText is not null)
        {
            bubbleText.color = _textColor;
            bubbleText.fontStyle = _fontStyles;
            bubbleText.fontSize = _fontSize;
        }
        _target = null;
        _offset = Vector2.Zero;
        SetTailShift(0f);
        SetBubbleSide(BubbleSideEnum.Bottom);
    }

    /// <summary>
    /// Slides the bottom tail sideways from the middle (bubble units), as far as the straight edge allows: a bubble
    /// kept inside the screen still points at a target near the edge.
    /// </summary>
    public void SetTailShift(float x)
    {
        if (tail is not null) tail.anchoredPosition = new Vector2(Math.Clamp(x, -tailRange, tailRange), tail.anchoredPosition.Y);
    }

    public void SetText(string text) => Text.text = text;

    public void SetFontSize(float size) => Text.fontSize = size;

    public void SetFontColor(Color color) => Text.color = color;

    public void SetFontStyles(FontStyles styles) => Text.fontStyle = styles;

    /// <summary>The first setting of that side gives the picture and the pivot; without one nothing changes.</summary>
    public void SetBubbleSide(BubbleSideEnum side)
    {
        tail?.gameObject.SetActive(side == BubbleSideEnum.Bottom);
        foreach (var setting in bubbleSettings)
        {
            if (setting.side != side) continue;
            if (bubbleImage is not null) bubbleImage.sprite = setting.sprite;
            if (Group.transform is RectTransform rt) rt.pivot = setting.pivot;
            return;
        }
    }

    public void Show(Vector3 worldPosition)
    {
        Group.transform.position = worldPosition;
        FadeIn();
    }

    public void Show(Vector2 canvasPosition)
    {
        if (Group.transform is RectTransform rt) rt.anchoredPosition = canvasPosition;
        FadeIn();
    }

    public void Show(Transform followTarget, Vector2 offset)
    {
        _target = followTarget;
        _offset = offset;
        Group.transform.position = followTarget.position + new Vector3(offset, 0f);
        FadeIn();
    }

    public void Hide(bool instant)
    {
        var group = Group;
        isVisible = false;
        Tween.Kill(group);
        if (instant)
        {
            Hidden();
            return;
        }
        group.TweenFade(0f, showHideDuration).SetEase(Ease.InSine).SetUpdate(true).OnComplete(Hidden);
    }

    private void FadeIn()
    {
        var group = Group;
        Tween.Kill(group);
        group.alpha = 0f;
        group.gameObject.SetActive(true);
        group.TweenFade(1f, showHideDuration).SetEase(Ease.InSine).SetUpdate(true);
        isVisible = true;
    }

    private void Hidden()
    {
        if (!this.IsAlive()) return;
        Group.gameObject.SetActive(false);
        ResetView();
        OnHideComplete?.Invoke();
    }

    private CanvasGroup Group => bubbleGroup ?? throw new InvalidOperationException("BubbleTextView has no bubbleGroup set");

    private Text Text => bubbleText ?? throw new InvalidOperationException("BubbleTextView has no bubbleText set");
}
