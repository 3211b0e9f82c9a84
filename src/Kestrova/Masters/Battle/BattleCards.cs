using Engine;
using Engine.Tasks;
using Vantrel;

namespace Kestrova;

/// <summary>Gives the abilities of every ability card to the building of the card's hero.</summary>
public sealed class BattleCards : BattlePart
{
    private CardLibrary _cardLibrary = null!;
    private BattleBuildings? _battleBuildings;

    protected override void Awake()
    {
        base.Awake();
        _cardLibrary = Settings.Require<CardLibrary>();
        _battleBuildings = GetComponent<BattleBuildings>();
    }

    protected override void OnEnable() => _battleMaster.EventAddCard += AddCard;

    protected override void OnDisable() => _battleMaster.EventAddCard -= AddCard;

    public void AddCard(CardData card)
    {
        if (card.cardType != CardType.Ability) return;
        var buildingId = _cardLibrary.GetBuildingIdByCard(card);
        var building = GetBuildingById(buildingId);
        if (building is not null)
        {
            Apply(building, card);
            return;
        }
        if (_battleBuildings is not null && _battleBuildings.IsBuildingPending(buildingId))
        {
            // the hero's building is still on its way to its slot: the card waits for it
            ApplyWhenPlaced(buildingId, card).Forget();
            return;
        }
        // the draws offer no ability card of a hero that does not stand; one that still comes is refused
        Debug.LogWarning("Player with id " + buildingId + " not spawned. The card " + card.id + " is refused.");
    }

    /// <summary>The first placed building of the hero, or none.</summary>
    public BuildingMaster? GetBuildingById(string buildingId)
    {
        foreach (var b in _battleMaster.model.buildings)
            if (b.model.data?.id == buildingId) return b;
        return null;
    }

    private async Task ApplyWhenPlaced(string buildingId, CardData card)
    {
        if (await EngineTask.WaitWhile(() => _battleBuildings!.IsBuildingPending(buildingId), this)) return;
        var building = GetBuildingById(buildingId);
        if (building is null)
        {
            Debug.LogError("Player with id " + buildingId + " not spawned");
            return;
        }
        Apply(building, card);
    }

    private static void Apply(BuildingMaster building, CardData card)
    {
        building.model.cards.Add(card);
        foreach (var ability in card.abilities) building.CallEventAddAbility(ability);
    }
}
