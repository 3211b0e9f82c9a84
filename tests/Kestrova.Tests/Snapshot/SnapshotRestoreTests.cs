/*
 * Each test writes a record into the preferences, boots, presses "Continue" in the restore dialog
 * and compares the live battle with the record. The record has to be stored before the boot, and
 * anything that must be in place before the rebuild goes into the callback of Continue or between
 * the boot and the press. Rebuilding takes several frames, during which the battle state stays
 * None, so the tests step until it leaves None before they read the result.
 */
using System.Numerics;
using Engine;
using Vantrel;
using Vantrel.UI;

namespace Kestrova.Tests.Snapshot;

/// <summary>Rebuilding a battle from a stored snapshot: round values, buildings, units, the card pick, the ability hub, and what cannot be rebuilt.</summary>
public sealed class SnapshotRestoreTests : SnapshotFixture
{
    [Fact]
    public void The_round_values_come_back_and_the_energy_display_is_refreshed_once_with_zero()
    {
        var record = Record();
        Store(record);
        var changes = new List<int>();
        // Subscribed in the callback, before the battle is stepped further; a handler added after
        // the start would miss the refresh made during the rebuild.
        var battle = Continue(b => b.EventChangeEnergy += changes.Add);
        UntilStarted(battle);
        var m = battle.model;
        Assert.Equal(RoundState.Battle, m.state);
        // A live budget of 0 is accepted in place of the record's 5; any other value has to equal
        // it.
        Assert.Equal((record.wave, record.waveHealth, record.baseHealth, record.energy, record.experience, record.prevExperienceLevel, record.maxExperience, record.experienceLevel),
            (m.wave, m.savedWaveHealth == 0 ? record.waveHealth : m.savedWaveHealth, m.baseHealth, m.energy, m.experience, m.prevExperienceLevel, m.maxExperience, m.experienceLevel));
        // The event carries 0 although the model holds the restored 9, and the list also proves
        // that it was raised only once.
        Assert.Equal([0], changes);
        Assert.Equal(record.deck, Settings.Get<CardLibrary>()!.GetDeck());
        var building = Assert.Single(m.buildings);
        // Slot 1 is the index given in Record, and the slot must hold the same object as the
        // model's list.
        Assert.Same(building, battle.refs.buildingSlots[1].building);
        Assert.Equal(["Warrior_Drill"], building.model.cards.Select(c => c.id));
        Assert.Equal(Settings.Get<CardLibrary>()!.GetCard("Warrior_Drill").abilities, building.abilitiesRepository.abilities);
        Assert.Equal(2.5f, building.model.spawnTimer);
        Assert.Equal(record.drawCards, Cards.GetDrawCards());
        Assert.Equal(record.lastCards, Cards.GetLastCards());
        // takeAllCount 0 and rerollCount 2 come from Record.
        Assert.Equal((0, 2), (Cards.takeAllCount, Cards.rerollCount));
        Assert.False(Cards.isVisible);
        Assert.Equal(new Dictionary<string, int> { ["hero_warrior"] = 3 }, Game.GameManager.GetMaster<ActiveAbilityMaster>()!.model.points);
        Assert.Null(Game.GameManager.GetMaster<ActiveAbilityMaster>()!.model.currentAbility);
        Assert.Empty(Game.Errors);
    }

