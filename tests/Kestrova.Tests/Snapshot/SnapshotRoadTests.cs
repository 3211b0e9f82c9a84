/*
 * Keeps the preferences in files, so a battle saved by one game can be found by the next game
 * booted on the same data folder. The long test plays to a busy moment, saves through a focus
 * loss, compares a flattened picture of the battle before and after the restart, and then plays
 * the resumed battle to its end. The other tests write a text straight into the preference file
 * before the boot and look at whether the restore dialog appears. Screens and hubs are looked up
 * anew after a boot, because the earlier objects belong to the discarded game.
 */
using Engine;
using Engine.Storage;
using Vantrel;
using Vantrel.UI;

namespace Kestrova.Tests.Snapshot;

/// <summary>
/// The mid-battle snapshot on the real content with the preferences on disk: a battle left by a focus loss, the
/// whole game thrown away, a new one booted on the same data folder and the battle continued from the restore
/// dialog; and damaged snapshot texts that must boot to the lobby with a warning and nothing offered.
/// </summary>
public sealed class SnapshotRoadTests : IDisposable
{
    /// <summary>
    /// The same keys the game reads, needed here because Store writes them without going through
    /// the game.
    /// </summary>
    private const string FlagKey = "SaveGameData_isHasSave";
    private const string TextKey = "SaveGameData_save_data";

    private readonly GameDriver _game = new(seed: 1616, prefsOnDisk: true);

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// A picture of a battle that can be compared with one Assert.Equal. Record equality compares a
    /// collection member by reference, so the lists are joined into strings, which compare by
    /// content.
    /// </summary>
    private sealed record Field(int wave, int waveHealth, int baseHealth, int energy, int experience, int prevExperienceLevel, int maxExperience, int experienceLevel,
        string slots, string units, string deck, string picks, int takeAll, int reroll, string? ability, string points, string buttons)
    {
        public static Field Of(BattleMaster battle)
        {
            var m = battle.model;
            var slots = battle.refs.buildingSlots;
            // Gives entries such as "hero_archer@2"; a building found in no slot would show as
            // @-1.
            string slotList = string.Join(",", m.buildings.Select(b => b.model.data!.id + "@" + Array.FindIndex(slots, s => ReferenceEquals(s.building, b))).Order());
            // Living units are counted by kind, as in "gruntx2,warriorx3". Places and health are
            // left out; a restored unit gets fresh health, so health could not match.
            string units = string.Join(",", m.playerUnits.Concat(m.enemyUnits).Where(u => !u.isDead).GroupBy(u => u.model.data!.characterId).Select(g => g.Key + "x" + g.Count()).Order());
            var cards = GameDriver.Screen<CardsController>();
            var abilities = Abilities();
            var hud = GameDriver.Screen<InGameController>();
            // Reduced to three words, because exact timers move between the save and the resumed
            // start. A button that is neither ready nor on a timer counts as charging.
            string buttons = string.Join(",", hud.view.activeAbilityButtons.Select(b => b.abilityData!.abilityId + (b.IsReady() ? ":ready" : b.GetTimerTime() > 0f ? ":cooldown" : ":charging")));
            return new Field(m.wave, m.savedWaveHealth, m.baseHealth, m.energy, m.experience, m.prevExperienceLevel, m.maxExperience, m.experienceLevel,
                slotList, units, string.Join(",", Settings.Get<CardLibrary>()!.GetDeck()), string.Join(",", cards.GetDrawCards()), cards.takeAllCount, cards.rerollCount,
                abilities.model.currentAbility?.abilityId, string.Join(",", abilities.model.points.OrderBy(p => p.Key).Select(p => p.Key + "=" + p.Value)), buttons);
        }
    }

    /// <summary>A newly charged ability's pop-up holds game time stopped until its card is taken, as a player would.</summary>
    private static bool TakeAbilityPopUp()
    {
        var popUp = GameDriver.Screen<ActiveAbilityController>();
        if (popUp.isVisible && popUp.view.IsVisible && popUp.view.elements.FirstOrDefault(e => e.gameObject.activeInHierarchy)?.button is { interactable: true } take)
            take.onClick.Invoke();
        // The constant false lets the call stand at the head of a stop condition, or be one,
        // without ending the run.
        return false;
    }

    /// <summary>
    /// Searched on each call and not kept, since a boot replaces the game and its hubs.
    /// </summary>
    private static ActiveAbilityMaster Abilities() =>
        EngineObject.FindObjectOfType<GameManagerMaster>()!.GetMaster<ActiveAbilityMaster>() ?? throw new InvalidOperationException("no active-ability hub");

