/*
 * Answers projectile hits with show instead of loss: the debuff calls are empty and isDead stays
 * false, so a hit leaves nothing behind but hitCount and an animation. Awake injects the battle
 * and feedback objects that TakeDamage reads, so it has to run before the first hit. TakeDamage
 * and OnDisable both stop the tweens on the wall's own transform, while Show and Hide pick their
 * way of appearing from showHideType.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Tweening;
using Quorvale.Inject;
using Vantrel;

namespace Kestrova;

/// <summary>
/// The Berserker's wall: projectiles hit it, it jolts and plays its hit feedback while the round is in battle,
/// but it never loses anything and no debuff sticks to it.
/// </summary>
public sealed class WarriorWall : Component, ITakeDamage, IShowHideAbility
{
    public enum ShowHideType { None = 0, Animator = 1, Tween = 2 }

    [Serializable]
    public sealed class AbilityAnimator
    {
        public ClipPlayer? clipPlayer;
        public AnimationClip? showClipName;
        public AnimationClip? hideClipName;
    }

    public Transform? damagePosition;
    public TweenSettings damageScaleTween = new();
    public TweenSettings damageRotateTween = new();
    public Feedback damageFeedback = new();
    public ShowHideType showHideType;
    public AbilityAnimator abilityAnimator = new();

    [Inject] private BattleMaster _battleMaster = null!;
    [Inject] private FeedbackController _feedbackController = null!;

    public DebuffModel debuffModel { get; } = new();

    /// <summary>Hits taken while the round was in battle.</summary>
    public int hitCount { get; private set; }

    public bool isDead => false;
    public bool canBeAttacked => true;
    public Transform? attackTarget => null;

    protected override void Awake() => QorInject.InjectMono(this);

    /// <summary>
    /// Hide with ShowHideType.None deactivates the object, so a jolt still running is stopped here
    /// too.
    /// </summary>
    protected override void OnDisable() => transform.KillTweens(complete: false);

    public void TakeDamage(int value)
    {
        // A hit outside RoundState.Battle is dropped before the count, so hitCount and the
        // feedback stay in step.
        if (_battleMaster.model.state != RoundState.Battle) return;
        hitCount++;
        // Stops the previous jolt first; otherwise two quick hits would have several tweens
        // driving the same scale and rotation.
        transform.KillTweens(complete: false);
        transform.DoScale(damageScaleTween.value, damageScaleTween);
        transform.DoRotate(damageRotateTween.value, damageRotateTween);
        var at = damagePosition ?? transform;
        _feedbackController.PlayAllFeedbacks(damageFeedback, at.position);
    }

    public void CallEventAddDebuff(DebuffData debuff, bool isNegative) { }

    public void CallEventRemoveDebuff(string debuffId) { }

    public void Show()
    {
        switch (showHideType)
        {
            case ShowHideType.None: gameObject.SetActive(true); break;
            // Without a clip or a clipPlayer this does nothing, and the object's active state is
            // left alone.
            case ShowHideType.Animator: if (abilityAnimator.showClipName is { } show) abilityAnimator.clipPlayer?.Play(show); break;
        }
    }

    public void Hide()
    {
        switch (showHideType)
        {
            case ShowHideType.None: gameObject.SetActive(false); break;
            case ShowHideType.Animator: if (abilityAnimator.hideClipName is { } hide) abilityAnimator.clipPlayer?.Play(hide); break;
        }
    }
}
