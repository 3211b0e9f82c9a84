namespace Kestrova;

/// <summary>The run-time state of the active-ability hub.</summary>
public sealed class ActiveAbilityModel
{
    /// <summary>The selected ability, or none.</summary>
    public ActiveAbilityData? currentAbility { get; set; }
    /// <summary>Card points per hero id; only grows within a battle (a restore replaces it whole).</summary>
    public Dictionary<string, int> points = new(CardLibrary.MAX_CHARACTERS_COUNT);
    /// <summary>Every non-empty selection, in order, repeats included.</summary>
    public readonly List<ActiveAbilityData> usedAbilities = new();

    public void AddPoints(string buildingId, int cardPoints) =>
        points[buildingId] = points.TryGetValue(buildingId, out var had) ? had + cardPoints : cardPoints;

    /// <summary>Sets the selection without raising the hub's event.</summary>
    public void SetActiveAbility(ActiveAbilityData? ability) => currentAbility = ability;
}
