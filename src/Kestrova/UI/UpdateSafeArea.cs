/*
 * Anchors a panel to the screen's safe area, as fractions of the screen's size, once from Start
 * and again whenever ApplySafeArea is called.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Kestrova.UI;

/// <summary>Fits a panel into the screen's safe area once, when it starts.</summary>
public sealed class UpdateSafeArea : Component
{
    public RectTransform? panel;

    protected override void Start() => ApplySafeArea();

    public void ApplySafeArea()
    {
        var target = panel ?? throw new InvalidOperationException($"UpdateSafeArea on {gameObject.name}: panel is not set");
        var safe = Screen.safeArea;
        // At least 1, so a zero-sized screen cannot cause a division by zero.
        float w = Math.Max(1, Screen.width), h = Math.Max(1, Screen.height);
        target.anchorMin = new Vector2(safe.x / w, safe.y / h);
        target.anchorMax = new Vector2((safe.x + safe.width) / w, (safe.y + safe.height) / h);
    }
}
