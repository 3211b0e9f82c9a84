using Engine;

namespace Kestrova;

/// <summary>A part of a unit: finds the unit hub on its own object once, when it is created.</summary>
public abstract class CharacterPart : Component
{
    protected CharacterMaster _characterMaster = null!;

    protected override void Awake() =>
        _characterMaster = GetComponent<CharacterMaster>() ?? throw new NullReferenceException($"{GetType().Name} on {gameObject.name} has no CharacterMaster");
}
