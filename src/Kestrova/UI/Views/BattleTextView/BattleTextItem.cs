using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Vantrel;

namespace Kestrova;

/// <summary>One pooled combat number: places itself, shows its text and plays a motion on it.</summary>
public sealed class BattleTextItem : Component
{
    public Text? combatText;

    private RectTransform? _rectTransform;
    private Action? _completion;
    private Action<BattleTextItem>? _onComplete;
    private BattleTextTweens? _motion;
    private bool _restKept;
    private Vector3 _restPosition, _restScale;

    public RectTransform rectTransform => _rectTransform ??= transform as RectTransform
        ?? throw new InvalidOperationException($"BattleTextItem {gameObject.name} needs a RectTransform");

    protected override void Awake()
    {
        _rectTransform = transform as RectTransform;
        _completion = Completed;
    }

    /// <summary>
    /// Sets the text, places the label (by anchored position in canvas space, else by world position),
    /// activates it and plays the motion (the label's own tweens, kept from its last number), whose completion hands the
    /// label to <paramref name="onComplete"/>.
    /// </summary>
    public BattleTextTweens Show(bool convertToUISpace, Vector3 position, string text, IBattleTextAnimation textAnimation, Action<BattleTextItem> onComplete)
    {
        var label = combatText ?? throw new InvalidOperationException($"BattleTextItem {gameObject.name} has no combatText set");
        // the motions move and scale the text from where it stands: each number starts from the text's resting
        // place and size, not from where the label's last motion left it
        var t = label.transform;
        if (!_restKept) (_restKept, _restPosition, _restScale) = (true, t.localPosition, t.localScale);
        else (t.localPosition, t.localScale) = (_restPosition, _restScale);
        label.text = text;
        if (convertToUISpace) rectTransform.anchoredPosition = new Vector2(position.X, position.Y);
        else transform.position = position;
        gameObject.SetActive(true);
        _onComplete = onComplete;
        return _motion = textAnimation.Show(label, _motion, _completion ??= Completed);
    }

    /// <summary>
    /// Lays out the motion of <paramref name="textAnimation"/> ahead of the label's first number and holds it, the label
    /// left as it was, so that its first number plays kept tweens as every later one does instead of making them.
    /// </summary>
    private const int NumberRoom = 16;

    public void PrepareMotion(IBattleTextAnimation textAnimation)
    {
        if (combatText is not { } label || _motion is not null) return;
        // and room for the numbers' layout, which a label would otherwise make for its first number
        label.Reserve(NumberRoom);
        var t = label.transform;
        var (position, scale, color) = (t.localPosition, t.localScale, label.color);
        _motion = textAnimation.Show(label, null, _completion ??= Completed);
        _motion.Hold();
        (t.localPosition, t.localScale, label.color) = (position, scale, color);
    }

    private void Completed() => _onComplete?.Invoke(this);
}
