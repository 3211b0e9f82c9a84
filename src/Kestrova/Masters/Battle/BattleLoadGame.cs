using System.Globalization;
using Engine;
using Engine.Tasks;
using Quorvale.Inject;
using Vantrel;
using Vantrel.UI;

namespace Kestrova;

/// <summary>
/// Decides how a battle begins once the scene is ready. Without a resumable snapshot it asks for the first card
/// pick. With one it rebuilds the battle (round values, deck, buildings with their cards on their own slots, every
/// living unit at its place, the card pick, the selected hero ability, its points and the ability buttons) and
/// starts it. What cannot be rebuilt is left out with an error naming it; the battle starts with the rest.
/// </summary>
public sealed class BattleLoadGame : BattlePart
{
    /// <summary>Seconds of real time the restore waits for creations that never report back.</summary>
    public float restoreTimeout = 10f;

    [Inject] private GameManagerMaster _gameManager = null!;
    private BattleBuildings? _buildings;
    private CharacterLibrary _characterLibrary = null!;
    private BuildingLibrary _buildingLibrary = null!;
    private CardLibrary _cardLibrary = null!;
    private bool _isRestoring;

    /// <summary>True from the start of a restore until the battle it rebuilds has started.</summary>
    public bool isRestoring => _isRestoring;

    protected override void Awake()
    {
        base.Awake();
        QorInject.InjectMono(this);
        _buildings = GetComponent<BattleBuildings>();
        _characterLibrary = Settings.Require<CharacterLibrary>();
        _buildingLibrary = Settings.Require<BuildingLibrary>();
        _cardLibrary = Settings.Require<CardLibrary>();
    }

    protected override void OnEnable() => _battleMaster.EventLoadGame += LoadGame;

    protected override void OnDisable() => _battleMaster.EventLoadGame -= LoadGame;

    public void LoadGame() => LoadGameAsync().Forget();

