using System.Numerics;
using Engine;
using Engine.UI;

namespace Kestrova.UI;

/// <summary>Caps the width and height of its rect each time it is enabled; 0 or less means no cap on that axis.</summary>
public sealed class UISizeRestrict : Component
{
    public Vector2 maxSize = new(980f, 0f);

    private RectTransform? _rectTransform;

    protected override void Awake() => _rectTransform = transform as RectTransform;

    protected override void OnEnable() => RestrictSize();

    public void RestrictSize()
    {
        var rt = _rectTransform ?? throw new InvalidOperationException($"UISizeRestrict on {gameObject.name} needs a RectTransform");
        var size = rt.rect.size;
        if (maxSize.X > 0f && size.X > maxSize.X) rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, maxSize.X);
        if (maxSize.Y > 0f && size.Y > maxSize.Y) rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, maxSize.Y);
    }
}
