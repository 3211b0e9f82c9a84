using Engine;
using Engine.Tasks;

namespace Vantrel;

/// <summary>
/// Switches the <see cref="AdButton"/> beside it between its looks: evaluates when enabled and polls every 0.1 s
/// of game time while no rewarded advertisement is ready.
/// </summary>
public sealed class AdButtonState : Component
{
    public const float CHECK_INTERVAL = 0.1f;

    private AdButton? _adButton;
    private bool? _checkStateActive;

    /// <summary>Null: not evaluated since enabled; true: waiting look and polling; false: ready look.</summary>
    public bool? checkStateActive => _checkStateActive;

    protected override void Awake() => _adButton = GetComponent<AdButton>();

    protected override void OnEnable()
    {
        _checkStateActive = null;
        RunCheckState();
    }

    protected override void OnDisable()
    {
        this.StopAllRoutines();
        if (_checkStateActive != false) _adButton?.SetAdDisabled();
    }

    public static bool IsAdReady() => AdWrapper.IsReady && AdWrapper.rewarded is { IsReady: true };

    public void RunCheckState()
    {
        if (gameObject.activeInHierarchy) CheckState();
        if (AdWrapper.isAdRemoved || _checkStateActive != true) return;
        this.StopAllRoutines();
        this.StartRoutine(Poll);
    }

    private async Task Poll(CancellationToken ct)
    {
        while (_checkStateActive == true)
        {
            await EngineTask.Delay(CHECK_INTERVAL, false, ct);
            CheckState();
        }
    }

    public void CheckState()
    {
        if (_adButton is null) return;
        if (AdWrapper.isAdRemoved)
        {
            _adButton.SetAdDisabled();
            enabled = false;
            return;
        }
        if (IsAdReady())
        {
            var first = _checkStateActive is null;
            _checkStateActive = false;
            _adButton.SetAdReady(true, first);
            return;
        }
        if (_checkStateActive == true) return;
        _checkStateActive = true;
        _adButton.SetAdReady(false, false);
    }

    /// <summary>Re-evaluates once, for an owner whose own state changed; it does not start polling again.</summary>
    public void UpdateState()
    {
        if (!enabled) return;
        Debug.Log("UpdateState");
        _adButton ??= GetComponent<AdButton>();
        this.StopAllRoutines();
        CheckState();
    }

    public bool StartDebugPreloader() => false;
}
