using Engine;

namespace Kestrova;

/// <summary>The two colours the lobby screens mark better and worse values with.</summary>
public sealed class GameSettings : DataAsset
{
    /// <summary>An improvement in the stat lists.</summary>
    public Color greenColor = new(0f, 1f, 0f, 1f);
    /// <summary>A shortfall, such as a price that cannot be paid.</summary>
    public Color redColor = new(1f, 0f, 0f, 1f);
}
