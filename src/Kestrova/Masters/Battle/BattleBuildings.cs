using System.Globalization;
using Engine;
using Engine.Tasks;
using Vantrel;

namespace Kestrova;

/// <summary>Places a hero building for every building card on the first free city slot, and rebuilds saved buildings on a restore.</summary>
public sealed class BattleBuildings : BattlePart
{
    private BuildingLibrary _buildingLibrary = null!;
    private CardLibrary _cardLibrary = null!;
    // heroes whose building has claimed a slot and not arrived yet
    private readonly List<string> _pending = new();

    protected override void Awake()
    {
        base.Awake();
        _buildingLibrary = Settings.Require<BuildingLibrary>();
        _cardLibrary = Settings.Require<CardLibrary>();
        // a room holds each hero once at most: the set has room for them all before the first pick asks
        _roomHeroes.EnsureCapacity(_buildingLibrary.buildings.Length);
    }

    protected override void OnEnable()
    {
        _battleMaster.EventAddCard += AddCardHandler;
        _battleMaster.EventLoadBuilding += LoadBuilding;
    }

    protected override void OnDisable()
    {
        _battleMaster.EventAddCard -= AddCardHandler;
        _battleMaster.EventLoadBuilding -= LoadBuilding;
    }

    /// <summary>Whether the hero's building is on its way to a slot it has claimed.</summary>
    public bool IsBuildingPending(string buildingId) => _pending.Contains(buildingId);

    /// <summary>Whether the hero's building stands or has claimed its slot.</summary>
    public bool HasBuilding(string buildingId)
    {
        if (_pending.Contains(buildingId)) return true;
        // a loop, not a predicate over the id: every picked ability card asks
        foreach (var b in _battleMaster.model.buildings)
            if (b.model.data?.id == buildingId) return true;
        return false;
    }

    // the heroes of the last room asked for, filled again by each draw
    private readonly HashSet<string> _roomHeroes = new();

    /// <summary>
    /// What the next draw may offer: the free slots less those the building cards still being handed over will
    /// take, and the heroes that stand, are being placed or come with those cards. Its heroes are the battle's own
    /// set, good until the next call.
    /// </summary>
    public CardRoom GetCardRoom()
    {
        var heroes = _roomHeroes;
        heroes.Clear();
        foreach (var id in _pending) heroes.Add(id);
        foreach (var b in _battleMaster.model.buildings)
            if (b.model.data is { } data) heroes.Add(data.id);
        int free = 0;
        foreach (var slot in _battleMaster.refs.buildingSlots)
            if (slot is not null && slot.IsEmpty()) free++;
        foreach (var card in _battleMaster.cardsOnTheWay)
            if (card.cardType == CardType.Building && card.buildingData is { } hero && heroes.Add(hero.id)) free--;
        return new CardRoom(Math.Max(0, free), heroes);
    }

    public void AddCardHandler(CardData card)
    {
        if (card.cardType != CardType.Building) return;
        var hero = card.buildingData ?? throw new NullReferenceException("Building card " + card.id + " has no buildingData");
        SpawnBuilding(hero).Forget();
    }

    public async Task SpawnBuilding(BuildingData hero)
    {
        var model = _battleMaster.model;
        if (model.buildings.Exists(b => b.model.data?.id == hero.id) || _pending.Contains(hero.id))
        {
            Debug.LogError("Building with id " + hero.id + " already spawned.");
            return;
        }
        var slot = GetEmptyBuildingSlot();
        if (slot is null)
        {
            // the draws offer no building card without a free slot; one that still comes (an offer saved by an
            // older version) is refused and the battle goes on
            Debug.LogWarning("Empty slot for building not found. The card of " + hero.id + " is refused.");
            return;
        }
        slot.SetTaken();
        _pending.Add(hero.id);
        try
        {
            var building = await Place(hero, slot);
            if (building is null) return;
            building.CallEventPrepare(hero);
            model.buildings.Add(building);
        }
        finally
        {
            _pending.Remove(hero.id);
        }
    }

    /// <summary>The first slot, in slot order, that is not taken; none when every slot is.</summary>
    public CityBuildingSlot? GetEmptyBuildingSlot()
    {
        foreach (var slot in _battleMaster.refs.buildingSlots)
            if (slot is not null && slot.IsEmpty()) return slot;
        return null;
    }

    /// <summary>Saved buildings still on their way to their slots.</summary>
    public int loadingCount => _loading;

    private int _loading;

    /// <summary>
    /// Rebuilds a saved building on its own slot, with its production timer and its cards' abilities. A building
    /// that cannot be rebuilt (unknown hero, a slot that does not exist or is taken, a failed creation) is left
    /// out with an error naming it; an unknown card is left out the same way and the building keeps the others.
    /// </summary>
    public void LoadBuilding(string buildingId, int placeIndex, float timer, string[] cards) =>
        LoadBuildingAsync(buildingId, placeIndex, timer, cards).Forget();

    private async Task LoadBuildingAsync(string buildingId, int placeIndex, float timer, string[] cards)
    {
        _loading++;
        try
        {
            var hero = _buildingLibrary.GetBuilding(buildingId);
            var slots = _battleMaster.refs.buildingSlots;
            if (placeIndex < 0 || placeIndex >= slots.Length || slots[placeIndex] is null)
                throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "slot {0} is not one of the city's {1} slots", placeIndex, slots.Length));
            var slot = slots[placeIndex];
            if (!slot.IsEmpty()) throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "slot {0} is taken", placeIndex));
            slot.SetTaken();
            var building = await Place(hero, slot);
            if (building is null) return;
            building.CallEventPrepare(hero);
            _battleMaster.model.buildings.Add(building);
            building.model.spawnTimer = timer;
            foreach (var id in cards)
            {
                var card = _cardLibrary.FindCard(id);
                if (card is null)
                {
                    Debug.LogError(string.Format(CultureInfo.InvariantCulture, "Restore: card {0} of building {1} not found in CardLibrary; the building goes on without it.", id, buildingId));
                    continue;
                }
                building.model.cards.Add(card);
                foreach (var ability in card.abilities) building.CallEventAddAbility(ability);
            }
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "Restore: building {0} on slot {1} could not be rebuilt ({2}); the battle goes on without it.", buildingId, placeIndex, e.Message));
        }
        finally
        {
            _loading--;
        }
    }

    /// <summary>Places the hero at the catalogue index unless its building stands already (a developer's shortcut).</summary>
    public void SpawnBuildingTest(int buildingIndex)
    {
        var hero = _buildingLibrary.buildings[buildingIndex];
        if (_battleMaster.model.buildings.Exists(b => b.model.data?.id == hero.id)) return;
        SpawnBuilding(hero).Forget();
    }

    private async Task<BuildingMaster?> Place(BuildingData hero, CityBuildingSlot slot)
    {
        var go = await hero.reference.InstantiateAsync(slot.transform);
        if (IsDestroyed)
        {
            Destroy(go);
            return null;
        }
        var building = go.GetComponent<BuildingMaster>()
            ?? throw new NullReferenceException("BuildingMaster not found on " + go.name);
        slot.SetBuilding(building);
        go.transform.localPosition = System.Numerics.Vector3.Zero;
        go.transform.localRotation = System.Numerics.Quaternion.Identity;
        return building;
    }
}
