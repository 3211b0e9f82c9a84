using System.Globalization;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Vantrel;

/// <summary>
/// A bar of two filled images over each other: when the value drops the forward image drops at once and the
/// back image drains after it; when it rises the back image jumps up and the forward image fills up to it.
/// Fills and colours tween on real time. A maximum of 0 or less shows an empty bar (and 0%).
/// </summary>
public sealed class ProgressBarUI : ProgressBarBase
{
    public enum ProgressTextType
    {
        None = 0,
        MinMax = 1,
        Value = 2,
        Percent = 3,
    }

    public Image? progressBack;
    public Image? progressForward;
    public ProgressTextType progressTextType;
    public Text? progressText;
    public Text? nameText;
    public bool useGradient;
    public Gradient gradient = new();
    /// <summary>Only its duration and ease are used.</summary>
    public TweenSettings tweenSettings = new(0.3f, System.Numerics.Vector3.Zero, Ease.OutQuad);

    /// <summary>
    /// A "current/max" bar that changes often (the base's health): the texts of every value up to a new maximum are
    /// made when the maximum is first set, so a change formats nothing.
    /// </summary>
    public bool textsForEveryValue;

    private CanvasGroup? _canvasGroup;
    // the fill and colour tweens, kept and played again for each change
    private Tweener<float>? _backFill, _forwardFill;
    private Tweener<Color>? _colour;
    private string[]? _minMaxTexts;
    private int _minMaxTextsOf = -1;

    protected override void Awake() => _canvasGroup = GetComponent<CanvasGroup>();

    protected override void OnDisable() => KillTweens();

    protected override void OnDestroy() => KillTweens();

    public override ProgressBarBase Show()
    {
        gameObject.SetActive(true);
        nameText?.gameObject.SetActive(false);
        return this;
    }

    public override ProgressBarBase Hide()
    {
        gameObject.SetActive(false);
        return this;
    }

    public override ProgressBarBase ResetBar()
    {
        if (progressBack is not null) progressBack.fillAmount = 1f;
        if (progressForward is not null) progressForward.fillAmount = 1f;
        UpdateVisibility(1f);
        return this;
    }

    public override ProgressBarBase ShowProgressText(bool value)
    {
        if (progressTextType != ProgressTextType.None && progressText is not null) progressText.gameObject.SetActive(value);
        return this;
    }

    /// <exception cref="InvalidOperationException">The bar has no name text.</exception>
    public override ProgressBarBase SetName(string text)
    {
        var label = nameText ?? throw new InvalidOperationException($"ProgressBarUI on {gameObject.name}: nameText is not set");
        label.gameObject.SetActive(true);
        label.text = text;
        return this;
    }

    public override ProgressBarBase SetValue(float value, bool instant)
    {
        if (progressBack is null || progressForward is null) return this;
        KillTweens();
        PrepareTweens(progressBack, progressForward);
        if (instant)
        {
            progressBack.fillAmount = value;
            progressForward.fillAmount = value;
            if (useGradient) progressForward.color = gradient.Evaluate(value);
            return this;
        }
        if (value < progressBack.fillAmount)
        {
            progressForward.fillAmount = value;
            FillTween(progressBack, value);
            ColorTween(value);
        }
        else if (value > progressBack.fillAmount)
        {
            progressBack.fillAmount = value;
            FillTween(progressForward, value);
            ColorTween(value);
        }
        UpdateVisibility(value);
        return this;
    }

    /// <exception cref="ArgumentOutOfRangeException">The text type is not one of the four.</exception>
    public override ProgressBarBase SetValue(int current, int max, bool instant)
    {
        // a maximum of 0 has no ratio: the bar shows empty rather than a fraction that is not a number
        float fraction = max > 0 ? (float)current / max : 0f;
        if (progressText is not null)
        {
            switch (progressTextType)
            {
                case ProgressTextType.None: break;
                case ProgressTextType.MinMax: progressText.text = MinMaxText(current, max); break;
                case ProgressTextType.Value: progressText.text = string.Format(CultureInfo.InvariantCulture, "{0}", current); break;
                case ProgressTextType.Percent: progressText.text = string.Format(CultureInfo.InvariantCulture, "{0}%", (int)MathF.Round(fraction * 100f)); break;
                default: throw new ArgumentOutOfRangeException(nameof(progressTextType), progressTextType, "unknown progress text type");
            }
        }
        return SetValue(fraction, instant);
    }

