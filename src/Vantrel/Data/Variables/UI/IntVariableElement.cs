/*
 * Shows one IntVariable as text while enabled and plays a pick-up pulse on request. OnEnable
 * subscribes to the variable's change event, so a write to its value leads to UpdateUI, which
 * writes the number or counts to it from _lastValue. AddValue changes the variable itself and
 * relies on that event to refresh the text, while Animate touches just the icon, the effect and
 * the sound.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Vantrel.Audio;

namespace Vantrel;

/// <summary>A self-contained counter widget: the number (optionally counted to a new value) and an icon pulse.</summary>
public sealed class IntVariableElement : Component
{
    public CurrencyNameEnum currencyName;
    public IntVariable? intVariable;
    public bool rounded;
    public Image? icon;
    public Text? countText;
    public bool animateOnChange;
    public ParticleSystem? effect;
    public TweenSettings iconScaleTween = new(0.2f, new Vector3(1.1f), Ease.OutBack);
    public bool animateTextOnChange;
    public TweenSettings textAnimateTween = new(0.5f, Vector3.Zero, Ease.Linear);
    public bool showProgress;
    public Image? progressImage;
    public TweenSettings? progressTween;

    private SoundManager? _soundManager;
    /// <summary>
    /// -1 means nothing was shown yet, so the first UpdateUI writes the number without counting.
    /// </summary>
    private long _lastValue = -1;
    private Tween? _textAnimateTween;

    protected override void Awake() => _soundManager = VariableUiServices.Sound();

    protected override void OnEnable()
    {
        if (intVariable is null) return;
        intVariable.EventDataChanged += UpdateUI;
        LocWrapper.EventLanguageChanged += LanguageChanged;
        UpdateUI();
    }

    protected override void OnDisable()
    {
        if (intVariable is not null) intVariable.EventDataChanged -= UpdateUI;
        LocWrapper.EventLanguageChanged -= LanguageChanged;
    }

    // the digits are grouped as the language writes them
    private void Write(long value)
    {
        if (countText is not null) countText.text = rounded ? value.Round() : value.ToFormattedString();
    }

    private void LanguageChanged()
    {
        if (intVariable is not null) Write(intVariable.value);
    }

    public void UpdateUI()
    {
        if (intVariable is null) return;
        var value = intVariable.value;
        if (animateTextOnChange && _lastValue != -1)
        {
            // Ends the earlier count first, since both would write the same text.
            if (_textAnimateTween is { isActive: true }) _textAnimateTween.Kill(complete: true);
            double shown = _lastValue;
            _textAnimateTween = Tween.To(() => shown, v => { shown = v; Write((long)Math.Round(v)); }, value, textAnimateTween.duration)
                .SetEase(textAnimateTween.ease)
                .SetTarget(this);
        }
        else Write(value);
        // Set at once, not when the count ends: after a change from 100 to 150 the next count
        // starts from 150.
        _lastValue = value;
    }

    public void Animate(bool playCollectSound)
    {
        if (!animateOnChange) return;
        if (icon is not null)
        {
            var t = icon.transform;
            // A pulse cut short leaves the icon partly scaled, so the scale returns to 1 before
            // the next one.
            Tween.Kill(t);
            t.localScale = Vector3.One;
            t.DoScale(iconScaleTween.value, iconScaleTween);
        }
        if (effect is not null) effect.Play();
        if (!playCollectSound) return;
        _soundManager ??= VariableUiServices.Sound();
        VariableUiServices.PlayPickUp(currencyName, _soundManager);
    }

    /// <summary>Adds to the variable at once, or counts the text over <paramref name="tweenDuration"/> and adds when the count ends.</summary>
    public void AddValue(long value, float tweenDuration)
    {
        // Held in a local so the delayed addition reaches this variable even if the field changes
        // meanwhile.
        var variable = intVariable;
        if (variable is null) return;
        if (tweenDuration == 0f)
        {
            variable.value += value;
            return;
        }
        double shown = variable.value;
        // The sum uses the value at the end of the count: adding 50 to 100 counts to 150, but 10
        // spent meanwhile leaves 140.
        Tween.To(() => shown, v => { shown = v; Write((long)Math.Round(v)); }, variable.value + value, tweenDuration)
            .SetTarget(this)
            .OnComplete(() => variable.value += value);
    }
}
