using System.Numerics;
using Engine;
using Engine.Tasks;
using Quorvale.Inject;
using Vantrel;

namespace Kestrova;

/// <summary>Plays the weapon's "shoot" effect: once per ranged volley, once per melee swing; a splash swing's effect is scaled to its radius.</summary>
public sealed class WeaponFeedback : WeaponPart
{
    [Inject] private FeedbackController _feedbackController = null!;

    protected override void InjectServices() => QorInject.InjectMono(this);

    private readonly Action _startShootHandlerCall;
    private readonly Action<ITakeDamage?> _attackHandlerCall;

    // the handlers the unit's events call, made with the unit rather than at each subscription
    public WeaponFeedback()
    {
        _startShootHandlerCall = StartShootHandler;
        _attackHandlerCall = AttackHandler;
    }

    protected override void OnEnable()
    {
        _weaponMaster.EventStartShoot += _startShootHandlerCall;
        _weaponMaster.EventAttack += _attackHandlerCall;
    }

    protected override void OnDisable()
    {
        _weaponMaster.EventStartShoot -= _startShootHandlerCall;
        _weaponMaster.EventAttack -= _attackHandlerCall;
    }

    public void StartShootHandler() => PlayFeedback();

    public void AttackHandler(ITakeDamage? target)
    {
        // melee weapons raise no start-shoot event
        if (_weaponMaster.model.data?.weaponType == WeaponType.Melee && target.Exists()) PlayFeedback();
    }

    public void PlayFeedback()
    {
        var data = _weaponMaster.model.data;
        if (data is null) return;
        var feedback = data.GetFeedback("shoot");
        if (data.aoeType != WeaponData.AoeType.Splash)
        {
            _feedbackController.PlayAllFeedbacks(feedback, transform.position);
            return;
        }
        float radius = _weaponMaster.model.characterOwner?.stats.GetStatValue(CharacterUpgradeName.AoeRange, 0f) ?? 0f;
        PlayScaled(feedback, radius).Forget();
    }

    private async Task PlayScaled(Feedback feedback, float radius)
    {
        var token = await _feedbackController.PlayAllFeedbacksAsync(feedback, transform.position);
        if (EngineObject.IsAlive(token.particle)) token.particle!.transform.localScale = new Vector3(radius, radius, radius);
    }
}
