using Vantrel;

namespace Kestrova;

/// <summary>Starts one attack; the attack sequence sends the brain back to idle when it completes.</summary>
public sealed class UnitAttackState : BaseState<CharacterBrain>
{
    public override void EnterState()
    {
        var unit = runner.characterMaster;
        if (!unit.isDead && unit.isPrepared) unit.CallEventStartAttack();
    }
}
