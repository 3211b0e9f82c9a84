/*
 * Checks how a pooled zone behaves from activation to its return, and which units it hands its
 * debuff to. Apart from the bare zone at the end, a test first registers a pool together with the
 * debuff its zones give. The zone then comes by one of two paths: PlaceZone lets an enemy carry a
 * placing debuff and waits for the zone that results, while OnLoopSpawn takes one straight from
 * the pool and leaves the call to Activate to the test. Frames are then run, and the outcome is
 * read from the zone or from the units' debuff models and stats.
 */
using System.Numerics;
using Engine;
using Kestrova.Tests.Abilities;
using Vantrel;

namespace Kestrova.Tests.Debuffs;

/// <summary>Debuff zones: placed from the pool by a debuff, scaled to their radius, giving and taking their debuff, ending at their lifetime.</summary>
public sealed class DebuffZoneTests : UnitFixture
{
    private static DebuffData Burning()
    {
        var d = Debuff("burning", DebuffType.ChangeStat, DValue(DebuffValueName.Duration, 0f));
        // Minus 50 percent turns a speed of 2 into 1, the figure read back after the foe has
        // entered a zone.
        d.baseModifiers = new DebuffData.UnitStatModifiers([new DebuffData.UnitStatModifier { statName = CharacterUpgradeName.Speed, changeType = ValueChangeType.Percent, value = -50f }]);
        return d;
    }

    /// <summary>
    /// Builds the debuff that places a zone, not the one the zone hands out. The pool name must
    /// match one given to RegisterZonePool. OnAdd lets it act as soon as a unit receives it.
    /// UpdateData(null) computes it without a caster, so a test that needs one calls UpdateData
    /// again.
    /// </summary>
    private static DebuffData Placer(string pool, float lifeTime, float radius)
    {
        var d = Debuff("place_" + pool, DebuffType.SpawnFromPool, DValue(DebuffValueName.Duration, 0f), DValue(DebuffValueName.LifeTime, lifeTime), DValue(DebuffValueName.Radius, radius));
        d.activationTime = DebuffActivationTime.OnAdd;
        d.spawnObjectPoolName = pool;
        d.UpdateData(null);
        return d;
    }

    /// <summary>
    /// Zones PlaceZone has already returned. xUnit creates a new instance of the class for each
    /// test, so the list starts empty every time.
    /// </summary>
    private readonly List<DebuffZone> _placed = new();

    private DebuffZone PlaceZone(string pool, float lifeTime, float radius, Vector3 at)
    {
        // The position goes only to the carrier, so the zone's place follows from where the totem
        // stands.
        var carrier = Enemy("totem", at.X, at.Y);
        OnLoop(() => carrier.CallEventAddDebuff(Placer(pool, lifeTime, radius), false));
        DebuffZone? zone = null;
        // Without the _placed check, a second call in the same test could pick up the first zone
        // again. If the wait runs out, zone is still null and the method throws.
        Host.RunUntil(() => (zone = EngineObject.FindObjectsOfType<DebuffZone>().FirstOrDefault(z => z.isActivated && z.debuffData!.debuffId != "" && !_placed.Contains(z))) is not null, 20, 0.25f);
        if (zone is not null) _placed.Add(zone);
        return zone ?? throw new InvalidOperationException("no zone was placed");
    }

    [Fact]
    public void A_zone_ends_in_the_first_frame_after_its_lifetime_and_is_back_in_the_pool_two_frames_later()
    {
        RegisterZonePool("fire", Burning(), DebuffZone.DebuffTarget.Enemies, removeOnExit: false);
        var zone = OnLoopSpawn("fire");
        while (Time.time < 10f) RunQuarters(0.25f);
        // Quarter-second steps add up exactly in a float, so the clock can be compared with 10 and
        // 12 without a tolerance.
        Assert.Equal(10f, Time.time);

        zone.Activate(new DebuffState(Placer("fire", 2f, 3f), false), 2f, 3f);

        Assert.Equal(new Vector3(3f, 3f, 3f), zone.transform.localScale);
        Assert.True(zone.model!.activeSelf);
        // Activated at 10 with a lifetime of 2, the zone is still active at exactly 12 and has
        // ended at 12.25.
        RunQuarters(2f);
        Assert.Equal(12f, Time.time);
        Assert.True(zone.isActivated);
        RunQuarters(0.25f);
        Assert.False(zone.isActivated);
        Assert.False(zone.model.activeSelf);
        Assert.False(zone.collider2d!.enabled);
        // Ending has two stages: model and collider go off at once, while the object itself stays
        // active until two more quarter-second frames have run.
        Assert.True(zone.gameObject.activeSelf);
        RunQuarters(0.5f);
        Assert.False(zone.gameObject.activeSelf);
    }

    private DebuffZone OnLoopSpawn(string pool)
    {
        // Spawning is asynchronous and starts inside the loop callback, so frames are run until
        // the task has completed and its result can be read.
        Task<IPoolObject?>? task = null;
        OnLoop(() => task = Pooler.SpawnAsync(pool, Vector3.Zero).AsTask());
        Host.RunUntil(() => task!.IsCompleted, 20, 0.25f);
        return task!.Result!.gameObject.GetComponent<DebuffZone>()!;
    }

