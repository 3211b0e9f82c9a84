using Engine;
using Engine.Services;
using Engine.UI;
using Vantrel;
using Vantrel.UI;

namespace Kestrova.Tests.Store;

/// <summary>
/// The whole game booted headless through the shared driver, saves on disk, with the desktop advertisement
/// stand-in loading fast and closing its ads by itself, waiting in the lobby.
/// </summary>
public abstract class StoreGameFixture : IDisposable
{
    protected const float Frame = GameDriver.Frame;

    protected readonly GameDriver Driver = new(prefsOnDisk: true);

    protected EngineHost Host => Driver.Host;

    public virtual void Dispose()
    {
        Driver.Dispose();
        GC.SuppressFinalize(this);
    }

    protected static T Screen<T>() where T : class => GameDriver.Screen<T>();

    protected IEnumerable<string> Errors => Driver.Errors;
    protected IEnumerable<string> Warnings => Driver.Log.Where(e => e.type == LogType.Warning).Select(e => e.message);

    protected DesktopAdNetwork AdNetwork => EngineServices.Get<DesktopAdNetwork>();

    protected static StoreLibrary Store => Settings.Get<StoreLibrary>() ?? throw new InvalidOperationException("no StoreLibrary is registered");

    private Action? _beforeStart;

    protected StoreGameFixture() => Driver.Starting += _ =>
    {
        AdNetwork.settings = new AdNetworkSettings { loadDelaySeconds = 0.2f, displaySeconds = 0.5f, autoClose = true };
        EngineServices.Get<NetworkStatus>().overrideReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        _beforeStart?.Invoke();
    };

    /// <summary>Boots the game on the data folder and waits for the lobby with its tab bar.</summary>
    protected void Boot(Action? beforeStart = null)
    {
        _beforeStart = beforeStart;
        Driver.BootToLobby();
    }

    protected void Run(float seconds) => Driver.RunSeconds(seconds);

    protected bool RunUntil(Func<bool> done, float seconds) => Driver.StepUntil(done, seconds);

    protected void Click(Selectable? control) => Driver.Click(control);

    protected static long Money => GameWallet.GetCurrencyBalance(CurrencyNameEnum.Money);
    protected static long Gems => GameWallet.GetCurrencyBalance(CurrencyNameEnum.Gems);
}
