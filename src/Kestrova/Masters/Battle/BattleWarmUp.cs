using Engine;
using Engine.Tasks;
using Quorvale.Cameras;
using Quorvale.Inject;
using Vantrel;
using Vantrel.Audio;

namespace Kestrova;

/// <summary>
/// What the battle gets ready while it loads, so that the fight itself makes no garbage: the units the level is
/// likely to spawn are built ahead (their enemies by the waves' budgets and weights, a few of each unlocked hero's
/// unit; a spawn past them builds its unit then, as every spawn did), then the fight runs in a region without
/// garbage collections up to its finish (<see cref="NoCollectionRegion"/>): a collection in it would copy every unit
/// the load built, and a young-generation collection forced at the load's end, as before, paid that copy in the
/// load's frame instead.
/// </summary>
public sealed class BattleWarmUp : BattlePart
{
    /// <summary>Units built ahead for each unlocked hero's kind, at the least.</summary>
    public int heroUnitsAhead = 12;

    /// <summary>
    /// The spawn budget of a level's waves (difficulty points) that takes one more unit of each hero beyond the
    /// least: heroes lose units to the enemies' strength, and a long level's fallen are replaced by fresh builds.
    /// </summary>
    public const double BudgetPerHeroUnit = 100;

    /// <summary>Camera shakes running at once that find their parts made (a hit on the city shakes the view).</summary>
    public int shakesAhead = 8;

    /// <summary>
    /// What the fight may allocate without a garbage collection, on every thread: a whole level-8 fight makes under
    /// 1 MB, a spawn past the units built ahead some kilobytes.
    /// </summary>
    public long fightBytesWithoutCollection = 16L << 20;

    [Inject] private SoundManager _soundManager = null!;

    protected override void Awake()
    {
        base.Awake();
        QorInject.InjectMono(this);
    }

    protected override void OnEnable()
    {
        _battleMaster.EventPrepare += PrepareHandler;
        _battleMaster.EventFinish += FinishHandler;
    }

    protected override void OnDisable()
    {
        _battleMaster.EventPrepare -= PrepareHandler;
        _battleMaster.EventFinish -= FinishHandler;
        // a battle left before its finish
        NoCollectionRegion.End(this);
    }

    private void FinishHandler(BattleCompleteState state) => NoCollectionRegion.End(this);

    public void PrepareHandler()
    {
        var host = EngineHost.RequireCurrent();
        int units = 0, enemies = 0, players = 0;
        var heroes = Settings.Get<BuildingLibrary>();
        var model = _battleMaster.model;
        var enemyTemplates = new List<Prefab>();
        var givers = new List<CharacterData>();
        foreach (var (kind, count) in UnitsAhead(model.data, heroes, heroUnitsAhead))
            if (host.Templates.TryGet(kind.reference.address, out var template))
            {
                host.BuildAhead(template, count);
                model.debuffRecords.PrepareFor(kind, count);
                model.actionCopies.PrepareFor(kind, HeroOf(heroes, kind), count);
                givers.Add(kind);
                PrepareDebuffValues(kind);
                units += count;
                if (kind.isPlayer) players += count;
                else
                {
                    enemies += count;
                    enemyTemplates.Add(template);
                }
            }
        // the sides' lists have room for every unit built ahead, and each spawn of the waves finds its enemy's
        // numbered name made (the spawns are numbered across kinds, so each kind gets as many as all the enemies)
        // what the kinds give the units around them (a heal pulse), one record for each unit of the side it reaches
        foreach (var kind in givers) model.debuffRecords.PrepareGivenBy(kind, HeroOf(heroes, kind), kind.isPlayer ? players : enemies);
        // and what their weapons' blows leave on each unit of the other side (its record, its overlay)
        foreach (var kind in givers) PrepareWeaponDebuff(host, kind, kind.isPlayer ? enemies : players);
        model.enemyUnits.EnsureCapacity(enemies);
        model.playerUnits.EnsureCapacity(players);
        // the units' containers too (a summon may join the other side's container)
        _battleMaster.refs.enemyUnitsContainer?.ReserveChildren(units);
        _battleMaster.refs.playerUnitsContainer?.ReserveChildren(units);
        if (GetComponent<BattleEnemies>() is { } spawner)
            foreach (var template in enemyTemplates) spawner.PrepareNames(template.name, enemies);
        // the loader tracks the instances it makes: room for the units as they join
        AssetAddresses.ReserveInstances(units);
        _battleMaster.ReserveUnitHandlers(units);
        // a unit waits on a pooled timer or two at a time (its attack, its removal, its summons)
        EngineTask.ReserveTimers(units);
        // a pulse on the units near a point lists a whole side at most
        _battleMaster.ReserveNearLists(Math.Max(players, enemies) + model.playerUnits.Count + model.enemyUnits.Count);
        QorCameraShake.Current?.Reserve(shakesAhead);
        LoadSoundsAhead();
        Menu.Get<Vantrel.UI.InGameController>()?.PrepareWaveTexts(model.data?.waves.Length ?? 0);
        // each wave's weighted draw of its enemies (the tables draw nothing while they are made)
        model.data?.PrepareDraws();
        // the log's line builder, which the summons' and the fallback shots' lines are composed in
        Debug.ComposeLine();
        NoCollectionRegion.Begin(this, fightBytesWithoutCollection);
    }

