using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Vantrel;

/// <summary>The number rises by <see cref="moveHeight"/> and fades out over the last <see cref="fadeDuration"/> seconds.</summary>
public sealed class BattleTextMoveUp : DataAsset, IBattleTextAnimation
{
    public float duration = 1f;
    public float moveHeight = 0.5f;
    public Ease moveEase = Ease.InCirc;
    public float fadeDuration = 0.3f;
    public Ease fadeEase = Ease.InSine;

    public BattleTextTweens Show(Text item, BattleTextTweens? kept, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        // only the text's own colour tweens: its transform may still be moved by someone else
        Tween.Kill(item);
        item.color = item.color.WithAlpha(1f);
        var motion = BattleTextTweens.For(kept, this, item);
        motion.BlendLocalPosition(item.transform, new Vector3(0f, moveHeight, 0f), duration, moveEase, 0f);
        return BattleTextMotion.EndWithFade(motion, item, duration, fadeDuration, fadeEase, callback);
    }
}
