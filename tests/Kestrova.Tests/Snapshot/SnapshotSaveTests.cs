/*
 * Takes focus away from a running game and checks what that leaves in storage: a JSON text
 * describing the battle and a separate flag saying whether it may be offered again. Most tests
 * reach a battle, call LoseFocus, then compare StoredText, Stored or StoredFlag with the live
 * model. The others start from a stored record and boot to the lobby, where the flag decides
 * whether the restore dialog appears. Text and flag are checked separately because withdrawing a
 * snapshot clears the flag and leaves the text.
 */
using System.Text.Json;
using Engine;
using Vantrel;
using Vantrel.UI;

namespace Kestrova.Tests.Snapshot;

/// <summary>Writing the snapshot on focus loss, its record member by member, and withdrawing it.</summary>
public sealed class SnapshotSaveTests : SnapshotFixture
{
    [Fact]
    public void The_record_has_the_members_in_their_order_and_a_missing_selection_is_null()
    {
        var battle = BattleWithUnits();
        LoseFocus();
        using var doc = JsonDocument.Parse(StoredText);
        var root = doc.RootElement;
        // Sequences are compared, so a renamed, added, dropped or reordered member fails here.
        Assert.Equal(["baseHealth", "energy", "experience", "prevExperienceLevel", "maxExperience", "experienceLevel", "wave", "waveHealth", "buildings",
            "activeAbilities", "units", "drawCards", "lastCards", "showedCards", "deck", "isCardsSelectVisible", "activeAbilityId", "activeAbilityPoints",
            "takeAllCount", "rerollCount"], Members(root));
        // Indexing element 0 throws on an empty array, so the battle must hold at least one
        // building and one unit when focus is lost.
        Assert.Equal(["buildingId", "slotIndex", "timer", "cards"], Members(root.GetProperty("buildings")[0]));
        Assert.Equal(["unitId", "posData", "health"], Members(root.GetProperty("units")[0]));
        Assert.Equal(["x", "y", "z"], Members(root.GetProperty("units")[0].GetProperty("posData")));
        // GetProperty throws when the member is missing, so this shows that the null is written
        // out and not omitted.
        Assert.Equal(JsonValueKind.Null, root.GetProperty("activeAbilityId").ValueKind);
        Assert.Equal(JsonValueKind.Object, root.GetProperty("activeAbilityPoints").ValueKind);
        Assert.Equal(1, StoredFlag);
        Assert.Equal(battle.model.wave, Stored.wave);
        Assert.Equal(battle.model.savedWaveHealth, Stored.waveHealth);
    }

