using System.Globalization;
using Engine;
using Vantrel;
using Vantrel.UI;

namespace Kestrova;

/// <summary>
/// Checks, writes, resumes and deletes the mid-battle snapshot in answer to the phase hub: a focus loss during a
/// battle writes the whole battle state; "Continue" plays the selected level again, and the battle's restore part
/// rebuilds it; "Skip" and every debriefing withdraw it.
/// </summary>
public sealed class GameManagerSaveGame : Component
{
    private GameManagerMaster _gameManager = null!;
    private SaveGameData _saveGameData = null!;
    private LevelLibrary _levelLibrary = null!;
    private CardLibrary _cardLibrary = null!;
    private InGameController? _inGameController;

    protected override void Awake()
    {
        _gameManager = this.RequireHub<GameManagerMaster>();
        _saveGameData = Settings.Require<SaveGameData>();
        _levelLibrary = Settings.Require<LevelLibrary>();
        _cardLibrary = Settings.Require<CardLibrary>();
        _inGameController = Menu.Get<InGameController>();
        CheckSavedGame();
    }

    protected override void OnEnable()
    {
        _gameManager.EventSaveGame += SaveGame;
        _gameManager.EventLoadGame += LoadGame;
        _gameManager.EventDeleteSavedGame += DeleteSavedGame;
    }

    protected override void OnDisable()
    {
        _gameManager.EventSaveGame -= SaveGame;
        _gameManager.EventLoadGame -= LoadGame;
        _gameManager.EventDeleteSavedGame -= DeleteSavedGame;
    }

    /// <summary>
    /// Offers the stored snapshot only when it can be rebuilt: a record that names what the catalogues do not know,
    /// or holds counts no battle can have, is withdrawn with a warning.
    /// </summary>
    public void CheckSavedGame()
    {
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "CheckSavedGame: _saveGameData.isHasSave = {0}", _saveGameData.isHasSave));
        if (_saveGameData.isHasSave && SaveDataCheck.FindProblem(_saveGameData.saveData, CardLibrary.MAX_CHARACTERS_COUNT) is { } problem)
        {
            Debug.LogWarning("CheckSavedGame: the stored battle snapshot cannot be rebuilt (" + problem + "); it is not offered.");
            _saveGameData.DeleteSave();
        }
        _gameManager.model.hasSaveGame = _saveGameData.isHasSave;
    }

    /// <summary>Writes the running battle into the snapshot asset (a focus loss during a battle).</summary>
    public void SaveGame()
    {
        var battle = _gameManager.GetMaster<BattleMaster>();
        if (battle is null || battle.model.state == RoundState.Finished) return;
        var abilities = _gameManager.GetMaster<ActiveAbilityMaster>();
        if (abilities is null) return;
        var round = battle.model;
        // a resumed battle that has not started yet is still being rebuilt: its partial state must not replace the snapshot it comes from
        if (_gameManager.model.hasSaveGame && round.state == RoundState.None)
        {
            Debug.Log("SaveGame: the battle is still being restored; the stored snapshot stays.");
            return;
        }

        var data = _saveGameData.saveData;
        data.buildings.Clear();
        data.activeAbilities.Clear();
        data.units.Clear();
        data.wave = round.wave;
        data.waveHealth = round.savedWaveHealth;
        data.baseHealth = round.baseHealth;
        data.energy = round.energy;
        data.experience = round.experience;
        data.prevExperienceLevel = round.prevExperienceLevel;
        data.maxExperience = round.maxExperience;
        data.experienceLevel = round.experienceLevel;
        data.deck = new List<string>(_cardLibrary.GetDeck());
        data.activeAbilityId = abilities.model.currentAbility?.abilityId;
        data.activeAbilityPoints = new Dictionary<string, int>(abilities.model.points);

        var cards = Menu.Get<CardsController>();
        if (cards is not null)
        {
            data.drawCards = new List<string>(cards.GetDrawCards());
            data.lastCards = new List<string>(cards.GetLastCards());
            data.showedCards = cards.GetShowedCards();
            data.isCardsSelectVisible = cards.isVisible;
            data.takeAllCount = cards.takeAllCount;
            data.rerollCount = cards.rerollCount;
        }

        foreach (var building in round.buildings)
        {
            var cardIds = new List<string>(building.model.cards.Count);
            foreach (var card in building.model.cards) cardIds.Add(card.id);
            data.buildings.Add(new BuildingSaveData(building.model.data!.id, SlotOf(battle, building), building.model.spawnTimer, cardIds));
        }

        if (_inGameController is not null)
            foreach (var (abilityId, timer) in _inGameController.GetActiveAbilitiesSaveData())
                data.activeAbilities.Add(new ActiveAbilitiesSaveData(abilityId, timer));

        AddUnits(data, round.playerUnits);
        AddUnits(data, round.enemyUnits);

        _saveGameData.Save();
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "Game Saved on wave {0}", data.wave));
    }

    /// <summary>"Continue": the selected level is played again and the battle's restore part finds the snapshot.</summary>
    public void LoadGame()
    {
        _levelLibrary.Save();
        var lobby = Menu.Get<LobbyController>();
        lobby?.ShowStartLevelElement(false);
        lobby?.Hide(false);
        _gameManager.CallEventPlayGame();
    }

    /// <summary>"Skip" and every debriefing: the snapshot is no longer offered; its text stays in the store.</summary>
    public void DeleteSavedGame()
    {
        _saveGameData.DeleteSave();
        _gameManager.model.hasSaveGame = false;
        Debug.Log("Saved game deleted.");
    }

    /// <summary>The index of the city slot the building stands on; its place in the round's list when no slot holds it.</summary>
    private static int SlotOf(BattleMaster battle, BuildingMaster building)
    {
        var slots = battle.refs.buildingSlots;
        for (int i = 0; i < slots.Length; i++)
            if (slots[i] is not null && ReferenceEquals(slots[i].building, building)) return i;
        return battle.model.buildings.IndexOf(building);
    }

    private static void AddUnits(SaveData data, UnitList units)
    {
        foreach (var unit in units)
        {
            if (!unit.IsAlive() || unit.isDead || unit.model.data is null) continue;
            var p = unit.transform.position;
            float health = unit.stats.GetStat(CharacterUpgradeName.Health)?.currentValue ?? 0f;
            data.units.Add(new UnitSaveData(unit.model.data.characterId, p.X, p.Y, p.Z, (int)Math.Round(health)));
        }
    }
}
