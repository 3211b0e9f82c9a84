using Engine;
using Engine.Tweening;
using Vantrel;

namespace Kestrova;

/// <summary>
/// One fade tween per model sprite, made when the unit is built and played again when asked: a unit built ahead
/// of the fight fades in and out without making tweens in the frames it joins or leaves. The handles never leave
/// this record, so playing one again is safe.
/// </summary>
public sealed class SpriteFades
{
    private SpriteRenderer[] _sprites = [];
    private Tweener<float>[] _fades = [];

    /// <summary>Makes the fades of <paramref name="sprites"/> to <paramref name="alpha"/>, stopped until played.</summary>
    public void Make(SpriteRenderer[] sprites, float alpha, TweenSettings settings)
    {
        _sprites = sprites;
        _fades = new Tweener<float>[sprites.Length];
        for (int i = 0; i < sprites.Length; i++)
        {
            (_fades[i] = sprites[i].DoFade(alpha, settings)).Hold();
        }
    }

    /// <summary>
    /// Fades sprite <paramref name="index"/> of <paramref name="sprites"/> as <c>DoFade</c> would: on the fade kept
    /// for it, or on a new one when none was made for these sprites and this length.
    /// </summary>
    public Tweener<float> Play(SpriteRenderer[] sprites, int index, float alpha, TweenSettings settings)
    {
        if (!ModelSprites.Same(_sprites, sprites) || _fades[index].duration != settings.duration) return sprites[index].DoFade(alpha, settings);
        var fade = _fades[index].Restart(alpha).SetEase(settings.ease).SetDelay(settings.delay);
        return settings.useLoop ? fade.SetLoops(settings.loopsCount, settings.loopType) : fade.SetLoops(1, LoopType.Restart);
    }
}