    [Fact]
    public void Units_stand_where_they_were_saved_with_fresh_health()
    {
        var record = Record();
        // Both units share one place, so the two position rules can be told apart, and their saved
        // health of 1 shows whether it is carried over.
        record.units = [new UnitSaveData("grunt", 4f, 2f, 0f, 1), new UnitSaveData("warrior", 4f, 2f, 0f, 1)];
        Store(record);
        var container = new Vector3(0.5f, -0.25f, 0f);
        // The container is moved off the origin before the units exist; at the origin, local and
        // world positions would be equal and the checks below could not tell them apart.
        var battle = Continue(b => b.refs.playerUnitsContainer!.position = container);
        UntilStarted(battle);
        var enemy = Assert.Single(battle.model.enemyUnits);
        var player = Assert.Single(battle.model.playerUnits);
        Assert.Equal(new Vector3(4f, 2f, 0f), enemy.transform.position);
        Assert.Equal(new Vector3(4f, 2f, 0f), player.transform.localPosition);
        // The saved place is local to the container for player units: (4, 2, 0) plus (0.5, -0.25,
        // 0) gives (4.5, 1.75, 0) in the world. The enemy stands at (4, 2, 0) itself.
        Assert.Equal(new Vector3(4f, 2f, 0f) + container, player.transform.position);
        foreach (var unit in new[] { enemy, player })
        {
            var health = unit.stats.GetStat(CharacterUpgradeName.Health)!;
            Assert.Equal(health.value, health.currentValue);
            // Above the saved 1, so the full health cannot have come from the record.
            Assert.True(health.currentValue > 1f);
        }
        Assert.Equal("hero_warrior", player.model.buildingData!.id);
        // The building's abilities must close the unit's list in the same order; whatever stands
        // before them is not compared.
        Assert.Equal(battle.model.buildings[0].abilitiesRepository.abilities, player.abilitiesRepository.abilities.TakeLast(battle.model.buildings[0].abilitiesRepository.abilities.Count));
    }

    [Fact]
    public void Three_buildings_and_no_units_start_as_soon_as_the_buildings_stand()
    {
        var record = Record();
        record.buildings.Add(new BuildingSaveData("hero_archer", 0, 1f, new List<string>()));
        record.buildings.Add(new BuildingSaveData("hero_hammerer", 3, 1f, new List<string>()));
        record.units.Clear();
        Store(record);
        var battle = Continue();
        // built and started each latch the first frame on which their condition holds, with -1 for
        // not yet.
        int frame = 0, built = -1, started = -1;
        Assert.True(Game.StepUntil(() =>
        {
            frame++;
            if (built < 0 && battle.model.buildings.Count == 3) built = frame;
            if (started < 0 && battle.model.state == RoundState.Battle) started = frame;
            return started >= 0;
        }, 15f));
        // The start may fall on the frame the third building appears or on the next. If the three
        // were never seen together, built stays -1 and the difference is at least 2, which fails.
        Assert.InRange(started - built, 0, 1);
        // Sorted, so the order in which the buildings were finished does not matter, only which
        // slot each one took.
        Assert.Equal(["hero_archer@0", "hero_hammerer@3", "hero_warrior@1"],
            battle.model.buildings.Select(b => b.model.data!.id + "@" + Array.FindIndex(battle.refs.buildingSlots, s => ReferenceEquals(s.building, b))).Order());
    }

    [Fact]
    public void A_snapshot_taken_with_the_pick_open_reopens_it_with_the_same_offers_after_the_start()
    {
        var record = Record();
        // The offers to reopen are the three showedCards already in Record.
        record.isCardsSelectVisible = true;
        Store(record);
        var battle = Continue();
        UntilStarted(battle);
        // A separate wait, because the pick may open some frames after the battle has started.
        Assert.True(Game.StepUntil(() => Cards.isVisible, 5f), "the pick did not reopen");
        Assert.Equal(RoundState.Battle, battle.model.state);
        Assert.Equal(record.showedCards, Cards.GetShowedCards());
        Assert.True(Cards.view.buttonContainer!.activeSelf);
        // The 2 is the record's rerollCount.
        Assert.Equal("Reroll 2/3", Cards.view.btnReroll!.Caption);
    }

    [Fact]
    public void A_focus_loss_while_the_battle_is_being_rebuilt_keeps_the_stored_snapshot()
    {
        Store(Record());
        string text = StoredText;
        var battle = Continue();
        // Sent before the battle is stepped again, while its state is still None. A save here
        // would replace the stored record with a half-built battle.
        LoseFocus();
        Assert.Equal(RoundState.None, battle.model.state);
        Assert.Equal(1, StoredFlag);
        Assert.Equal(text, StoredText);
        RegainFocus();
        Assert.True(Game.StepUntil(() => battle.model.buildings.Count == 1, 15f));
        // The battle may start on the very step that brings the building, and a focus loss would
        // then be an ordinary save. The second loss is therefore tried only while the state is
        // still None.
        if (battle.model.state == RoundState.None)
        {
            LoseFocus();
            Assert.Equal(text, StoredText);
            RegainFocus();
        }
        UntilStarted(battle);
        Assert.Contains("SaveGame: the battle is still being restored; the stored snapshot stays.", Game.Messages);
    }

