using Engine;
using Engine.Services;
using Quorvale.Cameras;
using TestSupport;
using Vantrel.Audio;
using Vantrel.UI;

namespace Kestrova.Tests.Battle;

/// <summary>
/// What a fight meets for the first time late into it is made while the battle loads: the sounds it first plays
/// late, the parts of camera shakes running at once, the wave counter's texts, the city gate's clips, the heal
/// records of a healer's pulse; and what it asks for again and again (the card pick's room, a hero's stats) is
/// worked out in kept collections. So none of those moments makes garbage in a frame of the fight.
/// </summary>
public sealed class BattleLoadAheadTests : IDisposable
{
    private readonly GameDriver _game = new(seed: 7);

    public void Dispose() => _game.Dispose();

    private BattleMaster Fight(int level = 0)
    {
        _game.BootToLobby();
        var battle = _game.Play(level);
        _game.RunUntil(() => battle.model.state == RoundState.Battle, 15f);
        return battle;
    }

    [Fact]
    public void The_sounds_a_fight_first_plays_late_are_loaded_with_the_battle_and_start_in_the_frame_they_are_played()
    {
        var battle = Fight();
        var sounds = EngineObject.FindObjectOfType<SoundManager>()!;
        string[] late = [battle.GetComponent<BattleExperience>()!.showCardsSoundName, battle.GetComponent<BattleFinish>()!.winBattleCry, BattleEnemies.NextWaveSound];
        var loaded = sounds.audioLibraries.SelectMany(l => l.audioPool).Select(i => i.audioClipName).ToList();
        Assert.All(late, name => Assert.Contains(name, loaded));

        foreach (var name in late)
        {
            int id = sounds.PlayAudioClip(name);
            Assert.True(sounds.GetSourceData(id)?.source is { } source && source.clip?.name is not null, $"{name} did not start in the frame it was played");
        }
    }

