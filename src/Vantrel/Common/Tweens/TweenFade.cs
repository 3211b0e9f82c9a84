/*
 * Runs one alpha tween on the image, or on the canvas group when there is no image.
 * SetInitialReferences has to run first, since it finds the component and records the alpha that
 * ResetObject puts back. With neither component, StartTween configures nothing and no alpha is
 * touched.
 */
using Engine.Tweening;
using Engine.UI;

namespace Vantrel;

/// <summary>Fades its object's image (else its canvas group) to <see cref="value"/>.</summary>
public sealed class TweenFade : TweenBase
{
    /// <summary>The target alpha.</summary>
    public float value;

    private Image? _image;
    private CanvasGroup? _canvasGroup;
    private float _alpha;

    public override void SetInitialReferences()
    {
        base.SetInitialReferences();
        _image = GetComponent<Image>();
        _canvasGroup = GetComponent<CanvasGroup>();
        if (_image is not null) _alpha = _image.color.a;
        else if (_canvasGroup is not null) _alpha = _canvasGroup.alpha;
    }

    public override void StartTween()
    {
        Tween? tween = null;
        if (_image is not null)
        {
            var image = _image;
            // The target set here is the key by which ResetObject finds and kills this tween.
            tween = Tween.To(() => image.color.a, a => image.color = image.color.WithAlpha(a), value, duration).SetTarget(image);
        }
        else if (_canvasGroup is not null)
        {
            var group = _canvasGroup;
            tween = Tween.To(() => group.alpha, a => group.alpha = a, value, duration).SetTarget(group);
        }
        if (tween is not null) Configure(tween, startDelay, loop, loopsCount);
    }

    public override void ResetObject()
    {
        base.ResetObject();
        if (_image is not null)
        {
            // Killed before the alpha is written, so a running fade can't overwrite the restored
            // value.
            Tween.Kill(_image);
            _image.color = _image.color.WithAlpha(_alpha);
        }
        else if (_canvasGroup is not null)
        {
            Tween.Kill(_canvasGroup);
            _canvasGroup.alpha = _alpha;
        }
    }
}
