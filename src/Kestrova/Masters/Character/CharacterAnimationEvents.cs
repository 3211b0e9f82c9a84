using Engine;
using Engine.Animation;

namespace Kestrova;

/// <summary>On the unit's sprite model, where the clip player sends clip events: turns "Attack" into the hub's attack event.</summary>
public sealed class CharacterAnimationEvents : Component, IClipEventListener
{
    public const string AttackEventName = "Attack";

    private CharacterMaster? _characterMaster;

    protected override void Awake() => _characterMaster = GetComponentInParent<CharacterMaster>(includeInactive: true);

    public void OnClipEvent(string name)
    {
        if (name == AttackEventName) Attack();
    }

    public void Attack() => _characterMaster?.CallEventAttack();
}
