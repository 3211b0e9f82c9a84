using System.Numerics;
using Engine;
using Vantrel;
using Vantrel.UI;

namespace Kestrova;

/// <summary>
/// Turns the head-up display's ability clicks into the hub's selection, and clears the selection after a cast,
/// except for the abilities that end it themselves.
/// </summary>
public sealed class ActiveAbilityActivate : ActiveAbilityPart
{
    /// <summary>Ids of abilities whose selection is kept after a cast.</summary>
    public string[] clearExclusedAbilities = [];

    private InGameController? _inGameController;

    protected override void Awake()
    {
        base.Awake();
        _inGameController = Menu.Get<InGameController>();
    }

    protected override void OnEnable()
    {
        if (_inGameController is not null) _inGameController.EventActivateAbility += ActivateAbility;
        _activeAbilityMaster.EventActivateAbility += ActivateAbilityHandler;
    }

    protected override void OnDisable()
    {
        if (_inGameController is not null) _inGameController.EventActivateAbility -= ActivateAbility;
        _activeAbilityMaster.EventActivateAbility -= ActivateAbilityHandler;
    }

    /// <summary>A ready button selects its ability; the activated button passes none and cancels.</summary>
    private void ActivateAbility(ActiveAbilityData? ability) => _activeAbilityMaster.CallEventSelectAbility(ability);

    private void ActivateAbilityHandler(Vector3 point)
    {
        var current = _activeAbilityMaster.model.currentAbility ?? throw new NullReferenceException("ActiveAbilityActivate: an ability was cast with none selected");
        if (Array.IndexOf(clearExclusedAbilities, current.abilityId) >= 0) return;
        _activeAbilityMaster.CallEventSelectAbility(null);
    }
}