    /// <summary>
    /// Loads the sounds the fight first plays late (the card pick's, the win's battle cry, the next wave's, the meteor's):
    /// their first plays then start at once, as every later play of them does, instead of loading in the fight's frames.
    /// </summary>
    private void LoadSoundsAhead()
    {
        if (!_soundManager.IsAlive()) return;
        _soundManager.LoadAhead(BattleEnemies.NextWaveSound);
        if (GetComponent<BattleExperience>() is { } experience) _soundManager.LoadAhead(experience.showCardsSoundName);
        if (GetComponent<BattleFinish>() is { } finish) _soundManager.LoadAhead(finish.winBattleCry);
        if (GetComponent<BattleMeteor>() is { } meteor) _soundManager.LoadAhead(meteor.meteorExplodeSoundName);
    }

    /// <summary>
    /// Computes, for a debuff of the kind's weapon or of its own status effects that no unit has used yet, its values
    /// with no caster: the first unit whose numbers are the plain ones (every enemy) then finds them made.
    /// </summary>
    private static void PrepareDebuffValues(CharacterData kind)
    {
        if (kind.weaponData is { hasDebuff: true, debuff: { values: null } weaponDebuff }) weaponDebuff.UpdateData(null);
        foreach (var ability in kind.baseAbilities)
            if (ability is { abiltyType: AbiltyType.StatusEffect, statusEffectAbility.debuffData: { values: null } debuff }) debuff.UpdateData(null);
    }

    /// <summary>
    /// Makes the records of the debuff the kind's weapon gives and builds its overlay ahead, for each of
    /// <paramref name="receivers"/> units: a unit's first stun then finds both made (it keeps its overlay afterwards).
    /// </summary>
    private void PrepareWeaponDebuff(EngineHost host, CharacterData kind, int receivers)
    {
        if (kind.weaponData is not { hasDebuff: true, debuff: { } debuff }) return;
        _battleMaster.model.debuffRecords.PrepareGiven(debuff, receivers);
        if (debuff.characterOverlayReference.RuntimeKeyIsValid() && host.Templates.TryGet(debuff.characterOverlayReference.address, out var overlay))
            host.BuildAhead(overlay, receivers);
    }

    /// <summary>The unlocked hero whose unit is <paramref name="kind"/>, or none.</summary>
    private static BuildingData? HeroOf(BuildingLibrary? heroes, CharacterData kind)
    {
        foreach (var hero in heroes?.GetUnlockedBuildings() ?? [])
            if (hero.characterData == kind) return hero;
        return null;
    }

