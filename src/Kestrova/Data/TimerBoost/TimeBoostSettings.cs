using Engine;

namespace Kestrova;

/// <summary>The speed boost's tuning: the game speed while it is on and the boost time one advertisement grants.</summary>
public sealed class TimeBoostSettings : DataAsset
{
    public float boostAmount = 2f;
    /// <summary>Seconds of real time granted per advertisement.</summary>
    public float boostDuration = 15f;
}
