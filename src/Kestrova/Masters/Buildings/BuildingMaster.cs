using Engine;
using Engine.Physics2D;

namespace Kestrova;

/// <summary>
/// The hub of one hero building on a city slot: the hero's data, its production state, the abilities the
/// building received from cards and its stat list; its sibling parts answer its events.
/// </summary>
public sealed class BuildingMaster : Component
{
    public event Action? EventPrepareStats;
    public event Action? EventPrepare;
    public event Action? EventSpawnUnit;
    public event Action<AbilityData>? EventAddAbility;
    public event Action? EventClick;
    public event Action<int>? EventUpdateActiveAbilityPoints;
    public event Action? EventHideActiveAbilityPoints;

    public readonly BuildingRefs refs = new();
    public readonly BuildingModel model = new();

    public AbilityRepository abilitiesRepository { get; } = new();
    public UnitStats<BuildingUpgradeName> stats { get; } = new();

    /// <summary>Sets the hero, then builds the stats before production starts.</summary>
    public void CallEventPrepare(BuildingData buildingData)
    {
        model.data = buildingData ?? throw new ArgumentNullException(nameof(buildingData));
        EventPrepareStats?.Invoke();
        EventPrepare?.Invoke();
    }

    public void CallEventAddAbility(AbilityData ability) => EventAddAbility?.Invoke(ability);

    public void CallEventClick() => EventClick?.Invoke();

    public void CallEventUpdateActiveAbilityPoints(int points) => EventUpdateActiveAbilityPoints?.Invoke(points);

    public void CallEventHideActiveAbilityPoints() => EventHideActiveAbilityPoints?.Invoke();

    public void CallEventSpawnUnit() => EventSpawnUnit?.Invoke();
}

/// <summary>The editor references of a building template.</summary>
public sealed class BuildingRefs
{
    /// <summary>The visible model: the boost animates its scale and position.</summary>
    public Transform? model;
    /// <summary>Produced units appear at its world position.</summary>
    public Transform? unitSpawnPoint;
    /// <summary>The area that answers taps.</summary>
    public Collider2D? collider;
    /// <summary>The active-ability points label; its parent object is the label's container.</summary>
    public WorldText? pointsText;
}

/// <summary>The run-time state of a building.</summary>
public sealed class BuildingModel
{
    public BuildingData? data;
    /// <summary>Seconds left until the next batch of units.</summary>
    public float spawnTimer;
    public bool isSpawnActive;
    /// <summary>Production is halted at the unit cap.</summary>
    public bool isSpawnStopped;
    /// <summary>Multiplier of the timer's countdown (normal or boosted).</summary>
    public float spawnTimerSpeed;
    /// <summary>The ability cards applied to the building, in order (room for a battle's worth made with the building, not at its picks).</summary>
    public readonly List<CardData> cards = new(CardsRoom);

    private const int CardsRoom = 16;
}
