using Vantrel;

namespace Kestrova;

/// <summary>A hero's level and its per-level parameters (production cooldown, experience needed, production).</summary>
public sealed class BuildingUpgradeData : BaseUpgradeData<BuildingUpgradeName>
{
}