    [Fact]
    public void Health_rounds_half_to_even_players_come_before_enemies_and_the_second_focus_loss_wins()
    {
        var battle = BattleWithUnits();
        var player = battle.model.playerUnits[0];
        var enemy = battle.model.enemyUnits[0];
        // The two halves together pin the rounding: half to even gives 12 and 14, while rounding
        // away from zero would give 13 and 14, and truncating 12 and 13.
        player.stats.GetStat(CharacterUpgradeName.Health)!.SetCurrentValue(12.5f);
        enemy.stats.GetStat(CharacterUpgradeName.Health)!.SetCurrentValue(13.5f);
        LoseFocus();
        var first = Stored;
        // Dead units are not counted, so this number is the first enemy's index only if the record
        // leaves dead players out too.
        int players = battle.model.playerUnits.Count(u => !u.isDead);
        Assert.All(first.units.Take(players), u => Assert.True(Setting<CharacterLibrary>().GetCharacter(u.unitId).isPlayer));
        Assert.All(first.units.Skip(players), u => Assert.False(Setting<CharacterLibrary>().GetCharacter(u.unitId).isPlayer));
        Assert.Equal(12, first.units[0].health);
        Assert.Equal(14, first.units[players].health);
        var p = player.transform.position;
        Assert.Equal((p.X, p.Y, p.Z), (first.units[0].posData.x, first.units[0].posData.y, first.units[0].posData.z));

        RegainFocus();
        // A changed value marks the second save; the message count then shows that both focus
        // losses saved.
        battle.model.energy = 3;
        LoseFocus();
        Assert.Equal(3, Stored.energy);
        Assert.Equal(2, Game.Messages.Count(m => m.StartsWith("Game Saved on wave ", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_focus_loss_in_the_first_pick_stores_the_flag_false_and_keeps_the_older_text()
    {
        Store(Record());
        Game.BootToLobby();
        Press("Skip");
        string older = StoredText;
        var battle = Game.Play(0);
        Assert.True(Game.StepUntil(() => Cards.isVisible, 15f), "the first pick did not open");
        Assert.Equal(RoundState.None, battle.model.state);
        // Skip has already cleared the flag, so it is raised again here. Otherwise the 0 below
        // would hold even if the focus loss had written nothing.
        StoreFlag(1);
        LoseFocus();
        Assert.Equal(0, StoredFlag);
        Assert.Equal(older, StoredText);
        Assert.Contains("Game Saved on wave -1", Game.Messages);

        // The older text is still stored, so it is the cleared flag that keeps the dialog shut.
        Game.BootToLobby();
        Assert.False(Dialog.isVisible);
    }

    /// <summary>
    /// Sets the flag both in the loaded SaveGameData and in the prefs, so the two copies agree
    /// whichever is read. It must run after the boot and Skip, which change the flag themselves.
    /// </summary>
    private void StoreFlag(int flag)
    {
        Settings.Get<SaveGameData>()!.isHasSave = flag == 1;
        Game.Prefs!.SetInt(FlagKey, flag);
    }

    [Fact]
    public void Skip_keeps_the_text_with_the_flag_false_and_the_next_start_offers_nothing()
    {
        Store(Record());
        string text = StoredText;
        Game.BootToLobby();
        Assert.True(Dialog.isVisible);
        Assert.False(Dialog.view.closeButton!.gameObject.activeInHierarchy);
        Press("Skip");
        Assert.False(Dialog.isVisible);
        Assert.Equal(0, StoredFlag);
        Assert.Equal(text, StoredText);
        Assert.False(Game.GameManager.model.hasSaveGame);
        Assert.Contains("Saved game deleted.", Game.Messages);

        // A second boot with the text still in place shows that the choice outlives the session
        // that made it.
        Game.BootToLobby();
        Assert.False(Dialog.isVisible);
        Assert.False(Game.GameManager.model.hasSaveGame);
    }

    [Fact]
    public void Each_building_is_saved_with_the_slot_it_stands_on_whatever_its_place_in_the_list()
    {
        Game.BootToLobby();
        Setting<BuildingLibrary>().buildings.First(b => b.id == "hero_archer").Unlock();
        var battle = Game.Play(1);
        Game.Picking += cards =>
        {
            // Looks for a building card whose building is not yet in the battle. An index of -1
            // (none offered) or 0 leaves the pick alone; a later card is forced.
            int i = cards.showedCards.ToList().FindIndex(c => c.cardType == CardType.Building && !battle.model.buildings.Exists(b => b.model.data == c.buildingData));
            if (i > 0) cards.ForceSelectCard(i);
        };
        // Both buildings must stand and the card window be closed before the list is swapped.
        Game.RunUntil(() => battle.model is { state: RoundState.Battle, buildings.Count: 2 } && !Cards.isVisible, 200f);
        // two creations that finished out of order: the list no longer follows the slots
        var buildings = battle.model.buildings;
        (buildings[0], buildings[1]) = (buildings[1], buildings[0]);
        LoseFocus();
        var slots = battle.refs.buildingSlots;
        foreach (var saved in Stored.buildings)
            Assert.Same(buildings.First(b => b.model.data!.id == saved.buildingId), slots[saved.slotIndex].building);
        // Guards the test itself: with slots 0 and 1 the swapped list saves 1, 0. Saving the list
        // position instead would give 0, 1 and fail here.
        Assert.NotEqual(Stored.buildings.Select(b => b.slotIndex), Enumerable.Range(0, 2));
    }

    [Fact]
    public void The_debriefing_withdraws_the_snapshot_at_the_end_of_the_battle()
    {
        var battle = BattleWithUnits();
        LoseFocus();
        // Checked first so that the 0 at the end is a change made by leaving the battle.
        Assert.Equal(1, StoredFlag);
        RegainFocus();
        GameDriver.Screen<InGameController>().MoveToLobby();
        Game.RunToLobby(battle, 60f);
        Assert.Equal(0, StoredFlag);
        Assert.False(Game.GameManager.model.hasSaveGame);
    }

    [Theory]
    [InlineData("en", "Unfinished battle", "Skip", "Continue")]
    [InlineData("de", "Unbeendete Schlacht", "Überspringen", "Fortsetzen")]
    public void The_restore_dialog_has_its_terms_in_both_languages(string language, string title, string skip, string resume)
    {
        // Reads the content's JSON directly, without the game's language switching. A missing key
        // throws in the indexer, and the longer dialog text is only required not to be blank.
        var table = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(Path.Combine(Assets.ContentRoot, "localization", language + ".json")))!;
        Assert.Equal(title, table["Dialogs/RestoreGameTitle"]);
        Assert.False(string.IsNullOrWhiteSpace(table["Dialogs/RestoreGameText"]));
        Assert.Equal(skip, table["Buttons/Skip"]);
        Assert.Equal(resume, table["Buttons/Continue"]);
    }

    /// <summary>
    /// Fails with the asset's type name, which says more than a null reference further on.
    /// </summary>
    private static T Setting<T>() where T : DataAsset => Settings.Get<T>() ?? throw new InvalidOperationException(typeof(T).Name + " is not registered");
}
