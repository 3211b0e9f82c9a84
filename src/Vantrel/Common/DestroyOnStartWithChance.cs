using Engine;

namespace Vantrel;

/// <summary>
/// When created, keeps its object with a chance of <see cref="chanceToDestroy"/> percent: the object is
/// destroyed when a roll of 0..100 comes out above it.
/// </summary>
public sealed class DestroyOnStartWithChance : Component
{
    public float chanceToDestroy = 66f;

    protected override void Awake()
    {
        int roll = Rng.Range(0, 101);
        if (chanceToDestroy < roll) Destroy(gameObject);
    }
}
