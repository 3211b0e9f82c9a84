using Engine;
using Quorvale.Inject;
using Vantrel;

namespace Kestrova;

/// <summary>
/// Receives the abilities a building gets from cards: stores them, recomputes the building's own stats when an
/// ability changes them, and, when the battle settings ask for it, hands each new ability to the living units
/// of the building's unit kind.
/// </summary>
public sealed class BuildingAbility : Component
{
    [Inject] private BattleMaster _battleMaster = null!;
    private BuildingMaster? _buildingMaster;
    private BattleSettings _battleSettings = null!;

    protected override void Awake()
    {
        _buildingMaster = GetComponent<BuildingMaster>();
        QorInject.InjectMono(this);
        _battleSettings = Settings.Require<BattleSettings>();
    }

    protected override void OnEnable()
    {
        if (_buildingMaster is not null) _buildingMaster.EventAddAbility += AddAbility;
    }

    protected override void OnDisable()
    {
        if (_buildingMaster is not null) _buildingMaster.EventAddAbility -= AddAbility;
    }

    public void AddAbility(AbilityData ability)
    {
        if (ability is null) throw new NullReferenceException("BuildingAbility: AddAbility ability is null");
        var building = _buildingMaster ?? throw new NullReferenceException("BuildingAbility: AddAbility _buildingMaster is null");
        building.abilitiesRepository.AddAbility(ability);
        if (ability.abiltyType == AbiltyType.ChangeBuildingStat) UpdateStats();
        if (!_battleSettings.addAbilityToExistsUnits) return;
        var kindId = building.model.data?.characterData?.characterId;
        foreach (var unit in _battleMaster.model.playerUnits.ToArray())
        {
            if (!unit.IsAlive() || unit.model.data is null || unit.model.data.characterId != kindId) continue;
            unit.CallEventAddAbility(ability);
            unit.CallEventStatsChanged();
        }
    }

    /// <summary>Every stat from its base value through the building-stat abilities in order; applying it twice gives the same stats.</summary>
    public void UpdateStats()
    {
        var building = _buildingMaster ?? throw new NullReferenceException("BuildingAbility: UpdateStats _buildingMaster is null");
        // a lent list: stats are worked out again at every card that changes them
        var repository = building.abilitiesRepository;
        var list = repository.RentByType(AbiltyType.ChangeBuildingStat);
        try
        {
            foreach (var stat in building.stats.stats)
            {
                float x = stat.baseValue;
                foreach (var ability in list)
                {
                    var change = ability.buildingStatAbility;
                    if (!EqualityComparer<BuildingUpgradeName>.Default.Equals(change.statName, stat.statName)) continue;
                    x = Apply(x, change.changeType, change.value);
                }
                stat.SetValue(x);
            }
        }
        finally { repository.Return(list); }
        building.stats.CallStatsChangedEvent();
    }

    public static float Apply(float x, ValueChangeType changeType, float value) => changeType switch
    {
        ValueChangeType.Percent => x + x * value / 100f,
        ValueChangeType.Add => x + value,
        ValueChangeType.Constant => value,
        _ => throw new ArgumentOutOfRangeException(nameof(changeType), changeType, "not a value change"),
    };
}
