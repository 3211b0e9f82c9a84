/*
 * Hands its counters to the wallet on creation, replacing the list set before, so coin grants find
 * their target counter here; Show and Hide switch the object on and off, fading the canvas group
 * unless instant or without one.
 */
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Vantrel;

/// <summary>A screen's currency bar: registers its counters as the wallet's when created, and fades in and out.</summary>
public sealed class CurrencyBar : Component
{
    public CanvasGroup? canvasGroup;
    public TweenSettings showHideSettings = new(0.25f, 1f, Ease.Linear);
    public List<IntVariableUIEffect> currencyVariables = new();

    protected override void Awake() => GameWallet.SetCurrencyVariables(currencyVariables);

    public void Show(bool instant, float delay)
    {
        gameObject.SetActive(true);
        if (!instant && canvasGroup is not null)
        {
            var group = canvasGroup;
            // A Hide still fading would otherwise pull the same alpha down and deactivate the
            // object when it completes.
            Tween.Kill(group);
            group.alpha = 0f;
            Fade(group, 1f, delay);
        }
        if (transform is RectTransform rect) LayoutRebuilder.ForceRebuildLayoutImmediate(rect);
    }

    public void Hide(bool instant, float delay)
    {
        if (instant || canvasGroup is null)
        {
            gameObject.SetActive(false);
            return;
        }
        Tween.Kill(canvasGroup);
        Fade(canvasGroup, 0f, delay).OnComplete(() => gameObject.SetActive(false));
    }

    /// <summary>
    /// The caller's delay adds to the configured one: 0.5 with a configured 0.2 starts the fade
    /// after 0.7.
    /// </summary>
    private Tweener<float> Fade(CanvasGroup group, float to, float delay) =>
        group.DoFade(to, showHideSettings).SetDelay(delay + showHideSettings.delay);
}
