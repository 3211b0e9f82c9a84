using Engine;

namespace Kestrova;

/// <summary>A part of the battle: finds the battle hub on its own object once, when it is created.</summary>
public abstract class BattlePart : Component
{
    protected BattleMaster _battleMaster = null!;

    protected override void Awake() =>
        _battleMaster = GetComponent<BattleMaster>() ?? throw new NullReferenceException(GetType().Name + ": no BattleMaster on " + gameObject.name);
}
