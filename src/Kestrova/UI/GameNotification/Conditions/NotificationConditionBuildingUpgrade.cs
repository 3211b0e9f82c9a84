using Vantrel;

namespace Kestrova;

/// <summary>Lit when any unlocked hero has the experience its current level needs.</summary>
public sealed class NotificationConditionBuildingUpgrade : NotificationCondition
{
    public override bool IsActive()
    {
        var library = Settings.Require<BuildingLibrary>();
        foreach (var b in library.buildings)
            if (b is not null && !b.isLocked && b.experience >= b.GetMaxExpOnCurrentLevel()) return true;
        return false;
    }
}
