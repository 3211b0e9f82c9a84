using System.Numerics;
using Engine;
using Engine.Tweening;
using Quorvale.Inject;
using Vantrel;

namespace Kestrova;

/// <summary>
/// The city fence as a damage target: enemies attack it like a unit. A hit in battle shakes the fence, plays the
/// base's damage effect and, unless the shield is up, lowers the base health through the battle hub; under the
/// shield a hit only plays the shield effect. It takes no debuffs.
/// </summary>
public sealed class PlayerBaseFence : Component, ITakeDamage
{
    /// <summary>Whether hits lower the base health at all.</summary>
    public bool canBeDamaged;
    /// <summary>Where hit effects play.</summary>
    public Transform? damagePosition;
    /// <summary>The visual that shakes on a hit; the fence's own transform when unset.</summary>
    public Transform? model;
    /// <summary>Scale punch of a hit; its value is the target scale.</summary>
    public TweenSettings damageScaleTween = new(0.12f, new Vector3(1.04f, 0.92f, 1f), Ease.OutQuad) { useLoop = true, loopsCount = 2, loopType = LoopType.Yoyo };
    /// <summary>Rotation punch of a hit; used only with a duration above 0.</summary>
    public TweenSettings damageRotateTween = new();

    [Inject] private BattleMaster _battleMaster = null!;
    [Inject] private FeedbackController _feedbackController = null!;
    private BaseStatsData? _baseStatsData;
    private Tweener<Vector3>? _scalePunch;
    private Tweener<Vector3>? _rotatePunch;

    public bool isDead => _battleMaster.model.baseHealth <= 0;
    public bool canBeAttacked => true;
    public DebuffModel debuffModel { get; } = new();
    public Transform? attackTarget => null;

    protected override void Awake()
    {
        QorInject.InjectMono(this);
        _baseStatsData = Settings.Get<BaseStatsData>();
        if (model is null) model = transform;
    }

    protected override void OnDisable() => model?.KillTweens();

    public void TakeDamage(int value)
    {
        if (_battleMaster.model.state != RoundState.Battle) return;
        var at = (damagePosition ?? transform).position;
        if (_battleMaster.model.isBaseUnderShield)
        {
            if (_baseStatsData is not null) _feedbackController.PlayAllFeedbacks(_baseStatsData.shieldFeedback, at);
            return;
        }
        var shaken = model ?? transform;
        shaken.KillTweens();
        shaken.localScale = Vector3.One;
        // the punches are kept and played again: the fence is hit many times a second
        if (damageScaleTween.duration > 0f)
            _scalePunch = _scalePunch.CanReplay(shaken, damageScaleTween) ? _scalePunch!.Replay(damageScaleTween.value, damageScaleTween) : shaken.DoScale(damageScaleTween.value, damageScaleTween);
        if (damageRotateTween.duration > 0f)
            _rotatePunch = _rotatePunch.CanReplay(shaken, damageRotateTween) ? _rotatePunch!.Replay(damageRotateTween.value, damageRotateTween) : shaken.DoLocalRotate(damageRotateTween.value, damageRotateTween);
        if (_baseStatsData is not null) _feedbackController.PlayAllFeedbacks(_baseStatsData.damageFeedback, at);
        if (canBeDamaged) _battleMaster.CallEventDamagePlayerBase(value);
    }

    public void CallEventAddDebuff(DebuffData debuff, bool isNegative) { }

    public void CallEventRemoveDebuff(string debuffId) { }
}
