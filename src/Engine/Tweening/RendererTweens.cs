/*
 * Extension methods that pair a renderer with the TweenProperties entry for its colour or alpha
 * and pass both to one of two private helpers, Colour or Alpha, chosen by value type. The helper
 * builds a ValueTweener, adds it to the current TweenSystem, sets the renderer as its target and
 * returns the tween for further chaining.
 */
namespace Engine.Tweening;

/// <summary>Colour and alpha tweens of the world renderers; the renderer is each tween's target.</summary>
public static class RendererTweens
{
    public static Tweener<Color> TweenColor(this SpriteRenderer r, Color to, float duration) => Colour(r, TweenProperties.SpriteColor, to, duration);

    /// <summary>Alpha only: the colour channels stay free for other tweens.</summary>
    public static Tweener<float> TweenFade(this SpriteRenderer r, float alpha, float duration) => Alpha(r, TweenProperties.SpriteAlpha, alpha, duration);

    public static Tweener<Color> TweenColor(this ShapeRenderer r, Color to, float duration) => Colour(r, TweenProperties.ShapeColor, to, duration);

    public static Tweener<float> TweenFade(this ShapeRenderer r, float alpha, float duration) => Alpha(r, TweenProperties.ShapeAlpha, alpha, duration);

    public static Tweener<Color> TweenColor(this WorldText text, Color to, float duration) => Colour(text, TweenProperties.TextColor, to, duration);

    public static Tweener<float> TweenFade(this WorldText text, float alpha, float duration) => Alpha(text, TweenProperties.TextAlpha, alpha, duration);

    private static Tweener<Color> Colour(Component target, TweenProperty<Color> property, Color to, float duration)
    {
        // An extension method can be called on a null renderer, so the check comes before a
        // tweener is built or added.
        ArgumentNullException.ThrowIfNull(target);
        return TweenSystem.Current.Add(new ValueTweener<Color, ColorMath>(new(property, target), to, duration)).SetTarget(target);
    }

    /// <summary>
    /// Takes Component, so one helper serves all three renderer types; the property passed in must
    /// belong to the target's type.
    /// </summary>
    private static Tweener<float> Alpha(Component target, TweenProperty<float> property, float alpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        return TweenSystem.Current.Add(new ValueTweener<float, FloatMath>(new(property, target), alpha, duration)).SetTarget(target);
    }
}
