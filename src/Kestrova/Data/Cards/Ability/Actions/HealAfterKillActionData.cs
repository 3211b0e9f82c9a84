namespace Kestrova;

/// <summary>Heals the acting unit by MainValue percent of its maximum health (rounded half to even).</summary>
public sealed class HealAfterKillActionData : ExecOnEventActionData
{
    public override void Execute(AbilityData aAbility)
    {
        base.Execute(aAbility);
        var unit = Unit;
        float percent = GetValue<float>(AbilityValueName.MainValue);
        int health = unit.stats.GetStatValue(CharacterUpgradeName.Health, 0);
        int amount = (int)Math.Round(percent * health / 100f, MidpointRounding.ToEven);
        unit.CallEventHeal(amount);
    }
}
