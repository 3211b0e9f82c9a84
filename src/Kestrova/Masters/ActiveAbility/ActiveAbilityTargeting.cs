using System.Numerics;
using Engine;
using Engine.UI;
using Quorvale.Inject;
using Vantrel;
using Vantrel.UI;

namespace Kestrova;

/// <summary>
/// Aims the selected ability by touch: a press inside the target area shows the ghost, a drag moves it, a
/// release inside casts there (the button's cooldown starts, the cast is raised, the energy price is paid once)
/// and a release outside cancels at no cost. The card pick opening ends an aim without a cast.
/// </summary>
public sealed class ActiveAbilityTargeting : ActiveAbilityPart
{
    [Inject] private CameraController _cameraController = null!;
    [Inject] private BattleMaster _battleMaster = null!;
    private CardsController? _cardsController;
    private InGameController? _inGameController;
    private BattleSettings _battleSettings = null!;
    private ActiveAbilitiyLibrary _activeAbilitiyLibrary = null!;
    private ActiveAbilityTarget? _ghostTarget;
    private bool _isTargeting;
    private bool _isOutOfRange;
    private Action<int>? _cardsShowHandler;

    public ActiveAbilityData? currentAbilityData => _activeAbilityMaster.model.currentAbility;

    /// <summary>The ghost while an aim runs.</summary>
    public ActiveAbilityTarget? ghost => _ghostTarget.IsAlive() ? _ghostTarget : null;

    public bool isTargeting => _isTargeting;

    protected override void Awake()
    {
        QorInject.InjectMono(this);
        base.Awake();
        _cardsController = Menu.Get<CardsController>();
        _inGameController = Menu.Get<InGameController>();
        _battleSettings = Settings.Require<BattleSettings>();
        _activeAbilitiyLibrary = Settings.Require<ActiveAbilitiyLibrary>();
        _cardsShowHandler = _ => StopTargeting();
    }

    protected override void OnEnable()
    {
        InputManager.EventPress += PressHandler;
        InputManager.EventMove += MoveHandler;
        InputManager.EventRelease += ReleaseHandler;
        if (_cardsController is not null) _cardsController.EventShow += _cardsShowHandler;
    }

    protected override void OnDisable()
    {
        InputManager.EventPress -= PressHandler;
        InputManager.EventMove -= MoveHandler;
        InputManager.EventRelease -= ReleaseHandler;
        if (_cardsController is not null) _cardsController.EventShow -= _cardsShowHandler;
    }

    public void PressHandler(Vector2 screenPosition)
    {
        var ability = currentAbilityData;
        if (ability is null || !ability.targetPrefab.RuntimeKeyIsValid()) return;
        // every canvas element counts as interface: a press on the display never starts an aim
        if (EventSystem.IsPointerOverUI()) return;
        if (_battleMaster.model.energy < _activeAbilitiyLibrary.energyPrice) return;
        var area = _activeAbilityMaster.refs.targetArea;
        var point = GetWorldPosition(screenPosition);
        if (area is null || !area.bounds.Contains(point)) return;

        DestroyGhost();
        var container = _activeAbilityMaster.refs.abilitiesContainer;
        var go = Templates.Get(ability.targetPrefab.address).Instantiate(container);
        _ghostTarget = go.GetComponent<ActiveAbilityTarget>() ?? throw new InvalidOperationException("The aiming template " + ability.targetPrefab.address + " has no ActiveAbilityTarget");
        go.transform.localPosition = point;
        go.transform.localRotation = Quaternion.Identity;
        UpdateTargetRadius();
        _isOutOfRange = false;
        _isTargeting = true;
    }

    public void MoveHandler(Vector2 screenPosition)
    {
        if (!_isTargeting || ghost is not { } g) return;
        var point = GetWorldPosition(screenPosition);
        g.transform.position = point;
        var area = _activeAbilityMaster.refs.targetArea;
        _isOutOfRange = area is null || !area.bounds.Contains(g.transform.position);
        g.SetOutOfRange(_isOutOfRange);
    }

    public void ReleaseHandler(Vector2 screenPosition)
    {
        if (!_isTargeting) return;
        _isTargeting = false;
        DestroyGhost();
        // a quick stroke may end without a move being seen: the release point itself decides
        var point = GetWorldPosition(screenPosition);
        var area = _activeAbilityMaster.refs.targetArea;
        if (area is null || !area.bounds.Contains(point)) return;
        var ability = currentAbilityData ?? throw new NullReferenceException("ActiveAbilityTargeting: the aim ended with no ability selected");
        _inGameController?.StartCooldownActiveAbility(ability);
        // the cast comes before the price, so every effect reads the energy the player had at the release
        _activeAbilityMaster.CallEventActivateAbility(point);
        _battleMaster.CallEventChangeEnergy(-_activeAbilitiyLibrary.energyPrice);
    }

    /// <summary>Ends an aim without a cast.</summary>
    public void StopTargeting()
    {
        _isTargeting = false;
        DestroyGhost();
    }

    /// <summary>The radius from the energy before the price: v + m × (energy ÷ boost price − 1), the division truncating.</summary>
    private void UpdateTargetRadius()
    {
        var ability = currentAbilityData;
        if (ability is null || !ability.hasRadius || ghost is not { } g) return;
        g.SetRadius(RadiusFor(ability, _battleMaster.model.energy, _battleSettings.energySettings.boostPrice));
    }

    public static float RadiusFor(ActiveAbilityData ability, int energy, int boostPrice) =>
        ability.GetValue(ability.raidusValueName) + ability.GetValue(ability.raidusModValueName) * (energy / boostPrice - 1);

    private Vector3 GetWorldPosition(Vector2 screenPosition)
    {
        var camera = _cameraController.mainCamera ?? Camera.main ?? throw new NullReferenceException("Camera is null.");
        var world = camera.ScreenToWorldPoint(new Vector3(screenPosition, 0f));
        return new Vector3(currentAbilityData is { lockX: true } ? 0f : world.X, world.Y, 0f);
    }

    private void DestroyGhost()
    {
        if (_ghostTarget.IsAlive()) EngineObject.Destroy(_ghostTarget!.gameObject);
        _ghostTarget = null;
    }
}
