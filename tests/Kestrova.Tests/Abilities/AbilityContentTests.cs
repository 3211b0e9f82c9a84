/*
 * Checks the shipped ability and debuff assets against the code and against each other, without
 * starting a battle. One test compares the kinds and action types defined in code with those the
 * data uses, another gathers everything that hands out an ability or debuff and looks for
 * leftovers, and the last checks that each debuff carries the values its kind needs. All three
 * walk whole asset sets, so new content is covered without editing the tests, except for the
 * hand-kept sources and the icon count.
 */
using Engine;
using Kestrova.Content;

namespace Kestrova.Tests.Abilities;

/// <summary>The game's ability and debuff data: it loads, covers every kind and action, and every asset is reachable in play.</summary>
public sealed class AbilityContentTests : UnitFixture
{
    /// <summary>
    /// Filled on first use, so the assets are loaded only once the fixture has been set up.
    /// </summary>
    private IReadOnlyList<AbilityData>? _abilities;

    private IReadOnlyList<AbilityData> Abilities => _abilities ??= Assets.LoadAll<AbilityData>();

    [Fact]
    public void Every_ability_kind_and_every_action_is_used_by_some_ability()
    {
        var kinds = Abilities.Select(a => a.abiltyType).ToHashSet();
        // None is left out because it stands for an ability without behaviour, so no asset has to
        // use it.
        foreach (var kind in Enum.GetValues<AbiltyType>().Where(k => k != AbiltyType.None))
            Assert.Contains(kind, kinds);

        var actions = Abilities.Where(a => a.abiltyType == AbiltyType.Action).Select(a => a.abilityAction.action!.GetType()).ToHashSet();
        // Found by reflection, so a new concrete action class fails this test until some ability
        // of type Action uses it.
        var every = typeof(AbilityActionData).Assembly.GetTypes().Where(t => !t.IsAbstract && typeof(AbilityActionData).IsAssignableFrom(t));
        Assert.All(every, t => Assert.Contains(t, actions));
        Assert.Contains(Abilities, a => a.abilityAction.checkerAction is MarchCheckerActionData);
        // The type is checked as well, because statusEffectAbility can be read on other kinds too
        // and its target would mean nothing there.
        Assert.Contains(Abilities, a => a.statusEffectAbility.debuffTarget == AbilityData.DebuffTarget.Self && a.abiltyType == AbiltyType.StatusEffect);
        Assert.Contains(Abilities, a => a.statusEffectAbility.debuffTarget == AbilityData.DebuffTarget.Enemy && a.abiltyType == AbiltyType.StatusEffect);
    }

    [Fact]
    public void Every_ability_and_debuff_reaches_play_through_a_unit_a_hero_a_weapon_a_card_or_another_asset()
    {
        var given = new HashSet<AbilityData>();
        foreach (var unit in Assets.LoadAll<CharacterData>()) given.UnionWith(unit.baseAbilities);
        // Hero buffs come in several types, and only those of type Ability are expected to carry
        // abilityData.
        foreach (var hero in Assets.LoadAll<BuildingData>())
            given.UnionWith(hero.buffs.Where(b => b.buffType == HeroBuffType.Ability).Select(b => b.abilityData!));
        foreach (var card in Assets.LoadAll<CardData>()) given.UnionWith(card.abilities);
        Assert.All(Abilities, a => Assert.True(given.Contains(a), $"ability {a.name} is given to nothing"));

        var applied = new HashSet<DebuffData>();
        foreach (var a in Abilities)
        {
            // A debuff counts only if its ability is of the StatusEffect type; one left on another
            // kind is not applied and must not hide an orphan.
            if (a.statusEffectAbility.debuffData is { } d && a.abiltyType == AbiltyType.StatusEffect) applied.Add(d);
            switch (a.abilityAction.action)
            {
                case ConstantHealingActionData c: applied.Add(c.healDebuffData!); break;
                case ClerikHealActionData c: applied.Add(c.healDebuffData!); break;
                // The explosion's debuff is used only with its flag on, so without the guard an
                // unused debuff would pass as applied.
                case ExplodeAfterDeathActionData e when e.applyDebuffBeforeDamage: applied.Add(e.debuff!); break;
            }
        }
        foreach (var w in Assets.LoadAll<WeaponData>())
            if (w.hasDebuff) applied.Add(w.debuff!);
        // Debuffs handed out by templates or code cannot be found by walking assets, so each such
        // source has to be named here by hand.
        applied.Add(Assets.Load<DebuffData>("Burning")); // handed out by the fire zone template
        foreach (var name in HeroAbilities.Debuffs) applied.Add(Assets.Load<DebuffData>(name)); // by the heroes' active abilities
        foreach (var debuff in Assets.LoadAll<DebuffData>())
            Assert.True(applied.Contains(debuff), $"debuff {debuff.name} is applied by nothing");
    }

    [Fact]
    public void The_debuffs_have_the_values_their_kind_needs_and_their_icons_load()
    {
        foreach (var d in Assets.LoadAll<DebuffData>())
        {
            // Computes the values without a caster; they have to be filled before the checks below
            // read them.
            d.UpdateData(null);
            var v = d.values!;
            switch (d.debuffType)
            {
                case DebuffType.SpawnFromPool:
                    Assert.True(v.HasValue(DebuffValueName.LifeTime) && v.HasValue(DebuffValueName.Radius) && d.spawnObjectPoolName != "", d.name);
                    break;
                case DebuffType.Action:
                    Assert.NotNull(d.action);
                    // Extra demands depend on the concrete action: periodic ones need an interval
                    // and a value, an explosion needs radius, damage and feedback. Other actions
                    // only have to be present.
                    if (d.action is DebuffActionPeriodicDamage or DebuffActionPeriodicHeal) Assert.True(v.HasValue(DebuffValueName.Interval) && v.HasValue(DebuffValueName.Value), d.name);
                    if (d.action is DebuffActionExplode) Assert.True(v.HasValue(DebuffValueName.Radius) && v.HasValue(DebuffValueName.Damage) && v.HasValue(DebuffValueName.Feedback), d.name);
                    break;
                case DebuffType.ChangeStat:
                    // Needed beside the next check, since Assert.All passes on an empty list.
                    Assert.NotEmpty(d.baseModifiers.stats);
                    Assert.All(d.baseModifiers.stats, m => Assert.NotEqual(ValueChangeType.Constant, m.changeType));
                    break;
            }
            // An icon is optional, but one that is set must have the expected width and come from
            // the debuff folder.
            if (d.icon is not null)
            {
                Assert.Equal(DebuffArtSize, d.icon.texture.width);
                Assert.StartsWith("sprites/debuffs/", d.icon.texture.path);
            }
        }
        // Counts distinct textures, not debuffs, so several may share an icon. Adding or dropping
        // artwork means changing this number.
        Assert.Equal(6, Assets.LoadAll<DebuffData>().Where(d => d.icon is not null).Select(d => d.icon!.texture.path).Distinct().Count());
    }

    /// <summary>
    /// Expected icon width in pixels.
    /// </summary>
    private const int DebuffArtSize = 32;
}
