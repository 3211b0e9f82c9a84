using Vantrel;

namespace Kestrova;

/// <summary>Lit when the prepared hero is unlocked and has the experience its current level needs.</summary>
public sealed class NotificationConditionBuildingCardUpgrade : NotificationCondition
{
    private string? _buildingId;

    /// <summary>Takes the hero id (a text); none clears it.</summary>
    /// <exception cref="InvalidCastException">The parameter is not a text.</exception>
    public override void Prepare(object? param) => _buildingId = param is null ? null : (string)param;

    /// <exception cref="NullReferenceException">No hero has the prepared id (an empty one included).</exception>
    public override bool IsActive()
    {
        var library = Settings.Require<BuildingLibrary>();
        BuildingData? hero = null;
        foreach (var b in library.buildings)
            if (b is not null && string.Equals(b.id, _buildingId, StringComparison.Ordinal)) { hero = b; break; }
        if (hero is null) throw new NullReferenceException("Building with id " + _buildingId + " not found");
        return !hero.isLocked && hero.experience >= hero.GetMaxExpOnCurrentLevel();
    }
}
