using System.Numerics;
using Engine;

namespace Kestrova;

/// <summary>The aiming marker (the ghost): its model is scaled by the ability's radius and it turns a warning colour out of range.</summary>
public sealed class ActiveAbilityTarget : Component
{
    /// <summary>The part scaled by the radius.</summary>
    public Transform? model;
    public Color outOfRangeColor = new(0.9f, 0.3f, 0.25f, 0.9f);

    private SpriteRenderer[] _spriteRenderers = [];
    private Color _defaultColor;

    public bool isOutOfRange { get; private set; }

    protected override void Awake()
    {
        _spriteRenderers = GetComponentsInChildren<SpriteRenderer>(includeInactive: true);
        if (_spriteRenderers.Length > 0) _defaultColor = _spriteRenderers[0].color;
    }

    public void SetRadius(float radius)
    {
        if (model is not null) model.localScale = new Vector3(radius, radius, 1f);
    }

    public void SetOutOfRange(bool value)
    {
        isOutOfRange = value;
        var color = value ? outOfRangeColor : _defaultColor;
        foreach (var r in _spriteRenderers) r.color = color;
    }
}
