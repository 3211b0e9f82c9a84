using Engine;
using Engine.Tasks;
using Quorvale.Inject;
using Vantrel;
using Vantrel.UI;

namespace Kestrova;

/// <summary>
/// Turns ability cards into card points per hero, shows them on the building label and the ability button, and
/// offers a hero's ability once when its points first reach the threshold: the button becomes ready and, five
/// frames later, the ability pop-up announces it.
/// </summary>
public sealed class ActiveAbilityPoints : ActiveAbilityPart
{
    public const int OfferDelayFrames = 5;

    [Inject] private BattleMaster _battleMaster = null!;
    private ActiveAbilityController? _activeAbilityController;
    private InGameController? _inGameController;
    private CardLibrary _cardLibrary = null!;
    private LevelLibrary _levelLibrary = null!;
    private ActiveAbilitiyLibrary _activeAbilitiyLibrary = null!;
    private BattleBuildings? _battleBuildings;

    protected override void Awake()
    {
        QorInject.InjectMono(this);
        base.Awake();
        _activeAbilityController = Menu.Get<ActiveAbilityController>();
        _inGameController = Menu.Get<InGameController>();
        _cardLibrary = Settings.Require<CardLibrary>();
        _levelLibrary = Settings.Require<LevelLibrary>();
        _activeAbilitiyLibrary = Settings.Require<ActiveAbilitiyLibrary>();
        _battleBuildings = _battleMaster.GetComponent<BattleBuildings>();
    }

    protected override void OnEnable()
    {
        _battleMaster.EventAddCard += AddCardHandler;
        _activeAbilityMaster.EventUpdatePoints += UpdatePoints;
    }

    protected override void OnDisable()
    {
        _battleMaster.EventAddCard -= AddCardHandler;
        _activeAbilityMaster.EventUpdatePoints -= UpdatePoints;
    }

    private bool isUnlocked => _levelLibrary.levelIndex + 1 >= _activeAbilitiyLibrary.unlockLevel;

    public void AddCardHandler(CardData card)
    {
        if (card.rarity == CardRarity.None || card.cardType == CardType.Building) return;
        var buildingId = _cardLibrary.GetBuildingIdByCard(card);
        if (!HasBuilding(buildingId))
        {
            // the card reaches no building (the card event refuses it there too): it gives no points
            Debug.LogWarning("ActiveAbilityPoints: building with id " + buildingId + " not spawned. The card " + card.id + " gives no points.");
            return;
        }
        var points = _activeAbilityMaster.model.points;
        int pointsToActivate = _activeAbilitiyLibrary.pointsToActivate;
        bool wasBelow = !points.TryGetValue(buildingId, out var before) || before < pointsToActivate;
        _activeAbilityMaster.model.AddPoints(buildingId, _activeAbilitiyLibrary.GetPointsCount(card.rarity));
        UpdateBuildingPoints(buildingId);
        // below the unlock level points still count (and are saved), but nothing is shown or offered
        if (!isUnlocked) return;
        int now = points[buildingId];
        _inGameController?.SetActiveAbilityProgress(_activeAbilitiyLibrary.GetAbilityByBuildingId(buildingId), now, pointsToActivate);
        if (wasBelow && now >= pointsToActivate) TryActivateAbility(buildingId).Forget();
    }

    /// <summary>Every building's label shows its hero's points again (after a restore replaced the table).</summary>
    public void UpdatePoints()
    {
        foreach (var building in _battleMaster.model.buildings)
            if (building.model.data is { } hero) UpdateBuildingPoints(hero.id);
    }

    private void UpdateBuildingPoints(string buildingId)
    {
        if (!_activeAbilityMaster.model.points.TryGetValue(buildingId, out var points)) return;
        if (FindBuilding(buildingId) is { } building)
        {
            building.CallEventUpdateActiveAbilityPoints(points);
            return;
        }
        if (_battleBuildings is not null && _battleBuildings.IsBuildingPending(buildingId))
        {
            UpdateWhenPlaced(buildingId).Forget();
            return;
        }
        throw new NullReferenceException("Building with id " + buildingId + " not found in spawned buildings");
    }

    /// <summary>A building still on its way to its slot shows its points once it stands.</summary>
    private async Task UpdateWhenPlaced(string buildingId)
    {
        if (await EngineTask.WaitWhile(() => _battleBuildings!.IsBuildingPending(buildingId), this)) return;
        if (FindBuilding(buildingId) is { } building && _activeAbilityMaster.model.points.TryGetValue(buildingId, out var points))
            building.CallEventUpdateActiveAbilityPoints(points);
    }

    private bool HasBuilding(string buildingId) =>
        _battleBuildings?.HasBuilding(buildingId) ?? FindBuilding(buildingId) is not null;

    private BuildingMaster? FindBuilding(string buildingId)
    {
        foreach (var building in _battleMaster.model.buildings)
            if (building.model.data?.id == buildingId) return building;
        return null;
    }

    private async Task TryActivateAbility(string buildingId)
    {
        var ability = _activeAbilitiyLibrary.GetAbilityByBuildingId(buildingId);
        _inGameController?.SetReadyActiveAbility(ability);
        if (await AwaitEx.DelayFrame(OfferDelayFrames, this)) return;
        _activeAbilityController?.SetAbilities([ability]).Show(false);
    }
}
