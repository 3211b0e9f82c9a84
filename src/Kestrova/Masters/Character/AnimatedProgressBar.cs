using Engine;

namespace Kestrova;

/// <summary>A world-space fill bar (a unit's health, a building's production): the fill sprite drawn to a share of its width.</summary>
public sealed class AnimatedProgressBar : Component
{
    /// <summary>The fill; drawn to the share given by <see cref="SetValue"/>.</summary>
    public SpriteRenderer? fillRenderer;
    /// <summary>The frame behind the fill and an optional highlight; they take the colour of <see cref="SetColor"/> too.</summary>
    public SpriteRenderer? backRenderer;
    public SpriteRenderer? highlightRenderer;

    private readonly Color[] _initialColors = new Color[3];

    protected override void Awake()
    {
        _initialColors[0] = fillRenderer?.color ?? Color.white;
        _initialColors[1] = backRenderer?.color ?? Color.white;
        _initialColors[2] = highlightRenderer?.color ?? Color.white;
    }

    /// <summary>The share drawn; the bar does not clamp it.</summary>
    public void SetValue(float value)
    {
        if (fillRenderer is not null) fillRenderer.fillAmount = value;
    }

    public void Show() => gameObject.SetActive(true);

    public void Hide() => gameObject.SetActive(false);

    public void SetColor(Color color)
    {
        if (fillRenderer is not null) fillRenderer.color = color;
        if (backRenderer is not null) backRenderer.color = color;
        if (highlightRenderer is not null) highlightRenderer.color = color;
    }

    public void ResetColor()
    {
        if (fillRenderer is not null) fillRenderer.color = _initialColors[0];
        if (backRenderer is not null) backRenderer.color = _initialColors[1];
        if (highlightRenderer is not null) highlightRenderer.color = _initialColors[2];
    }
}
