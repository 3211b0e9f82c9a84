namespace Kestrova;

/// <summary>
/// What a battle can still take from a draw: how many more hero buildings fit in the city, and the heroes whose
/// building stands or is on its way (the only heroes whose ability cards can be applied).
/// </summary>
public readonly record struct CardRoom(int freeSlots, IReadOnlyCollection<string> heroes)
{
    public bool Stands(string heroId) => heroes.Contains(heroId);
}