    private async Task LoadGameAsync()
    {
        var saved = Settings.Get<SaveGameData>();
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "LoadGame: isHasSave = {0}", saved?.isHasSave ?? false));
        if (saved is not { isHasSave: true } || !_gameManager.model.hasSaveGame)
        {
            _battleMaster.CallEventShowFirstDraw();
            return;
        }
        var data = saved.saveData;
        if (SaveDataCheck.FindProblem(data, _battleMaster.refs.buildingSlots.Length) is { } problem)
        {
            Debug.LogWarning("LoadGame: the battle snapshot cannot be rebuilt (" + problem + "); a new battle begins.");
            _gameManager.CallEventDeleteSavedGame();
            _battleMaster.CallEventShowFirstDraw();
            return;
        }
        _isRestoring = true;
        try
        {
            if (await Restore(data)) return;
        }
        finally
        {
            _isRestoring = false;
        }
        RestoreAfterStart(data);
    }

    /// <summary>Everything up to the start; true when the scene went away meanwhile.</summary>
    private async Task<bool> Restore(SaveData data)
    {
        var model = _battleMaster.model;
        model.wave = data.wave;
        model.savedWaveHealth = data.waveHealth;
        model.baseHealth = data.baseHealth;
        model.energy = data.energy;
        _battleMaster.CallEventChangeEnergy(0);
        model.experience = data.experience;
        model.prevExperienceLevel = data.prevExperienceLevel;
        model.maxExperience = data.maxExperience;
        model.experienceLevel = data.experienceLevel;

        _cardLibrary.SetDeck((data.deck ?? new List<string>()).ToArray());

        foreach (var b in data.buildings)
            _battleMaster.CallEventLoadBuilding(b.buildingId, b.slotIndex, b.timer, b.cards.ToArray());
        if (await WaitBounded(() => model.buildings.Count >= data.buildings.Count || _buildings is { loadingCount: 0 })) return true;
        if (model.buildings.Count < data.buildings.Count)
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "Restore: {0} of {1} buildings were rebuilt; the battle starts with them.", model.buildings.Count, data.buildings.Count));

        var spawns = new List<Task>(data.units.Count);
        foreach (var unit in data.units) spawns.Add(SpawnUnit(unit));
        if (await WaitBounded(() => spawns.TrueForAll(t => t.IsCompleted))) return true;
        int pending = spawns.Count(t => !t.IsCompleted);
        if (pending > 0) Debug.LogError(string.Format(CultureInfo.InvariantCulture, "Restore: {0} of {1} units did not come into being within {2} s; the battle starts without them.", pending, spawns.Count, restoreTimeout));

        _battleMaster.CallEventStart();
        return false;
    }

    /// <summary>The card pick, the hero ability and the ability buttons, which the display takes once the battle has started.</summary>
    private void RestoreAfterStart(SaveData data)
    {
        var cards = Menu.Get<CardsController>();
        cards?.LoadSave(new List<string>(data.drawCards ?? new()), new List<string>(data.lastCards ?? new()), data.takeAllCount, data.rerollCount);
        if (data.isCardsSelectVisible && data.showedCards is { Count: > 0 })
            _battleMaster.CallEventForceShowCardsSelect(new List<string>(data.showedCards));

        var abilities = _gameManager.GetMaster<ActiveAbilityMaster>();
        var hud = Menu.Get<InGameController>();
        var library = Settings.Get<ActiveAbilitiyLibrary>();
        if (abilities is null) return;
        if (!string.IsNullOrEmpty(data.activeAbilityId) && library is not null)
        {
            if (library.FindAbility(data.activeAbilityId) is { } selected)
            {
                abilities.CallEventSelectAbility(selected);
                hud?.SetActiveAbilityIcon(abilities.model.currentAbility?.icon);
            }
            else
                Debug.LogError("Restore: active ability " + data.activeAbilityId + " could not be selected (not in the catalogue); none is selected.");
        }
        abilities.model.points = new Dictionary<string, int>(data.activeAbilityPoints ?? new());
        abilities.CallEventUpdatePoints();
        if (hud is null || library is null) return;
        foreach (var button in data.activeAbilities)
        {
            if (library.FindAbility(button.abilityId) is not null) hud.AddActiveAbility(button.abilityId, button.timer);
            else Debug.LogError("Restore: ability button " + button.abilityId + " could not be rebuilt (not in the catalogue).");
        }
    }

    /// <summary>Rebuilds one saved unit; one that cannot be rebuilt is left out with an error naming it.</summary>
    public async Task SpawnUnit(UnitSaveData unit)
    {
        try
        {
            var kind = _characterLibrary.GetCharacter(unit.unitId);
            if (!kind.isPlayer)
            {
                await SpawnEnemy(kind, unit);
                return;
            }
            var heroId = _buildingLibrary.GetBuildingIdByUnitId(unit.unitId);
            var buildings = _battleMaster.model.buildings;
            var building = buildings.Find(b => b.model.data?.id == heroId)
                ?? throw new NullReferenceException(string.Format(CultureInfo.InvariantCulture, "Building with id {0} not found in buildings. _battleMaster.model.buildings.count = {1}", heroId, buildings.Count));
            await SpawnPlayer(kind, unit, building);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "Restore: unit {0} at {1} could not be rebuilt ({2}); the battle goes on without it.", unit.unitId, unit.GetPosition(), e.Message));
        }
    }

    public async Task SpawnEnemy(CharacterData kind, UnitSaveData unit)
    {
        var go = await kind.reference.InstantiateAsync(_battleMaster.refs.enemyUnitsContainer);
        if (IsDestroyed)
        {
            Destroy(go);
            return;
        }
        go.transform.position = unit.GetPosition();
        go.transform.rotation = System.Numerics.Quaternion.Identity;
        var master = go.RequireUnit();
        master.CallEventPrepare(kind, null, false);
        _battleMaster.model.enemyUnits.Add(master);
    }

    public async Task SpawnPlayer(CharacterData kind, UnitSaveData unit, BuildingMaster building)
    {
        var go = await kind.reference.InstantiateAsync(_battleMaster.refs.playerUnitsContainer);
        if (IsDestroyed)
        {
            Destroy(go);
            return;
        }
        go.transform.localPosition = unit.GetPosition();
        go.transform.localRotation = System.Numerics.Quaternion.Identity;
        var master = go.RequireUnit();
        master.CallEventPrepare(kind, building.model.data, false);
        foreach (var ability in building.abilitiesRepository.abilities) master.CallEventAddAbility(ability);
        master.CallEventStatsChanged();
        _battleMaster.model.playerUnits.Add(master);
    }

    /// <summary>Waits until the condition holds or <see cref="restoreTimeout"/> seconds of real time have passed; true when the scene went away.</summary>
    private async Task<bool> WaitBounded(Func<bool> done)
    {
        float until = Time.realtimeSinceStartup + restoreTimeout;
        return await EngineTask.WaitUntil(() => done() || Time.realtimeSinceStartup >= until, this);
    }
}
