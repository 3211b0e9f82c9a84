using Engine;

namespace Kestrova;

/// <summary>Applies the owner's debuffs to a hit target with a chance roll each, before or after the damage.</summary>
public sealed class WeaponDebuff : Part<WeaponMaster>
{
    private readonly Action<ITakeDamage, bool> _tryAddDebuffCall;

    // the handlers the unit's events call, made with the unit rather than at each subscription
    public WeaponDebuff()
    {
        _tryAddDebuffCall = TryAddDebuff;
    }

    protected override void OnEnable() => hub.EventTryAddDebuff += _tryAddDebuffCall;

    protected override void OnDisable() => hub.EventTryAddDebuff -= _tryAddDebuffCall;

    /// <summary>A roll from 0 to 100 for every debuff (also those of the other timing); applied when its chance is at least the roll.</summary>
    public void TryAddDebuff(ITakeDamage hitTarget, bool isBeforeDamage)
    {
        if (hitTarget.isDead) return;
        var owner = hub.model.characterOwner;
        if (owner is null) return;
        var debuffs = owner.debuffRepository.debuffs;
        for (int i = 0; i < debuffs.Count; i++)
        {
            var debuff = debuffs[i];
            var values = debuff.values ?? throw new NullReferenceException($"debuff {debuff.debuffId}: its values were not computed before it was applied");
            float chance = values.GetValue(DebuffValueName.Chance);
            int roll = Rng.Range(0, 101);
            if (chance >= roll && debuff.isApplyBeforeDamage == isBeforeDamage) hitTarget.CallEventAddDebuff(debuff, true);
        }
    }
}
