using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Vantrel.Audio;

namespace Vantrel;

/// <summary>
/// The wallet's currency counter: the number, and an icon that pulses with the currency's pick-up sound when a
/// flying coin lands on it.
/// </summary>
public sealed class IntVariableUIEffect : IntVariableUI
{
    public bool rounded;
    public Text? countText;
    public ParticleSystem? effect;
    public float scaleValue = 1.1f;
    public float scaleDuration = 0.2f;
    public Ease scaleEase = Ease.InCirc;

    private SoundManager? _soundManager;
    private Tween? _textTween;

    protected override void Awake()
    {
        _soundManager = VariableUiServices.Sound();
        if (effect is not null) effect.Stop();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        StopAnimation();
    }

    protected override void LanguageChanged()
    {
        if (countText is not null && _textTween is not { isActive: true }) countText.text = Format(Value, rounded);
    }

    public override void UpdateUI()
    {
        if (countText is not null) countText.text = Format(Value, rounded);
        VariableUiServices.UpdateCanvas(this);
    }

    /// <summary>One pulse of the icon (up and down once), the effect, and the pick-up sound when asked.</summary>
    public void Animate(bool playCollectSound)
    {
        if (icon is not null)
        {
            var t = icon.transform;
            Tween.Kill(t);
            t.localScale = Vector3.One;
            t.TweenScale(scaleValue, scaleDuration).SetEase(scaleEase).SetLoops(2, LoopType.Yoyo);
        }
        if (effect is not null) effect.Play();
        if (!playCollectSound) return;
        _soundManager ??= VariableUiServices.Sound();
        VariableUiServices.PlayPickUp(currencyName, _soundManager);
    }

    public void StopAnimation()
    {
        if (icon is not null) Tween.Kill(icon.transform);
        if (_textTween is { isActive: true }) _textTween.Kill();
        _textTween = null;
    }

    /// <summary>Adds to the variable at once, or counts the text up over 2 s and adds when the count ends.</summary>
    public void AddValue(long value, float tweenDuration)
    {
        var variable = intVariable;
        if (variable is null) return;
        if (tweenDuration == 0f)
        {
            variable.value += value;
            return;
        }
        double from = variable.value;
        double shown = from;
        _textTween?.Kill();
        _textTween = Tween.To(() => shown, v =>
            {
                shown = v;
                if (countText is not null) countText.text = Format((long)Math.Round(v), rounded);
            }, from + value, 2f)
            .SetTarget(this)
            .OnComplete(() => variable.value += value);
    }
}