    /// <summary>
    /// The units to build ahead by kind: for each wave, its budget over the mean difficulty of its draw spread over
    /// its kinds by weight, summed over the level, with the units those summon on their own (a brute's brood), a
    /// quarter more and two more; of each unlocked hero's unit <paramref name="perHero"/>, or one for every
    /// <see cref="BudgetPerHeroUnit"/> points of the level's budget when that is more.
    /// </summary>
    public static Dictionary<CharacterData, int> UnitsAhead(LevelData? level, BuildingLibrary? heroes, int perHero)
    {
        var expected = new Dictionary<CharacterData, double>();
        double budget = 0;
        foreach (var wave in level?.waves ?? [])
        {
            if (wave is not null) budget += Math.Round(level!.waveHealthMod * wave.waveHealth);
            if (wave?.enemies is not { Length: > 0 } enemies) continue;
            double weights = 0, meanDifficulty = 0;
            foreach (var e in enemies)
                if (e?.data is not null && e.weight > 0) weights += e.weight;
            if (weights <= 0) continue;
            foreach (var e in enemies)
                if (e?.data is not null && e.weight > 0) meanDifficulty += e.weight / weights * Math.Max(1, e.data.difficulty);
            double spawns = Math.Round(level!.waveHealthMod * wave.waveHealth) / meanDifficulty;
            foreach (var e in enemies)
                if (e?.data is not null && e.weight > 0)
                    expected[e.data] = expected.GetValueOrDefault(e.data) + spawns * e.weight / weights;
        }
        AddSummoned(expected);
        var counts = new Dictionary<CharacterData, int>();
        // a quarter and two more for the luck of the draw
        foreach (var (kind, n) in expected) counts[kind] = (int)Math.Ceiling(n * 1.25) + 2;
        int heroUnits = Math.Max(perHero, (int)Math.Ceiling(budget / BudgetPerHeroUnit));
        foreach (var hero in heroes?.GetUnlockedBuildings() ?? [])
            if (hero.characterData is { } unit) counts[unit] = Math.Max(counts.GetValueOrDefault(unit), heroUnits);
        return counts;
    }

    /// <summary>
    /// Runs the operations <see cref="UnitsAhead"/> makes on its counts once, over plain objects, on the calling thread:
    /// the runtime's own image has no code for a dictionary from references to numbers, which a first battle's load
    /// compiled on the game's thread otherwise. Touches nothing of the game.
    /// </summary>
    public static void CompileUnitCounts()
    {
        var key = new object();
        var expected = new Dictionary<object, double> { [key] = 1 };
        var generation = new Dictionary<object, double>(expected);
        foreach (var (kind, n) in generation) expected[kind] = expected.GetValueOrDefault(kind) + n;
    }

    /// <summary>
    /// Adds to <paramref name="expected"/> the units its kinds summon through their own status effects, for each
    /// of them as many as each summons; the summoned kinds' own summons too, a few generations down.
    /// </summary>
    private static void AddSummoned(Dictionary<CharacterData, double> expected)
    {
        var generation = new Dictionary<CharacterData, double>(expected);
        for (int depth = 0; depth < 3 && generation.Count > 0; depth++)
        {
            var next = new Dictionary<CharacterData, double>();
            foreach (var (kind, n) in generation)
                foreach (var ability in kind.baseAbilities)
                    if (ability is { abiltyType: AbiltyType.StatusEffect, statusEffectAbility: { debuffTarget: AbilityData.DebuffTarget.Self, debuffData.action: DebuffActionSpawnUnit { characterData: { } summoned } summon } })
                        next[summoned] = next.GetValueOrDefault(summoned) + n * summon.count;
            foreach (var (kind, n) in next) expected[kind] = expected.GetValueOrDefault(kind) + n;
            generation = next;
        }
    }
}
