/*
 * Fills one line of the offer pop-up and reveals it afterwards: Prepare leaves the animated rect
 * inactive and returns the component, so a caller can chain Show, which brings the rect back
 * through the animator.
 */
using Engine;
using Engine.UI;
using Vantrel;

namespace StoreOffer;

/// <summary>One content line of the offer pop-up: title and icon, shown through its rect animator.</summary>
public sealed class StoreContentItemUI : Component
{
    public Text? titleText;
    public Image? iconImage;
    public RectAnimator? rectAnimator;
    public RectTransform? animatedRect;

    public StoreContentItemUI Prepare(string title, Sprite? icon)
    {
        if (rectAnimator is not null && animatedRect is not null) rectAnimator.Prepare(animatedRect);
        animatedRect?.gameObject.SetActive(false);
        if (titleText is not null)
        {
            titleText.text = title;
            titleText.color = titleText.color.WithAlpha(1f);
        }
        if (iconImage is not null)
        {
            iconImage.sprite = icon;
            iconImage.gameObject.SetActive(true);
        }
        return this;
    }

    public void Show(float delay)
    {
        if (animatedRect is null) return;
        // With no animator to time the reveal, the delay is ignored and the rect appears at once.
        if (rectAnimator is null) animatedRect.gameObject.SetActive(true);
        else rectAnimator.Show(animatedRect, delay, false);
    }
}
