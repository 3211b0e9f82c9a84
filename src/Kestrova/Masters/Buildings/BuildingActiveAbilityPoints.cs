/*
 * Listens to the hub's two points events while enabled: an update writes the number and reveals
 * the label's container, a hide turns the container off. Awake looks up the container and both
 * libraries first, and leaves the container hidden until the first update that passes the level
 * check.
 */
using Engine;
using Vantrel;

namespace Kestrova;

/// <summary>The active-ability points label over a building, shown from the unlock level on.</summary>
public sealed class BuildingActiveAbilityPoints : BuildingPart
{
    private GameObject? _pointsContatiner;
    private ActiveAbilitiyLibrary? _activeAbilitiyLibrary;
    private LevelLibrary? _levelLibrary;

    protected override void Awake()
    {
        base.Awake();
        _pointsContatiner = _buildingMaster.refs.pointsText?.transform.parent?.gameObject;
        _pointsContatiner?.SetActive(false);
        _activeAbilitiyLibrary = Settings.Get<ActiveAbilitiyLibrary>();
        _levelLibrary = Settings.Get<LevelLibrary>();
    }

    protected override void OnEnable()
    {
        _buildingMaster.EventUpdateActiveAbilityPoints += UpdateActiveAbilityPoints;
        _buildingMaster.EventHideActiveAbilityPoints += HideActiveAbilityPoints;
    }

    protected override void OnDisable()
    {
        _buildingMaster.EventUpdateActiveAbilityPoints -= UpdateActiveAbilityPoints;
        _buildingMaster.EventHideActiveAbilityPoints -= HideActiveAbilityPoints;
    }

    public void UpdateActiveAbilityPoints(int points)
    {
        // levelIndex counts from zero and unlockLevel from one: with unlockLevel 5, index 3 gives
        // 4 and returns, index 4 gives 5 and shows. A missing library also keeps the label hidden.
        if (_activeAbilitiyLibrary is null || _levelLibrary is null || _levelLibrary.levelIndex + 1 < _activeAbilitiyLibrary.unlockLevel) return;
        if (_pointsContatiner is { activeSelf: false }) _pointsContatiner.SetActive(true);
        if (_buildingMaster.refs.pointsText is { } text) text.text = points.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void HideActiveAbilityPoints() => _pointsContatiner?.SetActive(false);
}
