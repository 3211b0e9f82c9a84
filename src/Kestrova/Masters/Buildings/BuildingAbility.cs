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
    // room for a crowded field's units, made with the part
    private CharacterMaster[] _units = new CharacterMaster[64];
    private bool _walking;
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
        // the units as they were, in a kept copy: a handler may add or remove units, and a card makes no garbage
        var units = _battleMaster.model.playerUnits;
        int n = units.Count;
        if (_units.Length < n) _units = new CharacterMaster[Math.Max(n, _units.Length * 2)];
        // a card handed on by a unit's handler meanwhile walks a copy of its own
        var copy = _walking ? new CharacterMaster[n] : _units;
        bool outer = !_walking;
        units.CopyTo(copy, 0);
        _walking = true;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var unit = copy[i];
                if (!unit.IsAlive() || unit.model.data is null || unit.model.data.characterId != kindId) continue;
                unit.CallEventAddAbility(ability);
                unit.CallEventStatsChanged();
            }
        }
        finally
        {
            Array.Clear(copy, 0, n);
            if (outer) _walking = false;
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
