/*
 * Defines what an advertisement adapter offers its controller and stores the callbacks a caller
 * registers. Notifications come in two forms: events, which take many subscribers, and callbacks
 * set through the On... methods. The two abstract bases only keep and clear these callbacks;
 * running them and raising the events is left to the concrete adapters. A controller subscribes to
 * the events first, then calls Initialize, and after that uses IsReady and Show.
 */
namespace Vantrel;

/// <summary>Base of the advertisement adapters: the contract the controllers use.</summary>
public abstract class AdAdapter
{
    public AdWrapper? wrapper;
    public bool isLoading;
    public string? placeName;
    protected int _tryCount = 5;

    public abstract bool IsReady { get; }
    public abstract void LoadAd();
    public abstract void ClearCallbacks();
    public abstract void Show(string aPlaceName);
    /// <summary>
    /// Meant to be called once per adapter: MediationInterstitialAdapter attaches its service
    /// handlers here, and a second call would attach them twice and run each one twice per service
    /// event.
    /// </summary>
    public abstract void Initialize(AdWrapper aWrapper);
}

/// <summary>
/// Calls made through this interface reach the setters of AdInterstitialAdapter, even on a derived
/// adapter that hides them with its own methods of the same names.
/// </summary>
public interface IInterstitialAdapter
{
    event AdInterstitial.InterstitialDelegate? EventReady;
    event AdInterstitial.InterstitialDelegate? EventOpened;
    event AdInterstitial.InterstitialDelegate? EventClosed;
    void OnReady(AdInterstitial.InterstitialDelegate aCallback);
    void OnOpened(AdInterstitial.InterstitialDelegate aCallback);
    void OnClosed(AdInterstitial.InterstitialDelegate aCallback);
    void OnShowFailed(AdInterstitial.InterstitialDelegate aCallback);
    void OnClicked(AdInterstitial.InterstitialDelegate aCallback);
}

/// <summary>
/// Has no paid event; EventPaid is declared on AdRewardedAdapter, so code that needs revenue must
/// hold that type.
/// </summary>
public interface IRewardedAdapter
{
    event AdRewarded.RewardedDelegate? EventReady;
    event AdRewarded.RewardedDelegate? EventOpened;
    event AdRewarded.RewardedDelegate? EventClosed;
    event AdRewarded.RewardedDelegate? EventSuccess;
    event AdRewarded.RewardedDelegate? EventFailure;
    event AdRewarded.RewardedDelegate? EventClicked;
    void OnReady(AdRewarded.RewardedDelegate aCallback);
    void OnOpen(AdRewarded.RewardedDelegate aCallback);
    void OnClosed(AdRewarded.RewardedDelegate aCallback);
    void OnSucces(AdRewarded.RewardedDelegate aCallback);
    void OnClick(AdRewarded.RewardedDelegate aCallback);
    void OnFailure(AdRewarded.RewardedDelegate aCallback);
}

/// <summary>Base of the interstitial adapters, with callback slots that the game's adapter does not use.</summary>
public abstract class AdInterstitialAdapter : AdAdapter, IInterstitialAdapter
{
    protected AdInterstitial.InterstitialDelegate? _onReady, _onOpened, _onClosed, _onClicked, _onShowFailed;

    /// <summary>
    /// Abstract because C# lets only the declaring class raise an event: each concrete adapter
    /// overrides these and raises its own.
    /// </summary>
    public abstract event AdInterstitial.InterstitialDelegate? EventReady;
    public abstract event AdInterstitial.InterstitialDelegate? EventOpened;
    public abstract event AdInterstitial.InterstitialDelegate? EventClosed;

    /// <summary>
    /// Each setter overwrites its slot, so a later callback replaces the earlier one, and passing
    /// null empties the slot.
    /// </summary>
    public void OnReady(AdInterstitial.InterstitialDelegate aCallback) => _onReady = aCallback;
    public void OnOpened(AdInterstitial.InterstitialDelegate aCallback) => _onOpened = aCallback;
    public void OnClosed(AdInterstitial.InterstitialDelegate aCallback) => _onClosed = aCallback;
    public void OnShowFailed(AdInterstitial.InterstitialDelegate aCallback) => _onShowFailed = aCallback;
    public void OnClicked(AdInterstitial.InterstitialDelegate aCallback) => _onClicked = aCallback;

    /// <summary>
    /// Empties the five slots only; event subscribers stay attached.
    /// </summary>
    public override void ClearCallbacks()
    {
        _onReady = _onOpened = _onClosed = _onClicked = _onShowFailed = null;
    }
}

/// <summary>Base of the rewarded adapters: a list of ready callbacks kept for every load, and five slots kept until replaced.</summary>
public abstract class AdRewardedAdapter : AdAdapter, IRewardedAdapter
{
    /// <summary>
    /// Keeps registration order and does not filter duplicates, so a callback added twice is held
    /// twice. Entries stay until ClearCallbacks.
    /// </summary>
    protected readonly List<AdRewarded.RewardedDelegate> _onReady = new();
    protected AdRewarded.RewardedDelegate? _onOpened, _onClosed, _onSuccess, _onClicked, _onFailure;

    public abstract event AdRewarded.RewardedDelegate? EventReady;
    public abstract event AdRewarded.RewardedDelegate? EventOpened;
    public abstract event AdRewarded.RewardedDelegate? EventClosed;
    public abstract event AdRewarded.RewardedDelegate? EventSuccess;
    public abstract event AdRewarded.RewardedDelegate? EventFailure;
    public abstract event AdRewarded.RewardedDelegate? EventClicked;
    public abstract event Action<Engine.Services.AdInfo>? EventPaid;
    public abstract bool IsSuccess { get; }

    public void OnReady(AdRewarded.RewardedDelegate aCallback) => _onReady.Add(aCallback);
    public void OnOpen(AdRewarded.RewardedDelegate aCallback) => _onOpened = aCallback;
    public void OnClosed(AdRewarded.RewardedDelegate aCallback) => _onClosed = aCallback;
    public void OnSucces(AdRewarded.RewardedDelegate aCallback) => _onSuccess = aCallback;
    public void OnClick(AdRewarded.RewardedDelegate aCallback) => _onClicked = aCallback;
    public void OnFailure(AdRewarded.RewardedDelegate aCallback) => _onFailure = aCallback;

    /// <summary>The ready callbacks in order and whether each slot is set (tests).</summary>
    public int readyCallbackCount => _onReady.Count;
    /// <summary>
    /// Leaves the ready list out: with a single OnReady callback and nothing else, this is false
    /// while readyCallbackCount is 1.
    /// </summary>
    public bool hasAnySlot => _onOpened is not null || _onClosed is not null || _onSuccess is not null || _onClicked is not null || _onFailure is not null;

    /// <summary>
    /// Drops the ready list and the slots together, while event subscribers such as the handlers of
    /// AdRewarded stay attached. The controller therefore keeps working after a caller clears its
    /// callbacks.
    /// </summary>
    public override void ClearCallbacks()
    {
        _onReady.Clear();
        _onOpened = _onClosed = _onSuccess = _onClicked = _onFailure = null;
    }
}
