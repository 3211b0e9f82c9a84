using Engine;

namespace Kestrova;

/// <summary>
/// A part of hub <typeparamref name="THub"/>: finds the hub on its own object once, when it is created, and
/// subscribes to its events in <c>OnEnable</c>. A part that overrides <c>Awake</c> calls this one first.
/// </summary>
public abstract class Part<THub> : Component where THub : Component
{
    protected THub hub = null!;

    protected override void Awake() => hub = this.RequireHub<THub>();
}

/// <summary>The lookups a part makes of the hubs beside it and of the units it makes, with the errors they fail with.</summary>
public static class HubLookup
{
    /// <summary>
    /// The hub on the part's own object. A missing one is a broken template: the part fails at once, with the
    /// platform's null-reference error naming the part, its object and the hub.
    /// </summary>
    public static THub RequireHub<THub>(this Component part) where THub : Component =>
        part.GetComponent<THub>() ?? throw new NullReferenceException($"{part.GetType().Name} on {part.gameObject.name} has no {typeof(THub).Name}");

    /// <summary>The unit hub of an object made from a unit template, or of one a unit trigger zone caught.</summary>
    public static CharacterMaster RequireUnit(this GameObject go) =>
        go.GetComponent<CharacterMaster>() ?? throw new NullReferenceException("CharacterMaster not found on " + go.name);
}
