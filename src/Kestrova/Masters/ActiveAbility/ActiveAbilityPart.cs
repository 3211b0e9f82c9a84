using Engine;

namespace Kestrova;

/// <summary>A part of the active-ability hub's object: finds the hub there once, when it is created.</summary>
public abstract class ActiveAbilityPart : Component
{
    protected ActiveAbilityMaster _activeAbilityMaster = null!;

    protected override void Awake() =>
        _activeAbilityMaster = GetComponent<ActiveAbilityMaster>() ?? throw new NullReferenceException(GetType().Name + ": no ActiveAbilityMaster on " + gameObject.name);
}
