/*
 * Eases an image's fill towards the variable's share of maxValue whenever the base class calls
 * UpdateUI.
 */
using Engine.Tweening;
using Engine.UI;

namespace Vantrel;

/// <summary>Fills an image to value / <see cref="maxValue"/>.</summary>
public sealed class IntVariableUIProgress : IntVariableUI
{
    public const float CHANGE_DURATION = 0.3f;

    public Image? progressImage;
    public int maxValue;

    public override void UpdateUI()
    {
        var image = progressImage;
        if (image is null) return;
        // 30 of 120 gives 0.25; a zero maximum gives an empty fill instead of a division by zero.
        float target = maxValue != 0 ? (float)((double)Value / maxValue) : 0f;
        Tween.Kill(image);
        Tween.To(() => image.fillAmount, v => image.fillAmount = v, target, CHANGE_DURATION).SetEase(Ease.InSine).SetTarget(image);
    }
}