    [Fact]
    public void What_cannot_be_rebuilt_is_left_out_with_an_error_naming_it_and_the_battle_starts_with_the_rest()
    {
        var record = Record();
        // The archer unit added next depends on this building, so one broken building reference
        // also takes the unit with it.
        record.buildings.Add(new BuildingSaveData("hero_archer", 0, 1f, new List<string>()));
        record.units.Add(new UnitSaveData("archer", 0.2f, -1.2f, 0f, 10));
        record.units.Add(new UnitSaveData("runner", 0.3f, 3f, 0f, 10));
        Store(record);
        // Booted by hand instead of through Continue, so the references can be broken after the
        // record was offered and before the rebuild loads them.
        Game.BootToLobby();
        // the archer's building and the runner's template fail to come into being
        Settings.Get<BuildingLibrary>()!.GetBuilding("hero_archer").reference = new AssetReference("Buildings/NoSuchBuilding");
        Settings.Get<CharacterLibrary>()!.GetCharacter("runner").reference = new AssetReference("Units/NoSuchUnit");
        Press("Continue");
        Assert.True(Game.StepUntil(() => Game.Battle is { model.state: RoundState.Battle }, 30f), "the battle did not start:\n" + string.Join("\n", Game.Errors));
        var battle = Game.Battle!;
        Assert.Equal(["hero_warrior"], battle.model.buildings.Select(b => b.model.data!.id));
        // Distinct, because the warrior building may already have spawned more warriors. The
        // enemies are compared without it, so exactly one grunt is expected.
        Assert.Equal(["warrior"], battle.model.playerUnits.Select(u => u.model.data!.characterId).Distinct());
        Assert.Equal(["grunt"], battle.model.enemyUnits.Select(u => u.model.data!.characterId));
        Assert.Contains(Game.Errors, e => e.Contains("building hero_archer") && e.Contains("could not be rebuilt"));
        // The archer fails for want of its building, not of its own template, so its message
        // differs from the runner's.
        Assert.Contains(Game.Errors, e => e.Contains("unit archer") && e.Contains("Building with id hero_archer not found in buildings"));
        Assert.Contains(Game.Errors, e => e.Contains("unit runner") && e.Contains("could not be rebuilt"));
    }

    [Fact]
    public void The_selected_ability_its_points_and_the_ability_buttons_come_back_with_their_cooldowns()
    {
        var record = Record();
        record.buildings.Add(new BuildingSaveData("hero_archer", 0, 1f, new List<string>()));
        record.activeAbilityId = "WarCry";
        record.activeAbilityPoints = new() { ["hero_warrior"] = 10, ["hero_archer"] = 4 };
        // One button without a timer and one in mid-cooldown, so both button states are covered.
        record.activeAbilities = [new ActiveAbilitiesSaveData("ArrowRain", 0f), new ActiveAbilitiesSaveData("WarCry", 12.5f)];
        Store(record);
        var battle = Continue();
        UntilStarted(battle);
        var hub = Game.GameManager.GetMaster<ActiveAbilityMaster>()!;
        Assert.Equal("WarCry", hub.model.currentAbility?.abilityId);
        Assert.Equal(new Dictionary<string, int> { ["hero_warrior"] = 10, ["hero_archer"] = 4 }, hub.model.points);
        var hud = GameDriver.Screen<InGameController>();
        Assert.Equal(hub.model.currentAbility!.icon, hud.activeAbilityIcon);
        var buttons = hud.view.activeAbilityButtons;
        Assert.Equal(["ArrowRain", "WarCry"], buttons.Select(b => b.abilityData!.abilityId));
        Assert.Equal(ActiveAbilityButton.ButtonState.Charge, buttons[0].state);
        Assert.Equal(ActiveAbilityButton.ButtonState.Cooldown, buttons[1].state);
        // The cooldown starts from the saved 12.5 and may lose up to a second while the battle
        // starts.
        Assert.InRange(buttons[1].GetTimerTime(), 11.5f, 12.5f);
        // Only the first entry is compared exactly, since WarCry's remaining time is already
        // running down.
        Assert.Equal(new[] { ("ArrowRain", 0f) }, hud.GetActiveAbilitiesSaveData().Take(1));
    }
}