    /// <exception cref="InvalidOperationException">The bar has no forward image.</exception>
    public override ProgressBarBase SetColor(Color color)
    {
        var forward = progressForward ?? throw new InvalidOperationException($"ProgressBarUI on {gameObject.name}: progressForward is not set");
        forward.color = color;
        return this;
    }

    /// <summary>Brings every running fill and colour tween to its end at once.</summary>
    public override void KillTweens()
    {
        if (progressBack is not null) Tween.Kill(progressBack, true);
        if (progressForward is not null) Tween.Kill(progressForward, true);
    }

    private string MinMaxText(int current, int max)
    {
        if (!textsForEveryValue || (uint)max > MaxKeptTexts || (uint)current > (uint)max)
            return string.Format(CultureInfo.InvariantCulture, "{0}/{1}", current, max);
        if (_minMaxTextsOf != max || _minMaxTexts is null)
        {
            _minMaxTexts = new string[max + 1];
            for (int i = 0; i <= max; i++) _minMaxTexts[i] = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", i, max);
            _minMaxTextsOf = max;
        }
        return _minMaxTexts[current];
    }

    private const int MaxKeptTexts = 100_000;

    /// <summary>
    /// Makes the fills' tweens (and the colour's) the first time the bar is set, held until a change plays them: the
    /// first drop of a bar that only rose so far (the experience bar after a level-up) allocates nothing.
    /// </summary>
    private void PrepareTweens(Image back, Image forward)
    {
        if (tweenSettings.duration <= 0f) return;
        if (_backFill is null) (_backFill = MakeFill(back, back.fillAmount)).Hold();
        if (_forwardFill is null) (_forwardFill = MakeFill(forward, forward.fillAmount)).Hold();
        if (useGradient && _colour is null) (_colour = MakeColour(forward, forward.color)).Hold();
    }

    private Tweener<float> MakeFill(Image image, float value) =>
        image.TweenFillAmount(value, tweenSettings.duration).SetEase(tweenSettings.ease).SetUpdate(true);

    private Tweener<Color> MakeColour(Image image, Color to) =>
        image.TweenColor(to, tweenSettings.duration).SetEase(tweenSettings.ease).SetUpdate(true);

    private void FillTween(Image image, float value)
    {
        ref var kept = ref ReferenceEquals(image, progressBack) ? ref _backFill : ref _forwardFill;
        if (kept.CanReplay(image, tweenSettings) && kept!.ease == tweenSettings.ease) kept.Restart(value);
        else kept = MakeFill(image, value);
    }

    private void ColorTween(float value)
    {
        if (!useGradient || progressForward is null) return;
        var forward = progressForward;
        var to = gradient.Evaluate(value);
        if (_colour.CanReplay(forward, tweenSettings) && _colour!.ease == tweenSettings.ease) _colour.Restart(to);
        else _colour = MakeColour(forward, to);
    }

    /// <exception cref="InvalidOperationException">hideWhenFull is set but the bar has no canvas group.</exception>
    private void UpdateVisibility(float value)
    {
        if (!hideWhenFull) return;
        var group = _canvasGroup ??= GetComponent<CanvasGroup>()
            ?? throw new InvalidOperationException($"ProgressBarUI on {gameObject.name}: hideWhenFull needs a CanvasGroup on the bar's object");
        bool bothFull = progressBack?.fillAmount == 1f && progressForward?.fillAmount == 1f;
        group.alpha = !bothFull ? 1f : value == 1f ? 0f : 1f;
    }
}