    /// <summary>Takes a building card while fewer than two buildings stand, else the first card.</summary>
    private void PreferBuildings(BattleMaster battle)
    {
        // Reads the current battle when a pick comes up, so the handler also applies to the battle
        // resumed after the restart.
        _game.Picking += cards =>
        {
            if (_game.Battle is not { } b || b.model.buildings.Count >= 2) return;
            int i = cards.showedCards.ToList().FindIndex(c => c.cardType == CardType.Building && !b.model.buildings.Exists(x => x.model.data == c.buildingData));
            // Index 0 is the card taken anyway and -1 means no fitting building card, so only a
            // later position has to be forced.
            if (i > 0) cards.ForceSelectCard(i);
        };
    }

    [Fact]
    public void A_battle_left_by_a_focus_loss_continues_in_a_new_game_on_the_same_folder_and_runs_to_its_end()
    {
        _game.BootToLobby();
        Settings.Get<BuildingLibrary>()!.buildings.First(b => b.id == "hero_archer").Unlock();
        // two levels completed: the heroes' active abilities are part of the battle
        Settings.Get<LevelLibrary>()!.DebugUnlockLevel(2);
        var battle = _game.Play(2);
        PreferBuildings(battle);
        // The pop-up call runs on each check and yields false, so the second half alone decides:
        // two buildings, units on both sides, wave 1 or later and no open pick.
        _game.RunUntil(() => TakeAbilityPopUp() || battle.model is { wave: >= 1, state: RoundState.Battle, buildings.Count: 2 } && battle.model.playerUnits.Count > 0 && battle.model.enemyUnits.Count > 0
            && !GameDriver.Screen<CardsController>().isVisible, 300f);

        // one hero's ability charged and selected from its button, the other's still charging
        var hud = GameDriver.Screen<InGameController>();
        var library = Settings.Get<ActiveAbilitiyLibrary>()!;
        Assert.Equal(2, hud.view.activeAbilityButtons.Count);
        var selected = library.GetAbilityByBuildingId(battle.model.buildings[0].model.data!.id);
        // The points are filled to the threshold by hand, so the test does not depend on how fast
        // the battle charges them.
        Abilities().model.points[battle.model.buildings[0].model.data!.id] = library.pointsToActivate;
        hud.SetReadyActiveAbility(selected);
        hud.CallEventActivateAbility(selected);
        Assert.Same(selected, Abilities().model.currentAbility);

        _game.Host.NotifyFocus(false);
        // Nothing is stepped between the focus loss and this picture, so it shows the state that
        // was saved.
        var before = Field.Of(battle);
        Assert.Equal(selected.abilityId, before.ability);
        Assert.Contains(_game.Messages, m => m == "Game Saved on wave " + before.wave);
        // The default of 0 makes a missing key fail; the check at the end uses 1 for the same
        // reason.
        Assert.Equal(1, _game.Prefs!.GetInt(FlagKey, 0));
        Assert.NotEqual(-1, Array.FindIndex(battle.refs.buildingSlots, s => s.building is not null));

        // the whole game goes away and a new one boots on the same folder
        _game.BootToLobby();
        var dialog = GameDriver.Screen<DialogController>();
        Assert.True(dialog.isVisible, "the restore dialog is not offered");
        Assert.Equal("Unfinished battle", dialog.view.titleText!.text);
        var continueButton = dialog.view.buttons.First(b => b.buttonText?.text == "Continue");
        Assert.Contains(dialog.view.buttons, b => b.buttonText?.text == "Skip");
        _game.Click(continueButton.button);

        BattleMaster? resumed = null;
        // Stops on the first check that finds the battle started, before further play can move it
        // away from the saved state. The condition also hands the battle out through resumed.
        Assert.True(_game.StepUntil(() => (resumed = _game.Battle) is { model.state: not RoundState.None }, 15f), "the resumed battle did not start:\n" + string.Join("\n", _game.Errors));
        var after = Field.Of(resumed!);
        Assert.Equal(before, after);
        Assert.Equal(selected.icon!.name, GameDriver.Screen<InGameController>().activeAbilityIcon?.name);
        Assert.True(_game.GameManager.model.hasSaveGame);

        // The resumed battle can charge abilities too, and their pop-up would hold the game time
        // until the limit runs out, so it is taken on the way.
        var ended = _game.RunToLobby(resumed!, 600f, _ => TakeAbilityPopUp());
        Assert.Equal(RoundState.Finished, ended.model.state);
        // A finished battle must leave nothing to continue, neither in the running game nor in the
        // stored flag.
        Assert.False(_game.GameManager.model.hasSaveGame);
        Assert.Equal(0, _game.Prefs!.GetInt(FlagKey, 1));
        Assert.Empty(_game.Errors);
    }

    // ---------- damaged texts ----------

