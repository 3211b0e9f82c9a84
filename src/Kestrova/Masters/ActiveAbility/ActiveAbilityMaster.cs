using System.Numerics;
using Engine;
using Quorvale.Inject;

namespace Kestrova;

/// <summary>
/// The hub of hero active abilities in the battle scene: the selected ability, the card points per hero and the
/// selection and cast events. It registers with the phase hub for the scene's life.
/// </summary>
public sealed class ActiveAbilityMaster : Component
{
    public event Action? EventSelectAbility;
    public event Action<Vector3>? EventActivateAbility;
    public event Action? EventUpdatePoints;

    public readonly ActiveAbilityRefs refs = new();
    public ActiveAbilityModel model { get; } = new();

    [Inject] private GameManagerMaster _gameManager = null!;

    public sealed class ActiveAbilityRefs
    {
        /// <summary>Parent of the aiming marker.</summary>
        public Transform? abilitiesContainer;
        /// <summary>The area abilities can be aimed in.</summary>
        public Engine.Physics2D.BoxCollider2D? targetArea;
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

    /// <summary>The selection log: "id - n" per selection, from 1, joined by ".".</summary>
    public string GetActiveAbilityUsage()
    {
        var used = model.usedAbilities;
        var parts = new string[used.Count];
        for (int i = 0; i < used.Count; i++) parts[i] = string.Format("{0} - {1}", used[i].abilityId, i + 1);
        return string.Join(".", parts);
    }
}

/// <summary>The run-time state of the active-ability hub.</summary>
public sealed class ActiveAbilityModel
{
    public ActiveAbilityData? currentAbility { get; set; }
    /// <summary>Card points per hero id.</summary>
    public Dictionary<string, int> points = new();
    /// <summary>Every non-empty selection, in order, repeats included.</summary>
    public readonly List<ActiveAbilityData> usedAbilities = new();

    public void AddPoints(string buildingId, int cardPoints) =>
        points[buildingId] = points.TryGetValue(buildingId, out var had) ? had + cardPoints : cardPoints;

    public void SetActiveAbility(ActiveAbilityData? ability) => currentAbility = ability;
}