    [Fact]
    public void A_placed_zone_gives_its_debuff_to_whoever_enters_and_keeps_it_on_them_when_they_leave()
    {
        var burning = Burning();
        RegisterZonePool("fire", burning, DebuffZone.DebuffTarget.Enemies, removeOnExit: false);
        var foe = Enemy("grunt", 10f, 0f, (CharacterUpgradeName.Health, 100f), (CharacterUpgradeName.Speed, 2f));
        // The knight stands inside the radius of 2 from the start, so it is the target setting,
        // not distance, that keeps it free of the debuff.
        var knight = Player("knight", 0.5f, 0f);
        var zone = PlaceZone("fire", 30f, 2f, Vector3.Zero);
        Run(2);
        Assert.False(knight.debuffModel.HasDebuff("burning"));
        Assert.False(foe.debuffModel.HasDebuff("burning"));

        foe.transform.position = new Vector3(1f, 0f, 0f);
        Run(3);
        Assert.True(foe.debuffModel.HasDebuff("burning"));
        Assert.Equal(1f, foe.stats.GetStatValue(CharacterUpgradeName.Speed, 0f));

        foe.transform.position = new Vector3(10f, 0f, 0f);
        Run(3);
        Assert.True(foe.debuffModel.HasDebuff("burning"));
        Assert.Equal(2f, zone.transform.localScale.X);
    }

    /// <summary>
    /// At x = 1 the foe is one unit from both centres, 0 and 2, and so inside both radii of 1.5,
    /// yet it holds a single record. At 2.8 it is out of the first zone but only 0.8 from the
    /// second centre. The record still goes, because one exit removes it whatever other zone the
    /// unit is in.
    /// </summary>
    [Fact]
    public void With_remove_on_exit_leaving_either_of_two_zones_takes_the_one_record_away()
    {
        var burning = Burning();
        RegisterZonePool("fire", burning, DebuffZone.DebuffTarget.Enemies, removeOnExit: true);
        var foe = Enemy("grunt", 1f, 0f);
        PlaceZone("fire", 30f, 1.5f, Vector3.Zero);
        PlaceZone("fire", 30f, 1.5f, new Vector3(2f, 0f, 0f));
        Run(3);
        Assert.Single(foe.debuffModel.debuffs, d => d.debuffId == "burning");

        foe.transform.position = new Vector3(2.8f, 0f, 0f);
        Run(3);

        Assert.False(foe.debuffModel.HasDebuff("burning"));
    }

    [Theory]
    [InlineData(DebuffZone.DebuffTarget.Enemies, false, false)]
    [InlineData(DebuffZone.DebuffTarget.Allies, true, true)]
    public void A_zone_for_enemies_can_be_blocked_and_one_for_allies_cannot(DebuffZone.DebuffTarget target, bool player, bool received)
    {
        RegisterZonePool("mist", Burning(), target, removeOnExit: false);
        // A block chance of 100 leaves nothing to luck: the enemy has to block the debuff, and the
        // ally has to receive it in spite of the same chance.
        var stats = new[] { (CharacterUpgradeName.Health, 100f), (CharacterUpgradeName.ChanceToBlockDebuff, 100f) };
        var unit = player ? Player("knight", 0.5f, 0f, stats) : Enemy("grunt", 0.5f, 0f, stats);
        var zone = OnLoopSpawn("mist");
        // the zone's own side is the side of whoever placed it, so it is activated directly here
        zone.Activate(new DebuffState(Placer("mist", 5f, 2f), false), 5f, 2f);

        Run(3);

        Assert.Equal(received, unit.debuffModel.HasDebuff("burning"));
    }

    [Fact]
    public void A_zone_activation_recomputes_its_debuff_for_the_caster_of_the_placing_record()
    {
        var burning = Debuff("burning", DebuffType.None, DValue(DebuffValueName.Duration, 2f));
        RegisterZonePool("fire", burning, DebuffZone.DebuffTarget.Enemies, removeOnExit: false);
        var pyro = Player("pyro", -20f);
        pyro.CallEventAddAbility(Ability("Longer", AbiltyType.StatusEffectMod, a => a.statusEffectModifyAbility = new AbilityData.StatusEffectModifyAbility
        {
            debuff = burning,
            modifyValues = [new AbilityData.ModifyValue { target = AbilityData.ModifyValueTarget.BaseValue, valueName = DebuffValueName.Duration, changeType = ValueChangeType.Add, value = 3f }],
        }));
        var placer = Placer("fire", 10f, 2f);
        // Replaces the null caster set by Placer. It has to come before Activate, which takes the
        // caster from this record.
        placer.UpdateData(pyro);
        var zone = OnLoopSpawn("fire");

        zone.Activate(new DebuffState(placer, false), 10f, 2f);

        // The test holds the same debuff object the pool was registered with, so the recomputed
        // values show on it: a base duration of 2 plus the ability's 3 gives 5.
        Assert.Same(pyro, burning.caster);
        Assert.Equal(5f, burning.values!.GetValue(DebuffValueName.Duration));
    }

    [Fact]
    public void A_zone_without_a_layer_entry_for_its_target_names_the_zone()
    {
        var go = new GameObject("Bare");
        var zone = go.AddComponent<DebuffZone>();
        // A freshly added component has no layer entries, so the lookup for Both fails, and the
        // message must carry the object's name to show which zone is set up wrongly.
        zone.debuffTarget = DebuffZone.DebuffTarget.Both;
        var e = Assert.Throws<NullReferenceException>(() => zone.GetLayerMask());
        Assert.Contains("Bare", e.Message);
    }
}
