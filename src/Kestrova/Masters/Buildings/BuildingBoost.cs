/*
 * Answers the hub's click by spending battle energy and raising the building's spawnTimerSpeed,
 * which BuildingSpawn multiplies into its countdown. TryBoost checks and pays, then BoostAsync
 * starts the effects, waits out the boost and puts speed, model and icon back. ShakeBuilding
 * animates the model alongside, and FinishHandle stops the animations when the battle ends. The
 * _isBoostActive flag spans the whole wait, so boosts don't overlap.
 */
using System.Numerics;
using Engine;
using Engine.Tasks;
using Engine.Tweening;
using Quorvale.Inject;
using Vantrel;

namespace Kestrova;

/// <summary>A tap on the building: when the energy pays for it, production runs faster for a short while, with an icon, particles and a shake.</summary>
public sealed class BuildingBoost : BuildingPart
{
    public const string BoostFeedbackId = "boost";

    public Transform? boostIcon;
    public ParticleSystem? boostEffect;
    public TweenSettings showBoostIconTween = new(0.2f, Vector3.One, Ease.OutBack);
    public TweenSettings hideBoostIconTween = new(0.2f, Vector3.Zero, Ease.InBack);
    public TweenSettings scaleTween = new(0.12f, new Vector3(1.12f, 0.9f, 1f), Ease.OutQuad);
    public TweenSettings moveTween = new(0.12f, new Vector3(0f, 0.05f, 0f), Ease.OutQuad);
    public TweenSettings buildingShakeTween = new(0.3f, Vector3.Zero, Ease.OutQuad);

    [Inject] private BattleMaster _battleMaster = null!;
    [Inject] private FeedbackController _feedbackController = null!;
    private BattleSettings.BattleEnergySettings _energySettings = null!;
    private bool _isBoostActive;
    private Sequence? _shakeSequence;
    private Tween? _buildingTween;

    public bool isBoostActive => _isBoostActive;

    protected override void Awake()
    {
        base.Awake();
        // Injection has to come before OnEnable, which subscribes to _battleMaster.
        QorInject.InjectMono(this);
        _energySettings = Settings.Require<BattleSettings>().energySettings;
        if (boostIcon is not null) boostIcon.localScale = Vector3.Zero;
        boostEffect?.Stop();
    }

    protected override void OnEnable()
    {
        _buildingMaster.EventClick += TryBoost;
        _battleMaster.EventFinish += FinishHandle;
    }

    protected override void OnDisable()
    {
        _buildingMaster.EventClick -= TryBoost;
        _battleMaster.EventFinish -= FinishHandle;
    }

    public void TryBoost()
    {
        // At the unit cap the countdown stands still, so a boost there would cost energy and speed
        // up nothing.
        if (_buildingMaster.model.isSpawnStopped || _isBoostActive) return;
        if (_battleMaster.model.energy < _energySettings.boostPrice) return;
        _battleMaster.CallEventChangeEnergy(-_energySettings.boostPrice);
        BoostAsync().Forget();
    }

    private async Task BoostAsync()
    {
        // Set before the first await, so a second tap during the wait is turned down before it
        // pays.
        _isBoostActive = true;
        ShakeBuilding();
        var hero = _buildingMaster.model.data;
        if (hero is not null) _feedbackController.PlayAllFeedbacks(hero.feedbacks.GetFeedback(BoostFeedbackId), Vector3.Zero);
        if (boostIcon is not null)
        {
            // Stops a hide animation left from the previous boost, which would otherwise pull the
            // scale back to zero.
            boostIcon.KillTweens();
            boostEffect?.Play();
            boostIcon.localScale = Vector3.Zero;
            // The icon's growth may not outlast the boost: a 0.2 s tween with a 0.1 s boost runs
            // for 0.1 s. At zero the scale is set directly.
            float duration = Math.Min(showBoostIconTween.duration, _energySettings.boostDuration);
            if (duration > 0f) boostIcon.TweenScale(showBoostIconTween.value, duration).SetEase(showBoostIconTween.ease);
            else boostIcon.localScale = showBoostIconTween.value;
        }
        else boostEffect?.Play();
        _buildingMaster.model.spawnTimerSpeed = _energySettings.boostSpawnTimerSpeed;

        if (await AwaitEx.Delay(_energySettings.boostDuration, this)) return;
        // Once the round is finished nothing is restored: the flag stays set, so later taps start
        // no boost.
        if (_battleMaster.model.state == RoundState.Finished) return;
        _isBoostActive = false;
        _buildingMaster.model.spawnTimerSpeed = _energySettings.normalSpawnTimerSpeed;
        var model = _buildingMaster.refs.model;
        if (model is not null)
        {
            model.KillTweens(complete: true);
            // Set after the tweens are killed, so the model ends at normal size whatever pose they
            // left.
            model.localScale = Vector3.One;
        }
        if (boostIcon is not null)
        {
            boostIcon.KillTweens();
            if (hideBoostIconTween.duration > 0f) boostIcon.DoScale(hideBoostIconTween.value, hideBoostIconTween);
            else boostIcon.localScale = hideBoostIconTween.value;
        }
        boostEffect?.Stop();
    }

    private void ShakeBuilding()
    {
        var model = _buildingMaster.refs.model;
        if (model is null) return;
        // Clears running tweens and resets the pose first, because the move below is relative and
        // would otherwise add up from boost to boost.
        model.KillTweens();
        model.localScale = Vector3.One;
        model.localPosition = Vector3.Zero;
        var sequence = Tween.Sequence();
        // Both tweens are inserted at time 0, so squash and lift play together; one with no
        // duration is left out.
        if (scaleTween.duration > 0f) sequence.Insert(0f, model.DoScale(scaleTween.value, scaleTween));
        if (moveTween.duration > 0f) sequence.Insert(0f, model.DoMove(moveTween.value, moveTween).SetRelative());
        sequence.OnComplete(() =>
        {
            // Checked again here because the round may have finished or the model gone while the
            // sequence played.
            if (_battleMaster.model.state == RoundState.Finished || !model.IsAlive() || buildingShakeTween.duration <= 0f) return;
            var shake = model.TweenShakeScale(buildingShakeTween.duration, 0.025f, 10, 90f, fadeOut: false).SetEase(buildingShakeTween.ease);
            if (buildingShakeTween.useLoop) shake.SetLoops(buildingShakeTween.loopsCount, buildingShakeTween.loopType);
            // Kept so that FinishHandle can stop this shake, which is created outside the sequence
            // and may loop.
            _buildingTween = shake;
        });
        _shakeSequence = sequence;
    }

    public void FinishHandle(BattleCompleteState result)
    {
        _shakeSequence?.Kill();
        _buildingTween?.Kill();
        boostIcon?.KillTweens();
    }
}