    /// <summary>A record the real content can rebuild: two buildings, a player unit of each and an enemy.</summary>
    private static SaveData ValidRecord() => new()
    {
        baseHealth = 80, energy = 12, experience = 30, prevExperienceLevel = 25, maxExperience = 45, experienceLevel = 2,
        wave = 1, waveHealth = 6,
        buildings =
        {
            new BuildingSaveData("hero_warrior", 0, 1.5f, new List<string> { "Warrior_Drill" }),
            new BuildingSaveData("hero_archer", 2, 0.5f, new List<string>()),
        },
        units =
        {
            new UnitSaveData("warrior", -0.5f, -1.2f, 0f, 40),
            new UnitSaveData("archer", 0.5f, -1.3f, 0f, 20),
            new UnitSaveData("grunt", 0.8f, 2.5f, 0f, 30),
        },
        drawCards = new() { "CardWarrior", "CardArcher", "Warrior_Drill" },
        lastCards = new(),
        showedCards = new() { "Warrior_Muster", "Archer_Drill", "Warrior_Blades" },
        deck = new() { "Warrior_Muster", "Archer_Drill" },
        isCardsSelectVisible = false,
        activeAbilityId = null,
        activeAbilityPoints = new(),
        takeAllCount = 1,
        rerollCount = 3,
    };

    /// <summary>
    /// Writes through a store of its own on the driver's data folder, and has to run before
    /// BootToLobby, which is when the game reads the record.
    /// </summary>
    private void Store(int flag, string text)
    {
        var prefs = new FilePreferenceStore(_game.DataPath);
        prefs.SetInt(FlagKey, flag);
        prefs.SetString(TextKey, text);
        prefs.Save();
    }

    /// <summary>
    /// The counterpart of the damaged cases: the undamaged ValidRecord is accepted, so a refusal
    /// there comes from the damage alone.
    /// </summary>
    [Fact]
    public void A_sound_stored_record_is_offered()
    {
        Store(1, SaveGameData.ToJson(ValidRecord()));
        _game.BootToLobby();
        Assert.True(GameDriver.Screen<DialogController>().isVisible);
        Assert.True(_game.GameManager.model.hasSaveGame);
        Assert.DoesNotContain(_game.Log, e => e.type == LogType.Warning && e.message.Contains("snapshot"));
    }

    public static TheoryData<string, string> Damaged()
    {
        var valid = SaveGameData.ToJson(ValidRecord());
        // Starts from a new ValidRecord on each call, so one case's damage does not reach another.
        string With(Action<SaveData> damage)
        {
            var d = ValidRecord();
            damage(d);
            return SaveGameData.ToJson(d);
        }
        // The text edits damage the form, and the With cases keep the form but damage the content.
        // Replace returns the text unchanged when it finds nothing, so the patterns must follow
        // ToJson's spacing and the numbers in ValidRecord: changing its energy of 12 means
        // changing them here. The huge unit count adds MaxUnits to the three units already there,
        // three over the limit.
        return new TheoryData<string, string>
        {
            { "cut short", valid[..(valid.Length / 2)] },
            { "not JSON", "this is not a snapshot" },
            { "a text for a number", valid.Replace("\"energy\":12", "\"energy\":\"twelve\"") },
            { "a fraction for an integer", valid.Replace("\"baseHealth\":80", "\"baseHealth\":80.5") },
            { "a member missing", valid.Replace("\"energy\":12,", "") },
            { "an array where an object stands", "[]" },
            { "unknown building", With(d => d.buildings[0].buildingId = "hero_dragon") },
            { "unknown unit", With(d => d.units[2].unitId = "dragon") },
            { "unknown card", With(d => d.deck!.Add("Card_That_Never_Was")) },
            { "negative energy", With(d => d.energy = -5) },
            { "huge unit count", With(d => d.units.AddRange(Enumerable.Range(0, SaveDataCheck.MaxUnits).Select(_ => new UnitSaveData("grunt", 0f, 2f, 0f, 1)))) },
            { "negative reroll count", With(d => d.rerollCount = -1) },
            { "slot outside the city", With(d => d.buildings[1].slotIndex = 9) },
            { "two buildings on one slot", With(d => d.buildings[1].slotIndex = 0) },
            { "wave beyond the level", With(d => d.wave = 40) },
            { "a player unit without its building", With(d => d.units.Add(new UnitSaveData("hammerer", 0f, -1f, 0f, 10))) },
            { "impossible place", With(d => d.units[0].posData.x = 1e9f) },
        };
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_stored_record_boots_to_the_lobby_with_a_warning_and_nothing_offered(string damage, string text)
    {
        // The flag is 1, so the game is told that a save exists and the refusal has to come from
        // the text.
        Store(1, text);
        _game.BootToLobby();
        Assert.False(GameDriver.Screen<DialogController>().isVisible, damage + ": the restore dialog was offered");
        Assert.False(_game.GameManager.model.hasSaveGame);
        // Exactly one warning, so a record with damage is reported once and not again by a later
        // check.
        Assert.Single(_game.Log, e => e.type == LogType.Warning && e.message.Contains("snapshot"));
        Assert.Empty(_game.Errors);
        // The refused text stays in the store as it was written; the boot neither erases nor
        // rewrites it.
        Assert.Equal(text, _game.Prefs!.GetString(TextKey, ""));
    }
}
