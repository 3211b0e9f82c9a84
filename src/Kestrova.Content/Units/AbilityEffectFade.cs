using Engine;

namespace Kestrova.Content;

/// <summary>A cast effect that shows at once and fades out over its pooled lifetime, in game time.</summary>
public sealed class AbilityEffectFade : Component
{
    public SpriteRenderer? sprite;
    public float duration = 0.9f;

    private float _elapsed;
    private float _alpha = 1f;

    protected override void Awake()
    {
        if (sprite is not null) _alpha = sprite.color.a;
    }

    protected override void OnEnable()
    {
        _elapsed = 0f;
        Apply(1f);
    }

    protected override void Update()
    {
        _elapsed += Time.deltaTime;
        float t = duration > 0f ? Math.Clamp(_elapsed / duration, 0f, 1f) : 1f;
        // full strength for the first third, then a linear fade
        Apply(t < 0.33f ? 1f : 1f - (t - 0.33f) / 0.67f);
    }

    private void Apply(float k)
    {
        if (sprite is not null) sprite.color = sprite.color.WithAlpha(_alpha * k);
    }
}
