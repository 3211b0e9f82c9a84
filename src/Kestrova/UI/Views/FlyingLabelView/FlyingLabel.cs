using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Kestrova;

/// <summary>
/// One floating label: fades in at a point, drifts by <see cref="moveDirection"/> and fades out, then goes
/// back under the view and frees itself. Its sequence runs on game time and always plays to its end.
/// </summary>
public sealed class FlyingLabel : Component
{
    /// <summary>When the fade-out starts, counted from the start of the flight (before <see cref="moveDelay"/>).</summary>
    public const float HideStartTime = 0.7f;

    public Text? labelText;
    public Vector3 moveDirection;
    public float lifeTime;
    /// <summary>The drift distance is <see cref="moveDirection"/> × <see cref="lifeTime"/> ÷ this; keep it above 0.</summary>
    public float moveSpeed;
    public float moveDelay;
    public Ease moveEase = Ease.InSine;
    public CanvasGroup? canvasGroup;
    public float showDuration = 0.1f;
    public float hideDuration = 0.5f;
    public Ease showEase = Ease.InSine;
    public Ease hideEase = Ease.InSine;

    private Transform? _parent;

    /// <summary>True while a flight plays (the label's object is active).</summary>
    public bool isFlying => gameObject.activeSelf;

    protected override void Awake() => _parent = transform.parent;

    public void Show(Vector3 position, string text, Transform? container)
    {
        var group = canvasGroup ?? throw new InvalidOperationException($"FlyingLabel {gameObject.name} has no canvasGroup set");
        gameObject.SetActive(true);
        if (labelText is not null) labelText.text = text;
        if (container is not null)
        {
            transform.SetParent(container, false);
            transform.localPosition = position;
        }
        else
        {
            transform.position = position;
        }
        group.alpha = 0f;

        var drift = moveDirection * (lifeTime / moveSpeed);
        // a label flies again and again (the wave label every wave): a flight that ended is played again as built
        if (_flight is { isActive: false } && BuiltAsNow(group))
        {
            _flight.Restart();
            _drift!.ChangeEndValue(drift);
            return;
        }
        var sequence = Tween.Sequence();
        sequence.Append(group.TweenFade(1f, showDuration).SetEase(showEase));
        var driftTween = transform.TweenBlendablePosition(drift, lifeTime).SetEase(moveEase).SetDelay(moveDelay);
        sequence.Append(driftTween);
        sequence.Insert(HideStartTime, group.TweenFade(0f, hideDuration).SetEase(hideEase).SetDelay(moveDelay));
        sequence.OnComplete(_free ??= Free);
        _flight = sequence;
        _drift = driftTween;
        _builtGroup = group;
        _builtTimes = (showDuration, lifeTime, moveDelay, hideDuration);
        _builtEases = (showEase, moveEase, hideEase);
    }

    private Sequence? _flight;
    private Tweener<Vector3>? _drift;
    private Action? _free;
    private CanvasGroup? _builtGroup;
    private (float show, float life, float delay, float hide) _builtTimes;
    private (Ease show, Ease move, Ease hide) _builtEases;

    /// <summary>True when the kept flight was built with the settings the label has now.</summary>
    private bool BuiltAsNow(CanvasGroup group) =>
        ReferenceEquals(group, _builtGroup) && _builtTimes == (showDuration, lifeTime, moveDelay, hideDuration)
        && _builtEases == (showEase, moveEase, hideEase);

    private void Free()
    {
        if (!this.IsAlive()) return;
        if (_parent is not null && _parent.IsAlive()) transform.SetParent(_parent, false);
        gameObject.SetActive(false);
    }
}
