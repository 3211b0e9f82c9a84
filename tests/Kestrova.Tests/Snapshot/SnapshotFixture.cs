using System.Text.Json;
using Engine;
using Vantrel;
using Vantrel.UI;

namespace Kestrova.Tests.Snapshot;

/// <summary>
/// The real game on a driver with its preferences in memory, and the steps the snapshot tests share: a stored
/// record, a battle brought to its first wave, a focus loss, the restore dialog's buttons.
/// </summary>
public abstract class SnapshotFixture : IDisposable
{
    protected const string FlagKey = "SaveGameData_isHasSave";
    protected const string TextKey = "SaveGameData_save_data";

    protected readonly GameDriver Game = new(seed: 1606);

    public void Dispose() => Game.Dispose();

    protected static CardsController Cards => GameDriver.Screen<CardsController>();

    /// <summary>Level 1 started by its first pick; steps until a building stands, without taking later picks.</summary>
    protected BattleMaster Started()
    {
        Game.BootToLobby();
        // two heroes: the picks have enough cards to offer three
        Settings.Get<BuildingLibrary>()!.GetBuilding("hero_archer").Unlock();
        var battle = Game.Play(0);
        Assert.True(Game.StepUntil(() => Game.PickCard() || battle.model.state == RoundState.Battle, 15f));
        Assert.True(Game.StepUntil(() => battle.model.buildings.Count == 1, 5f));
        return battle;
    }
    protected static DialogController Dialog => GameDriver.Screen<DialogController>();
    protected int StoredFlag => Game.Prefs!.GetInt(FlagKey, -1);
    protected string StoredText => Game.Prefs!.GetString(TextKey, "");
    protected SaveData Stored => SaveGameData.Parse(StoredText, out var problem) ?? throw new InvalidOperationException("the stored text is no record: " + problem);

    /// <summary>A record the real content can rebuild on level 1: one warrior building, a warrior and a grunt.</summary>
    protected static SaveData Record() => new()
    {
        baseHealth = 70, energy = 9, experience = 12, prevExperienceLevel = 6, maxExperience = 14, experienceLevel = 1,
        wave = 0, waveHealth = 5,
        buildings = { new BuildingSaveData("hero_warrior", 1, 2.5f, new List<string> { "Warrior_Drill" }) },
        units = { new UnitSaveData("warrior", -0.5f, -1.2f, 0f, 40), new UnitSaveData("grunt", 0.8f, 2.5f, 0f, 30) },
        drawCards = new() { "CardWarrior", "Warrior_Drill" },
        lastCards = new() { "Warrior_Drill" },
        showedCards = new() { "Warrior_Muster", "Warrior_Blades", "Warrior_Toughness" },
        deck = new() { "Warrior_Muster", "Warrior_Blades" },
        activeAbilityPoints = new() { ["hero_warrior"] = 3 },
        takeAllCount = 0,
        rerollCount = 2,
    };

    /// <summary>Writes a record as the stored snapshot before the game boots (level 1 unless told).</summary>
    protected void Store(SaveData record, int flag = 1, int levelIndex = 0)
    {
        Game.Create();
        Game.Prefs!.SetInt(FlagKey, flag);
        Game.Prefs.SetString(TextKey, SaveGameData.ToJson(record));
        Game.Prefs.SetInt("LevelLibrary_last_level_index", levelIndex);
        Game.Prefs.Save();
    }

    /// <summary>Boots on the stored snapshot and presses "Continue"; <paramref name="prepared"/> sees the battle hub once its level is set.</summary>
    protected BattleMaster Continue(Action<BattleMaster>? prepared = null)
    {
        Game.BootToLobby();
        Assert.True(Dialog.isVisible, "the restore dialog is not offered");
        Press("Continue");
        Assert.True(Game.StepUntil(() => Game.Battle is { model.data: not null }, 15f), "the battle scene did not come up");
        var battle = Game.Battle!;
        prepared?.Invoke(battle);
        return battle;
    }

    /// <summary>Steps until the battle has started.</summary>
    protected void UntilStarted(BattleMaster battle) =>
        Assert.True(Game.StepUntil(() => battle.model.state != RoundState.None, 15f), "the battle did not start:\n" + string.Join("\n", Game.Errors));

    protected void Press(string label) =>
        Game.Click(Dialog.view.buttons.First(b => b.buttonText?.text == label).button);

    /// <summary>Level 1 from a fresh game, its first card taken, stepped until the round runs with a building standing and units on the field.</summary>
    protected BattleMaster BattleWithUnits()
    {
        Game.BootToLobby();
        var battle = Game.Play(0);
        Game.RunUntil(() => battle.model is { state: RoundState.Battle, buildings.Count: > 0 } && battle.model.playerUnits.Count > 0 && battle.model.enemyUnits.Count > 0 && !Cards.isVisible, 120f);
        return battle;
    }

    protected void LoseFocus() => Game.Host.NotifyFocus(false);

    protected void RegainFocus()
    {
        Game.Host.NotifyFocus(true);
        Menu.Get<SettingsController>()?.Hide(true);
        Game.RunSeconds(0.1f);
    }

    /// <summary>The member names of a JSON object, in order.</summary>
    protected static string[] Members(JsonElement e) => e.EnumerateObject().Select(p => p.Name).ToArray();
}
