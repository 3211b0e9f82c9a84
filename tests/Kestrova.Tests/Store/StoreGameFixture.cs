using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Services;
using Engine.Storage;
using Engine.UI;
using Kestrova.Content;
using Kestrova.Tests.Boot;
using Vantrel;
using Vantrel.UI;

namespace Kestrova.Tests.Store;

/// <summary>
/// The whole game booted headless at 540x960 on the real content and a data folder of its own, with the
/// desktop advertisement stand-in loading fast and closing its ads by itself, waiting in the lobby.
/// </summary>
public abstract class StoreGameFixture : IDisposable
{
    protected const float Frame = 1f / 60f;

    protected readonly string DataPath = Path.Combine(Path.GetTempPath(), "kestrova-store-" + Guid.NewGuid().ToString("N"));
    protected readonly ScriptedInput Input = new();
    protected readonly NullRenderer Renderer = new() { ScreenWidth = 540, ScreenHeight = 960 };
    protected EngineHost Host = null!;
    protected readonly List<LogEntry> Log = new();

    protected StoreGameFixture() => Directory.CreateDirectory(DataPath);

    public virtual void Dispose()
    {
        Host?.Dispose();
        GameFacades.Reset();
        PlayerSpendingLogger.Reset();
        SaveableTimer.Reset();
        if (Directory.Exists(DataPath)) Directory.Delete(DataPath, recursive: true);
        GC.SuppressFinalize(this);
    }

    protected static T Screen<T>() where T : class => Menu.Get<T>() ?? throw new InvalidOperationException(typeof(T).Name + " is not created");

    protected IEnumerable<string> Errors => Log.Where(e => e.type is LogType.Error or LogType.Exception).Select(e => e.message);
    protected IEnumerable<string> Warnings => Log.Where(e => e.type == LogType.Warning).Select(e => e.message);

    protected DesktopAdNetwork AdNetwork => EngineServices.Get<DesktopAdNetwork>();

    protected StoreLibrary Store => Settings.Get<StoreLibrary>() ?? throw new InvalidOperationException("no StoreLibrary is registered");

    /// <summary>Boots the game on the data folder and waits for the lobby with its tab bar.</summary>
    protected void Boot(Action? beforeStart = null)
    {
        GameFacades.Reset();
        PlayerSpendingLogger.Reset();
        SaveableTimer.Reset();
        Log.Clear();
        Host = new EngineHost(new EngineHostOptions { Prefs = new FilePreferenceStore(DataPath), DataPath = DataPath, Input = Input, Renderer = Renderer });
        Host.Log.MessageLogged += Log.Add;
        KestrovaGame.Register(Host);
        Host.MakeCurrent();
        AdNetwork.settings = new AdNetworkSettings { loadDelaySeconds = 0.2f, displaySeconds = 0.5f, autoClose = true };
        EngineServices.Get<NetworkStatus>().overrideReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        beforeStart?.Invoke();
        KestrovaGame.Start(Host);
        Assert.True(Host.RunUntil(() => GameRoad.Loaded(Host, MainScene.Name) && !GameRoad.Loaded(Host, BootScene.Name), 900, Frame), "the main scene did not come up");
        Assert.True(Host.RunUntil(() => Screen<LobbyController>().view.IsVisible && Screen<NavigationController>().activeTab == NavigationController.LobbyTab
            && Screen<TransitionController>().view.IsHidden, 600, Frame), "the lobby did not come up:\n" + string.Join("\n", Errors));
        Run(0.5f);
    }

    protected void Run(float seconds) => Host.RunFrames((int)MathF.Ceiling(seconds / Frame), Frame);

    protected bool RunUntil(Func<bool> done, float seconds) => Host.RunUntil(done, (int)MathF.Ceiling(seconds / Frame), Frame);

    protected void Click(Selectable? control)
    {
        Assert.NotNull(control);
        Engine.UI.Canvas.ForceUpdateCanvases();
        var c = new Vector3[4];
        ((RectTransform)control!.transform).GetWorldCorners(c);
        var centre = new Vector2((c[0].X + c[2].X) / 2f, (c[0].Y + c[2].Y) / 2f);
        Input.MousePosition = new Vector2(centre.X, Renderer.ScreenHeight - centre.Y);
        Input.SetMouseButton(0, true);
        Host.Step(Frame);
        Input.SetMouseButton(0, false);
        Host.Step(Frame);
    }

    protected static long Money => GameWallet.GetCurrencyBalance(CurrencyNameEnum.Money);
    protected static long Gems => GameWallet.GetCurrencyBalance(CurrencyNameEnum.Gems);
}
