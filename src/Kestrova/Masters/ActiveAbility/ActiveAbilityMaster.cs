using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Physics2D;
using Quorvale.Inject;
using Vantrel;

namespace Kestrova;

/// <summary>
/// The hub of hero active abilities in the battle scene: the selected ability, the card points per hero and the
/// selection and cast events. It registers with the phase hub for the scene's life. The hero ability parts on
/// its object must come before the activator, which clears the selection in the same cast event.
/// </summary>
public sealed class ActiveAbilityMaster : Component
{
    /// <summary>Raised on every change of the selection.</summary>
    public event Action? EventSelectAbility;
    /// <summary>An ability is cast at that world point.</summary>
    public event Action<Vector3>? EventActivateAbility;
    /// <summary>The points table was replaced.</summary>
    public event Action? EventUpdatePoints;

    public readonly ActiveAbilityRefs refs = new();
    public ActiveAbilityModel model { get; } = new();

    [Inject] private BattleMaster _battleMaster = null!;
    [Inject] private GameManagerMaster _gameManager = null!;

    public sealed class ActiveAbilityRefs
    {
        /// <summary>Parent of the aiming marker and of placed walls.</summary>
        public Transform? abilitiesContainer;
        /// <summary>The area abilities can be aimed in.</summary>
        public BoxCollider2D? targetArea;
    }

    protected override void Awake()
    {
        QorInject.InjectMono(this);
        _gameManager.AddMaster(this);
    }

    protected override void OnDestroy()
    {
        if (_gameManager.IsAlive()) _gameManager.RemoveMaster(this);
    }

    /// <summary>Sets the selection; a real selection is also logged for the battle's analytics.</summary>
    public void CallEventSelectAbility(ActiveAbilityData? ability)
    {
        model.currentAbility = ability;
        if (ability is not null) model.usedAbilities.Add(ability);
        EventSelectAbility?.Invoke();
    }

    public void CallEventActivateAbility(Vector3 position) => EventActivateAbility?.Invoke(position);

    public void CallEventUpdatePoints() => EventUpdatePoints?.Invoke();

    /// <summary>
    /// The damage of one unit of the hero on the field: its kind's base damage, raised by the base upgrade's
    /// unit-damage percent, then by the building's unit-damage abilities in the order received.
    /// </summary>
    public int GetUnitDamage(string buildingId)
    {
        var building = FindBuilding(buildingId) ?? throw new NullReferenceException("Can't find building " + buildingId + " on battle field.");
        var unitKind = building.model.data?.characterData ?? throw new NullReferenceException("Can't find building " + buildingId + " on battle field.");
        int damage = unitKind.GetBaseDamage();
        var baseStats = Settings.Require<BaseStatsData>();
        float percent = baseStats.GetParamValue<float>(BaseUpgradeParamName.UnitDamage);
        damage += (int)MathF.Round(percent * damage / 100f, MidpointRounding.ToEven);
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "GetUnitDamage: Before Abilities buildingId = {0} damage = {1}", buildingId, damage));
        foreach (var ability in building.abilitiesRepository.abilities)
        {
            if (ability.abiltyType != AbiltyType.ChangeUnitStat || ability.unitStatAbility.statName != CharacterUpgradeName.Damage) continue;
            var stat = ability.unitStatAbility;
            damage = stat.changeType switch
            {
                ValueChangeType.Percent => damage + (int)MathF.Round(stat.value * damage / 100f, MidpointRounding.ToEven),
                ValueChangeType.Add => damage + (int)MathF.Round(stat.value, MidpointRounding.ToEven),
                ValueChangeType.Constant => (int)MathF.Round(stat.value, MidpointRounding.ToEven),
                _ => throw new ArgumentOutOfRangeException(nameof(stat.changeType), stat.changeType, "unknown change type of a unit-damage ability"),
            };
        }
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "GetUnitDamage: After Abilities buildingId = {0} damage = {1}", buildingId, damage));
        return damage;
    }

    /// <summary>The selection log: "id - n" per selection, from 1, joined by ".".</summary>
    public string GetActiveAbilityUsage()
    {
        var used = model.usedAbilities;
        if (used.Count == 0) return "";
        // built in a kept builder: the battle's last frame makes the text alone
        var text = _usage.Clear();
        for (int i = 0; i < used.Count; i++)
        {
            if (i > 0) text.Append('.');
            text.Append(CultureInfo.InvariantCulture, $"{used[i].abilityId} - {i + 1}");
        }
        return text.ToString();
    }

    private readonly System.Text.StringBuilder _usage = new(64);

    private BuildingMaster? FindBuilding(string buildingId)
    {
        foreach (var b in _battleMaster.model.buildings)
            if (b.model.data?.id == buildingId) return b;
        return null;
    }
}
