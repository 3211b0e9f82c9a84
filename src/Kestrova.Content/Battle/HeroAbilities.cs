using Engine;

namespace Kestrova.Content;

/// <summary>
/// The seven hero ability parts on the active-ability hub's object, each set for its hero's ability, then the
/// activator: the hero parts must hear a cast before the activator clears the selection. The summon keeps its
/// selection through its delay, so its id is on the activator's exclusion list.
/// </summary>
public static class HeroAbilities
{
    /// <summary>The debuffs the heroes' abilities hand out (the storm wall's through its zone).</summary>
    public static readonly string[] Debuffs = ["WarCryRage", "Sanctified", "Blight", "StormShock"];

    public static void Add(GameObject hub)
    {
        var warrior = hub.AddComponent<Kestrova.ActiveAbilityWarrior>();
        Area(warrior, "WarCry", "ability_warcry", "ability_shout");
        warrior.debuff = Assets.Load<Kestrova.DebuffData>("WarCryRage");

        var archer = hub.AddComponent<Kestrova.ActiveAbilityArcher>();
        Area(archer, "ArrowRain", "ability_arrowrain", "ability_volley");

        var cleric = hub.AddComponent<Kestrova.ActiveAbilityCleric>();
        Area(cleric, "Sanctuary", "ability_sanctuary", "ability_heal");
        cleric.debuff = Assets.Load<Kestrova.DebuffData>("Sanctified");

        var lich = hub.AddComponent<Kestrova.ActiveAbilityLych>();
        Area(lich, "Blight", "ability_blight", "ability_curse");
        lich.debuff = Assets.Load<Kestrova.DebuffData>("Blight");

        var berserker = hub.AddComponent<Kestrova.ActiveAbilityBerserker>();
        berserker.abilityId = "IronWall";
        berserker.soundName = "ability_wall";
        berserker.wallPrefab = new AssetReference(AbilityTemplates.IronWallAddress);

        var mage = hub.AddComponent<Kestrova.ActiveAbilityMage>();
        mage.abilityId = "StormWall";
        mage.soundName = "ability_storm";
        mage.wallPrefab = new AssetReference(AbilityTemplates.StormWallAddress);

        var skeleton = hub.AddComponent<Kestrova.ActiveAbilitySkeleton>();
        skeleton.abilityId = "RaiseDead";
        skeleton.soundName = "ability_summon";
        skeleton.effectPoolName = AbilityTemplates.SummonEffectPool;
        skeleton.effectScale = new System.Numerics.Vector3(0.9f, 0.9f, 1f);
        skeleton.characterData = Assets.Load<Kestrova.CharacterData>("Skeleton");

        hub.AddComponent<Kestrova.ActiveAbilityActivate>().clearExclusedAbilities = [skeleton.abilityId];
    }

    private static void Area(Kestrova.AreaActiveAbility part, string abilityId, string effectPool, string sound)
    {
        part.abilityId = abilityId;
        part.effectPoolName = effectPool;
        part.soundName = sound;
    }
}