    [OptimizedBuildFact]
    public void Camera_shakes_running_at_once_in_a_fight_make_nothing()
    {
        Fight();
        var shake = QorCameraShake.Current!;
        shake.Shake();
        _game.RunUntil(() => !shake.IsShaking, 5f);

        // more at once than the fight has shaken so far: each finds its routine and record made (a shake's first step
        // runs inside the call)
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 4; i++) shake.Shake();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Assert.Equal(4, shake.ShakeCountOf(Camera.main!));
        _game.RunUntil(() => !shake.IsShaking, 5f);
        Assert.True(bytes == 0, $"four shakes at once allocated {bytes} B");
    }

    [OptimizedBuildFact]
    public void The_wave_counter_is_written_while_the_battle_loads_and_follows_the_language()
    {
        var battle = Fight();
        var hud = Menu.Get<InGameController>()!;
        int waves = battle.model.data!.waves.Length;
        var label = hud.view.waveText!;
        // the first wave's end in the fight finds its counter and the label's composer made
        long first = GC.GetAllocatedBytesForCurrentThread();
        hud.SetWave(2, waves);
        first = GC.GetAllocatedBytesForCurrentThread() - first;
        Assert.True(first == 0, $"the first wave counter set in the fight allocated {first} B");
        long bytes = Warm.FewestBytes(() =>
        {
            for (int wave = 1; wave <= waves; wave++) hud.SetWave(wave, waves);
        });
        Assert.True(bytes == 0, $"the wave counter of {waves} waves allocated {bytes} B");
        Assert.Equal(LocText.Format("Battle/WaveFormat", waves, waves), hud.waveText);
        Assert.Equal(hud.waveText, label.text);

        EngineServices.Get<Localization>().CurrentLanguage = "de";
        Assert.Equal($"Welle {waves}/{waves}", label.text);
        hud.SetWave(2, waves);
        Assert.Equal($"Welle 2/{waves}", hud.waveText);
        Assert.Equal(hud.waveText, label.text);
    }

    [OptimizedBuildFact]
    public void A_units_first_stun_finds_its_record_and_overlay_made_while_the_battle_loaded()
    {
        // level 8: its brutes' blows stun
        var battle = Fight(7);
        var stun = battle.model.data!.waves.SelectMany(w => w?.enemies ?? []).Select(e => e?.data?.weaponData)
            .FirstOrDefault(w => w is { hasDebuff: true, debuff: { } d } && d.characterOverlayReference.RuntimeKeyIsValid())?.debuff;
        Assert.NotNull(stun);
        var overlay = EngineHost.RequireCurrent().Templates.Get(stun.characterOverlayReference.address);
        _game.RunUntil(() => battle.model.playerUnits.Count >= 2, 30f);
        var units = battle.model.playerUnits;
        // the fight's first stun readies the code
        units[0].GetComponent<CharacterDebuff>()!.AddDebuff(stun, true);
        _game.RunSeconds(0.1f);
        int waiting = EngineHost.BuiltAheadCount(overlay);

        var second = units[1];
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        second.GetComponent<CharacterDebuff>()!.AddDebuff(stun, true);
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        _game.RunSeconds(0.1f);
        Assert.True(bytes == 0, $"a unit's first stun allocated {bytes} B");
        // its overlay, shown on the next frame, is one built ahead
        Assert.Equal(waiting - 1, EngineHost.BuiltAheadCount(overlay));
    }

    [OptimizedBuildFact]
    public void The_meteor_button_first_shown_in_the_fight_makes_nothing()
    {
        Fight();
        var hud = Menu.Get<InGameController>()!;
        Assert.False(hud.view.meteorButton!.gameObject.activeSelf);
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        hud.ShowMeteorButton(true);
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Assert.True(hud.view.meteorButton.gameObject.activeInHierarchy);
        Assert.True(bytes == 0, $"the meteor button's first show allocated {bytes} B");
    }

    [Fact]
    public void The_city_gate_has_its_clips_ready_before_the_first_unit_walks_in()
    {
        Fight();
        var door = EngineObject.FindObjectOfType<CityDoor>()!;
        Assert.False(door.isOpened);
        Assert.NotNull(door.clipPlayer!.GetState(door.openClip!.clip!));
        Assert.NotNull(door.clipPlayer.GetState(door.closeClip!.clip!));
    }

    [OptimizedBuildFact]
    public void The_card_picks_room_and_a_heros_stats_are_worked_out_in_kept_collections()
    {
        var battle = Fight();
        _game.RunUntil(() => battle.model.buildings.Count > 0, 15f);
        var buildings = battle.GetComponent<BattleBuildings>()!;
        var hero = battle.model.buildings[0];
        var ability = hero.GetComponent<BuildingAbility>()!;
        var room = buildings.GetCardRoom();
        Assert.True(room.Stands(hero.model.data!.id));
        ability.UpdateStats();

        Assert.Equal(0, Warm.FewestBytes(() => buildings.GetCardRoom()));
        Assert.Equal(0, Warm.FewestBytes(ability.UpdateStats));
    }

    /// <summary>
    /// The fight's first level-up pick, with a hero standing: its opening finds the room's hero set, the deck's list
    /// of buildings and its time stop made while the battle loaded, and its cards' texts laid out, so neither the
    /// frame it opens in nor the two after it make garbage.
    /// </summary>
    [OptimizedBuildFact]
    public void The_fights_first_level_up_pick_opens_and_shows_its_cards_without_garbage()
    {
        var battle = Fight(1);
        _game.RunUntil(() => battle.model.buildings.Count > 0, 15f);
        _game.RunSeconds(1f);
        var cards = GameDriver.Screen<CardsController>();
        Assert.False(cards.isVisible);
        var experience = battle.GetComponent<BattleExperience>()!;
        // the pick's sound played once readies its code, as the game's warm-up does
        EngineObject.FindObjectOfType<SoundManager>()!.PlayAudioClip(experience.showCardsSoundName);
        _game.Step();
        experience.AddExperience(battle.model.maxExperience - battle.model.experience);

        // the pick opens after its delay
        var opened = new List<long>();
        for (int frame = 0; frame < 300 && opened.Count < 3; frame++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            _game.Step();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (cards.isVisible) opened.Add(bytes);
        }
        Assert.Equal(3, opened.Count);
        Assert.NotEmpty(cards.showedCards);
        Assert.True(opened.Sum() == 0, $"the pick's opening frame and the two after it allocated {string.Join(", ", opened)} B");
    }

    [Fact]
    public void A_heal_pulse_finds_a_record_made_ahead_for_each_ally_it_can_reach()
    {
        _game.BootToLobby();
        var hero = Assets.Load<BuildingData>("HeroWarrior");
        var pulse = hero.GetPassiveAbilities().Select(a => a.abilityAction.action).OfType<ConstantHealingActionData>().Single();
        var pool = new DebuffRecordPool();
        pool.PrepareGivenBy(hero.characterData!, hero, 3);
        pool.PrepareGivenBy(hero.characterData!, hero, 2);

        var made = new List<DebuffState>();
        while (pool.Take(pulse.healDebuffData!.debuffId) is { } record) made.Add(record);
        Assert.Equal(3, made.Count);
        Assert.Equal(3, made.Select(r => r.action).Distinct().Count());
        Assert.All(made, r => Assert.Same(pulse.healDebuffData.action, r.action!.template));
    }
}
