using System.Text.Json.Serialization;
using Engine;
using Quorvale.Inject;

namespace Kestrova;

/// <summary>
/// Base of the stat-modifying actions the stat pipeline calls while a unit stat is read. The asset is shared by
/// every unit that has the ability, so the pipeline sets the unit, the target and the ability on it right before
/// each <see cref="Modify"/>.
/// </summary>
public abstract class StatModActionData : AbilityActionData
{
    [JsonIgnore] public List<DebuffState>? debuffs;
    [JsonIgnore] public UnitStats<CharacterUpgradeName>? stats;
    [JsonIgnore] public BattleMaster? battleMaster;
    [JsonIgnore] public CharacterMaster? characterMaster;
    [JsonIgnore] public ITakeDamage? target;
    [JsonIgnore] public AbilityData? ability;
    private bool _warnedNoBattle;

    public StatModActionData SetCharacterMaster(CharacterMaster aCharacterMaster)
    {
        characterMaster = aCharacterMaster;
        stats = aCharacterMaster.stats;
        return this;
    }

    public StatModActionData SetTarget(ITakeDamage? aTarget)
    {
        target = aTarget;
        debuffs = aTarget?.debuffModel.debuffs;
        return this;
    }

    public StatModActionData SetAbility(AbilityData aAbility)
    {
        ability = aAbility;
        return this;
    }

    /// <summary>Takes the battle hub from the container; kept while it lives, since reads run many times a frame.</summary>
    public StatModActionData InjectBattleMaster()
    {
        if (battleMaster.IsAlive()) return this;
        battleMaster = null;
        if (QorInject.Injector is IServiceLocator locator)
        {
            try { battleMaster = locator.Resolve<BattleMaster>(); }
            catch (KeyNotFoundException e)
            {
                // outside a battle the hub is not registered; the action then acts without it (said once)
                if (!_warnedNoBattle) Debug.LogWarning($"{GetType().Name} {name}: no battle hub to act in ({e.Message})");
                _warnedNoBattle = true;
            }
        }
        return this;
    }

    /// <summary>Changes the running value when the action's condition holds; nothing in the base.</summary>
    public virtual void Modify(StatModValue statModValue, ref float value) { }

    /// <summary>
    /// Applies the stat change, after the unit's value modifiers, <paramref name="multiplier"/> times: Add adds
    /// v × k, Percent adds value × k × v / 100. Allocates nothing: it runs inside stat reads.
    /// </summary>
    public void ModifyInner(StatModValue statModValue, ref float value, float multiplier)
    {
        float v = AbilityValueMods.ModifiedStatValue(characterMaster, ability, statModValue);
        switch (statModValue.changeType)
        {
            case ValueChangeType.Add: value += v * multiplier; break;
            case ValueChangeType.Percent: value += value * multiplier * v / 100f; break;
            default:
                throw new ArgumentOutOfRangeException(nameof(statModValue.changeType), statModValue.changeType,
                    $"ability {ability?.abilityId}: a stat change of {statModValue.statName} must be Add or Percent");
        }
    }

    /// <summary>A copy of the stat change with the unit's value modifiers worked in; the asset's own record is never changed.</summary>
    public StatModValue GetUpdatedStatModValue(StatModValue statModValue)
    {
        var copy = statModValue.GetCopy();
        copy.value = AbilityValueMods.ModifiedStatValue(characterMaster, ability, statModValue);
        return copy;
    }

    /// <summary>The value modifiers that apply to this action, in the acting unit's ability-list order.</summary>
    public AbilityData.AbilityValueMod[] GetAbilityValueMods() => AbilityValueMods.Collect(characterMaster, ability);
}
