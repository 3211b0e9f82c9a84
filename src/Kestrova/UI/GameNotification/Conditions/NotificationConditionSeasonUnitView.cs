using Vantrel;

namespace Kestrova;

/// <summary>Lit while the prepared season's enemy preview has not been opened.</summary>
public sealed class NotificationConditionSeasonUnitView : NotificationCondition
{
    private int _seasonIndex = -1;

    public int seasonIndex => _seasonIndex;

    /// <summary>Takes the season index (an integer); none leaves it as it is.</summary>
    /// <exception cref="InvalidCastException">The parameter is not an integer.</exception>
    public override void Prepare(object? param)
    {
        if (param is null) return;
        _seasonIndex = (int)param;
    }

    public override bool IsActive()
    {
        if (_seasonIndex == -1) return false;
        var library = Settings.Require<LevelLibrary>();
        return !library.IsSeasonViewed(_seasonIndex);
    }
}
