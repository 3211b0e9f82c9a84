using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Kestrova.UI;

/// <summary>Tweens of single characters of a text: colour, uniform scale and offset; and a reset of them all.</summary>
public sealed class TextCharAnimator
{
    private readonly Text _text;

    public TextCharAnimator(Text text) => _text = text ?? throw new ArgumentNullException(nameof(text));

    public Text text => _text;

    public int characterCount => _text.characterCount;

    public Tweener<Color> DoColorChar(int index, Color color, float duration) =>
        Tween.To(() => _text.GetCharacterColor(index), c => SetIfPresent(index, i => _text.SetCharacterColor(i, c)), color, duration).SetTarget(_text);

    public Tweener<float> DoScaleChar(int index, float scale, float duration) =>
        Tween.To(() => _text.GetCharacterScale(index), s => SetIfPresent(index, i => _text.SetCharacterScale(i, s)), scale, duration).SetTarget(_text);

    public Tweener<Vector2> DoOffsetChar(int index, Vector2 offset, float duration) =>
        Tween.To(() => _text.GetCharacterOffset(index), o => SetIfPresent(index, i => _text.SetCharacterOffset(i, o)), offset, duration).SetTarget(_text);

    /// <summary>Every character back to its plain colour, scale and position.</summary>
    public void ResetAllChars() => _text.ResetCharacterModifiers();

    // the text may have changed under a running wave: characters that are gone are skipped
    private void SetIfPresent(int index, Action<int> set)
    {
        if (index < _text.characterCount) set(index);
    }
}
