namespace Engine.Tweening;

/// <summary>Colour and alpha tweens of the world renderers; the renderer is each tween's target.</summary>
public static class RendererTweens
{
    public static Tweener<Color> TweenColor(this SpriteRenderer r, Color to, float duration) =>
        Tween.To(() => r.color, c => r.color = c, to, duration).SetTarget(r);

    /// <summary>Alpha only: the colour channels stay free for other tweens.</summary>
    public static Tweener<float> TweenFade(this SpriteRenderer r, float alpha, float duration) =>
        Tween.To(() => r.color.a, a => r.color.a = a, alpha, duration).SetTarget(r);

    public static Tweener<Color> TweenColor(this ShapeRenderer r, Color to, float duration) =>
        Tween.To(() => r.color, c => r.color = c, to, duration).SetTarget(r);

    public static Tweener<float> TweenFade(this ShapeRenderer r, float alpha, float duration) =>
        Tween.To(() => r.color.a, a => r.color.a = a, alpha, duration).SetTarget(r);

    public static Tweener<Color> TweenColor(this WorldText text, Color to, float duration) =>
        Tween.To(() => text.color, c => text.color = c, to, duration).SetTarget(text);

    public static Tweener<float> TweenFade(this WorldText text, float alpha, float duration) =>
        Tween.To(() => text.color.a, a => text.color.a = a, alpha, duration).SetTarget(text);
}
