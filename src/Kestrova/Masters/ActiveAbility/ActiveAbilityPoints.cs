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

    protected override void Awake()
    {
        QorInject.InjectMono(this);
        base.Awake();
        _activeAbilityController = Menu.Get<ActiveAbilityController>();
        _inGameController = Menu.Get<InGameController>();
        _cardLibrary = Settings.Require<CardLibrary>();
        _levelLibrary = Settings.Require<LevelLibrary>();
        _activeAbilitiyLibrary = Settings.Require<ActiveAbilitiyLibrary>();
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
        foreach (var building in _battleMaster.model.buildings)
            if (building.model.data?.id == buildingId)
            {
                building.CallEventUpdateActiveAbilityPoints(points);
                return;
            }
        throw new NullReferenceException("Building with id " + buildingId + " not found in spawned buildings");
    }

    private async Task TryActivateAbility(string buildingId)
    {
        var ability = _activeAbilitiyLibrary.GetAbilityByBuildingId(buildingId);
        _inGameController?.SetReadyActiveAbility(ability);
        if (await AwaitEx.DelayFrame(OfferDelayFrames, this)) return;
        _activeAbilityController?.SetAbilities([ability]).Show(false);
    }
}
