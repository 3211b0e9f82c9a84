using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Storage;
using Engine.UI;
using Kestrova.Content.UI;
using Quorvale.Inject;
using Quorvale.Utils;
using Vantrel;
using Vantrel.Audio;
using Vantrel.UI;

namespace Kestrova.Tests.Lobby;

/// <summary>
/// A headless host at 540x960 with the real content, in-memory preferences and scripted input; the lobby's
/// screens are made from their real templates in the registry's order, with the catalogues they read in the
/// settings registry, and initialised. Every facade starts and ends clean.
/// </summary>
public abstract class LobbyFixture : IDisposable
{
    protected const float Frame = 1f / 60f;

    protected readonly MemoryPreferenceStore Prefs = new();
    protected readonly ScriptedInput InputDevice = new();
    protected readonly NullRenderer Renderer = new() { ScreenWidth = 540, ScreenHeight = 960 };
    protected readonly EngineHost Host;
    protected readonly QorInjectContainer Container = new();
    protected readonly Canvas MainCanvas;
    protected readonly GameManagerMaster GameManager;

    protected LevelLibrary Levels => Assets.Load<LevelLibrary>("LevelLibrary");
    protected BuildingLibrary Heroes => Assets.Load<BuildingLibrary>("BuildingLibrary");
    protected BaseStatsData BaseStats => Assets.Load<BaseStatsData>("BaseStatsData");
    protected GameSettings Colors => Assets.Load<GameSettings>("GameSettings");

    protected LobbyFixture()
    {
        Facades.ResetAll();
        Host = new EngineHost(new EngineHostOptions { Renderer = Renderer, Input = InputDevice, Prefs = Prefs });
        QorInject.SetInjector(Container);

        var canvasObject = new GameObject("Main Canvas", typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler), typeof(GraphicRaycaster));
        MainCanvas = canvasObject.GetComponent<Canvas>()!;
        MainCanvas.referenceResolution = new Vector2(1080f, 1920f);
        MainCanvas.matchWidthOrHeight = 1f;

        var gameObject = new GameObject("Game");
        gameObject.SetActive(false);
        var game = gameObject.AddComponent<Game>();
        game.canvas = MainCanvas;
        Container.RegisterSingleton(game);
        Container.RegisterSingleton(new GameObject("Sound").AddComponent<SoundManager>());
        GameManager = new GameObject("Game Manager").AddComponent<GameManagerMaster>();
        Container.RegisterSingleton(GameManager);

        var wallet = Assets.Load<GameWalletData>("GameWalletData");
        var services = new GameObject("Services");
        services.SetActive(false);
        services.AddComponent<Settings>().references =
        [
            wallet, Levels, Heroes, BaseStats, Colors,
            Assets.Load<SpriteLibrary>("SpriteLibrary"),
            Assets.Load<BattleSettings>("BattleSettings"),
            Assets.Load<PromoSettings>("PromoSettings"),
        ];
        services.AddComponent<GameWallet>().gameWalletData = wallet;
        services.SetActive(true);

        UiTemplates.Register(Host.Templates);
        LobbyTemplates.Register(Host.Templates);

        var menu = new Menu();
        menu.Create<SettingsController>();
        menu.Create<LobbyController>();
        menu.Create<NavigationController>();
        menu.Create<BaseStatsUpgradeController>();
        menu.Create<BuildingsController>();
        menu.Create<BuildingUpgradeController>();
        menu.Create<LevelInfoController>();
        menu.Create<LockScreenController>();
        menu.Create<CharacterUnlockController>();
        Menu.InitializeControllers();
        LocWrapper.Init();
        Run(1);
    }

    /// <summary>The analytics events sent so far (no back-end is ready in these tests, so they wait in the queue).</summary>
    protected static IEnumerable<StatsWrapper.PendingItem> Tracked => StatsWrapper.pending;

    protected static (string key, string value)[] PropertiesOf(TrackId id) =>
        Tracked.Last(p => p.id.Equals(id)).properties ?? [];

    protected static T Screen<T>() where T : class => Menu.Get<T>() ?? throw new InvalidOperationException(typeof(T).Name + " was not created");

    protected IEnumerable<string> Warnings => Host.Log.Entries.Where(e => e.type == LogType.Warning).Select(e => e.message);
    protected IEnumerable<string> Errors => Host.Log.Entries.Where(e => e.type is LogType.Error or LogType.Exception).Select(e => e.message);

    protected void Run(int frames) => Host.RunFrames(frames, Frame);

    protected void RunSeconds(float seconds) => Host.RunFrames((int)MathF.Ceiling(seconds / Frame), Frame);

    protected void SetMoney(long value) => GameWallet.SetBalance(CurrencyNameEnum.Money, value);

    protected void SetGems(long value) => GameWallet.SetBalance(CurrencyNameEnum.Gems, value);

    /// <summary>Shows the tab bar and the lobby as the game flow does when it returns to the lobby, and lets the show finish.</summary>
    protected void ShowLobby()
    {
        Screen<LobbyController>().ShowStartLevelElement(true).Show(false);
        Screen<NavigationController>().Show();
        RunSeconds(1f);
    }

    /// <summary>A click on a button as the pointer would make it: press and release over its centre.</summary>
    protected void Click(Selectable? control)
    {
        Assert.NotNull(control);
        // layout groups place their children in the frame's layout pass
        Engine.UI.Canvas.ForceUpdateCanvases();
        var c = new Vector3[4];
        ((RectTransform)control!.transform).GetWorldCorners(c);
        var centre = new Vector2((c[0].X + c[2].X) / 2f, (c[0].Y + c[2].Y) / 2f);
        InputDevice.MousePosition = new Vector2(centre.X, Renderer.ScreenHeight - centre.Y);
        InputDevice.SetMouseButton(0, true);
        Run(1);
        InputDevice.SetMouseButton(0, false);
        Run(1);
    }

    protected void TapKey(KeyCode key)
    {
        InputDevice.SetKey(key, true);
        Run(1);
        InputDevice.SetKey(key, false);
        Run(1);
    }

    public virtual void Dispose()
    {
        Host.Dispose();
        Facades.ResetAll();
        GC.SuppressFinalize(this);
    }
}
